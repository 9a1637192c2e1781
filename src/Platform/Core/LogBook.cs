namespace DispatchDesk.Platform.Core;

/// <summary>Where log lines go: optionally standard error, from a least level up, and always a bounded in-memory tail
/// of every level that tests and crash reports read. Safe to write from any thread (the ad and analytics stand-ins
/// log from workers). One per program start.</summary>
public sealed class LogBook
{
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _tail = new();
    private readonly long[] _written = new long[Enum.GetValues<LogLevel>().Length];
    private readonly bool _echo;
    private readonly LogLevel _echoFrom;

    /// <param name="echoFrom">The least level echoed; lines below it are only kept in the tail.</param>
    public LogBook(bool echoToStandardError, int capacity = 2000, LogLevel echoFrom = LogLevel.Debug)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        _echo = echoToStandardError;
        _echoFrom = echoFrom;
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
            if (_echo && level >= _echoFrom) Console.Error.WriteLine(entry.ToString());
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
