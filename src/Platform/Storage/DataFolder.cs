namespace DispatchDesk.Platform.Storage;

/// <summary>Where the game keeps the player's files: a folder named on the command line, else the XDG config
/// folder, else <c>~/.config</c>; none when there is no home folder either.</summary>
public static class DataFolder
{
    public const string AppFolderName = "dispatch-desk";

    /// <summary>The folder, or null when nothing names one: no folder given, no usable XDG_CONFIG_HOME and no home
    /// folder (HOME unset or relative and the account without one, or a home that is not there).</summary>
    public static string? Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Home(), Directory.Exists);

    /// <summary>Always an absolute path, or null. An empty <paramref name="overrideDir"/> counts as not given; a
    /// relative XDG_CONFIG_HOME is ignored, as XDG asks, and so is a relative or missing <paramref name="home"/>:
    /// the current folder is never taken for the player's home.</summary>
    public static string? Resolve(string? overrideDir, Func<string, string?> getEnv, string home, Func<string, bool> folderExists)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        ArgumentNullException.ThrowIfNull(home);
        ArgumentNullException.ThrowIfNull(folderExists);
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);

        string? configHome = getEnv("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(configHome) && Path.IsPathFullyQualified(configHome))
        {
            return Path.GetFullPath(Path.Combine(configHome, AppFolderName));
        }

        if (!Path.IsPathFullyQualified(home) || !folderExists(home)) return null;
        return Path.GetFullPath(Path.Combine(home, ".config", AppFolderName));
    }

    // HOME when it is set, else the account's home; empty when neither is.
    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
