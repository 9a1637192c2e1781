namespace DispatchDesk.Platform.Storage;

/// <summary>Game code's way to the player's settings: forwards to the <see cref="SettingsStore"/> the host binds
/// at each program start.</summary>
public static class Settings
{
    private static SettingsStore? _store;

    /// <summary>The bound store; throws when the host has not bound one yet.</summary>
    public static SettingsStore Store =>
        Volatile.Read(ref _store) ?? throw new InvalidOperationException(
            "No settings store is bound: the host must call Settings.Bind(new SettingsStore(folder)) at program start, before game code reads or writes settings.");

    /// <summary>Replaces the bound store; a host calls this once at its start.</summary>
    public static void Bind(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref _store, store);
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Sets the values together: the saved file gets all of them or none.</summary>
    public static void SetInts(IEnumerable<(string Key, int Value)> values) => Store.SetInts(values);

    // Lets tests return the facade to its state before any host started.
    internal static void Unbind() => Volatile.Write(ref _store, null);
}
