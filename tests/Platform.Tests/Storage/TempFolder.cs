namespace DispatchDesk.Platform.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards even when a test left it read-only.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dispatch-desk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string SettingsFile => System.IO.Path.Combine(Path, "settings.json");

    public string[] Files(string pattern) =>
        Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    /// <summary>True when a file can be created in a folder the test made read-only: root ignores the mode bits.</summary>
    public static bool PermissionsIgnored(string folder)
    {
        string probe = System.IO.Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Sets Unix mode bits; on Windows it does nothing, and the tests that need them find nothing to check.</summary>
    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public void Dispose()
    {
        if (!Directory.Exists(Path)) return;
        const UnixFileMode all = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        SetMode(Path, all);
        // A link's mode is its target's, which may be missing or outside the folder.
        foreach (string entry in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories).Where(e => new FileInfo(e).LinkTarget is null))
            SetMode(entry, all);

        Directory.Delete(Path, recursive: true);
    }
}
