using System.Text.Json;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>What a running program has stored in its data folder's settings file, read as the file is on disk. The
/// file is replaced whole on every save, so a read sees the old file or the new one.</summary>
internal static class StoredSettings
{
    public static int? Read(string dataFolder, string key)
    {
        string path = Path.Combine(dataFolder, SettingsStore.FileName);
        if (!File.Exists(path)) return null;
        using var file = JsonDocument.Parse(File.ReadAllBytes(path));
        return file.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : null;
    }

    /// <summary>Waits until the stored value is as <paramref name="wanted"/> asks, and returns it; fails after the
    /// window tests' patience.</summary>
    public static int? Until(string dataFolder, string key, Func<int?, bool> wanted)
    {
        var deadline = DateTime.UtcNow + WindowSession.Patience;
        while (!wanted(Read(dataFolder, key)))
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"{SettingsStore.FileName} never held the {key} looked for: it holds {Read(dataFolder, key)?.ToString() ?? "nothing"}");
            Thread.Sleep(50);
        }
        return Read(dataFolder, key);
    }
}
