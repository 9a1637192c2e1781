namespace DispatchDesk.Platform.Core;

/// <summary>One line of the log, as kept in the in-memory tail.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"{LevelTag(Level)}: {Message}";

    internal static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
