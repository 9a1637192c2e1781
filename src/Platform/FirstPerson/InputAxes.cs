using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.FirstPerson;

/// <summary>The registry of named virtual axes ("Horizontal", "Vertical") that on-screen controls register and the
/// walker reads. Keys reach the axes only through a control that reads them, so they obey that control's gates. One
/// per engine.</summary>
public sealed class InputAxes : IEngineService
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);

    public static InputAxes Current => Engine.Current.Service<InputAxes>();

    void IEngineService.Attach(Engine engine)
    {
    }

    public bool IsRegistered(string name) => _axes.ContainsKey(name);

    /// <summary>Registers an axis under its name; a second axis of the same name is refused with an error.</summary>
    public void Register(VirtualAxis axis)
    {
        if (!_axes.TryAdd(axis.Name, axis) && !ReferenceEquals(_axes[axis.Name], axis))
            Log.Error($"There is already a virtual axis named '{axis.Name}'");
    }

    public void Unregister(string name) => _axes.Remove(name);

    public void Set(string name, float value)
    {
        if (_axes.TryGetValue(name, out var axis)) axis.Update(value);
    }

    /// <summary>The axis's value, held within −1…1; 0 for an unknown name.</summary>
    public float Get(string name) => _axes.TryGetValue(name, out var axis) ? axis.Value : 0f;
}
