namespace DispatchDesk.Platform.Storage;

/// <summary>Where the game keeps the player's files: a folder named on the command line, else the XDG config
/// folder, else <c>~/.config</c>.</summary>
public static class DataFolder
{
    public const string AppFolderName = "dispatch-desk";

    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Always returns an absolute path. An empty <paramref name="overrideDir"/> counts as not given; a
    /// relative XDG_CONFIG_HOME is ignored, as XDG asks.</summary>
    public static string Resolve(string? overrideDir, Func<string, string?> getEnv, string home)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        ArgumentNullException.ThrowIfNull(home);
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);

        string? configHome = getEnv("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(configHome) && Path.IsPathFullyQualified(configHome))
        {
            return Path.GetFullPath(Path.Combine(configHome, AppFolderName));
        }

        return Path.GetFullPath(Path.Combine(home, ".config", AppFolderName));
    }
}
