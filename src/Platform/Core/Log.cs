namespace DispatchDesk.Platform.Core;

/// <summary>The game's log, reached statically. Lines go to the bound <see cref="LogBook"/>, which the host
/// binds at program start; before any host binds one, a default book writes to standard error.</summary>
public static class Log
{
    private static LogBook _book = new(echoToStandardError: true);

    /// <summary>The book the current program writes to.</summary>
    public static LogBook Book => Volatile.Read(ref _book);

    /// <summary>Replaces the bound book; a host calls this once at its start.</summary>
    public static void Bind(LogBook book) => Volatile.Write(ref _book, book);

    public static void Debug(string message) => Book.Write(LogLevel.Debug, message);

    public static void Warning(string message) => Book.Write(LogLevel.Warning, message);

    public static void Error(string message) => Book.Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught by the engine, naming where it came from.</summary>
    public static void Exception(Exception exception, string where) =>
        Book.Write(LogLevel.Error, $"{exception.GetType().Name} in {where}: {exception.Message}\n{exception.StackTrace}");
}
