namespace DispatchDesk.Desktop;

/// <summary>The program's exit codes, as the usage text lists them.</summary>
public static class ExitCode
{
    public const int Ok = 0;

    /// <summary>No display to open a window on, or the asked-for screenshot could not be written.</summary>
    public const int Failed = 1;

    public const int BadOptions = 2;

    public const int Crashed = 3;

    /// <summary>Another running copy of the game holds the same data folder.</summary>
    public const int AlreadyRunning = 4;
}
