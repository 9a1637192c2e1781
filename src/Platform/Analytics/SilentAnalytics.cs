namespace DispatchDesk.Platform.Analytics;

/// <summary>The in-memory twin of the analytics service: records every event in order and answers dependency
/// checks with <see cref="Status"/>, on a worker thread as the real check does. Safe to use from any thread.
/// One per test or headless run.</summary>
public sealed class SilentAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = new();
    private int _checks;
    private volatile AnalyticsStatus _status = AnalyticsStatus.Available;

    /// <summary>What every later dependency check completes with.</summary>
    public AnalyticsStatus Status
    {
        get => _status;
        set => _status = value;
    }

    /// <summary>How many dependency checks were started.</summary>
    public int Checks => Volatile.Read(ref _checks);

    /// <summary>The events logged so far, oldest first; a snapshot.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_events) return _events.ToArray();
        }
    }

    public Task<AnalyticsStatus> CheckDependenciesAsync()
    {
        Interlocked.Increment(ref _checks);
        var status = _status;
        return Task.Run(() => status);
    }

    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Record(new AnalyticsEvent(DateTime.UtcNow, name));
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        ArgumentNullException.ThrowIfNull(parameterValue);
        Record(new AnalyticsEvent(DateTime.UtcNow, name, parameterName, parameterValue));
    }

    public bool Flush(TimeSpan timeout) => true;

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private void Record(AnalyticsEvent e)
    {
        lock (_events) _events.Add(e);
    }
}
