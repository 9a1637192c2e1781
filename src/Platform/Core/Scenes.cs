namespace DispatchDesk.Platform.Core;

/// <summary>Scenes as game code reaches them: loading by name, objects kept across loads, lookups and copies.
/// Forwards to the current engine's <see cref="SceneManager"/>.</summary>
public static class Scenes
{
    private static SceneManager Manager => Engine.Current.Scenes;

    /// <summary>Raised after a new scene's objects have woken and before any of their Starts.</summary>
    public static event Action<string>? Loaded
    {
        add => Manager.Loaded += value;
        remove => Manager.Loaded -= value;
    }

    /// <summary>The name of the scene now running, or "" before the first load.</summary>
    public static string ActiveSceneName => Manager.ActiveSceneName;

    public static void Load(string name) => Manager.Load(name);

    public static SceneLoad? LoadInBackground(string name) => Manager.LoadInBackground(name);

    public static void KeepAcrossLoads(SceneObject obj) => Manager.KeepAcrossLoads(obj);

    public static List<T> FindActive<T>() where T : class => Manager.FindActive<T>();

    public static T? FindFirstActive<T>() where T : class => Manager.FindFirstActive<T>();

    /// <summary>Copies an object and its hierarchy; references inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Engine.Current.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies the object of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component =>
        Engine.Current.Instantiate(original, parent, worldPositionStays);
}
