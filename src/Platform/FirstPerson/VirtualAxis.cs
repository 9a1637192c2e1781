namespace DispatchDesk.Platform.FirstPerson;

/// <summary>A named value in −1…1 that an on-screen control sets and the walker reads. Lives as long as whoever made it
/// keeps it; registered while its control is enabled.</summary>
public sealed class VirtualAxis(string name)
{
    private float _value;

    public string Name { get; } = name;

    public float Value => _value;

    public void Update(float value) => _value = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
}
