namespace DispatchDesk.Platform.Core;

/// <summary>Named templates (the game's resources): object hierarchies that never get handlers and are copied on
/// request. Registered once per engine.</summary>
public static class Templates
{
    /// <summary>Builds a template with <paramref name="build"/>, which creates and returns its root.</summary>
    public static void Register(string name, Func<SceneObject> build) => Engine.Current.RegisterTemplate(name, build);

    /// <summary>The template itself, for reading its authored values.</summary>
    public static SceneObject Get(string name) => Engine.Current.GetTemplate(name);

    /// <summary>A live copy of the template. An unknown name throws <see cref="KeyNotFoundException"/>.</summary>
    public static SceneObject Instantiate(string name, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(Engine.Current.GetTemplate(name), parent, worldPositionStays);
}
