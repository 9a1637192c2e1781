namespace DispatchDesk.Platform.Core;

/// <summary>Where log lines go: optionally standard error, and always a bounded in-memory tail that tests and
/// crash reports read. Safe to write from any thread (the ad and analytics stand-ins log from workers).
/// One per program start.</summary>
public sealed class LogBook
{
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _tail = new();
    private readonly long[] _written = new long[Enum.GetValues<LogLevel>().Length];
    private readonly bool _echo;

    public LogBook(bool echoToStandardError, int capacity = 2000)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        _echo = echoToStandardError;
        Capacity = capacity;
    }

    /// <summary>How many of the latest lines the tail keeps.</summary>
    public int Capacity { get; }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_tail.Count == Capacity) _tail.Dequeue();
            _tail.Enqueue(entry);
            _written[(int)level]++;
            if (_echo) Console.Error.WriteLine(entry.ToString());
        }
    }

    /// <summary>How many lines of that level were written since the book was made, the ones the tail no longer keeps
    /// included: what a long run counts its errors by.</summary>
    public long Written(LogLevel level)
    {
        lock (_gate) return _written[(int)level];
    }

    /// <summary>The latest lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Tail()
    {
        lock (_gate) return _tail.ToArray();
    }

    /// <summary>True when some kept line of that level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate) return _tail.Any(e => (level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal));
    }
}
