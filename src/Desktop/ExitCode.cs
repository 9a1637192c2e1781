namespace DispatchDesk.Desktop;

/// <summary>The program's exit codes, as the usage text lists them.</summary>
public static class ExitCode
{
    public const int Ok = 0;

    /// <summary>It could not run: no display to open a window on, broken content, no data folder to use (no home and no
    /// --data-dir, or a lock file that is not a plain file), or the asked-for screenshot could not be written.</summary>
    public const int Failed = 1;

    public const int BadOptions = 2;

    public const int Crashed = 3;

    /// <summary>Another running copy of the game holds the same data folder.</summary>
    public const int AlreadyRunning = 4;
}
