namespace DispatchDesk.Platform.Analytics;

/// <summary>The analytics service as the game uses it: a dependency check that completes on a worker thread, and
/// named events with at most one text parameter, which never block the caller and are kept whether or not a
/// check has completed. <see cref="FileAnalytics"/> writes them to a local file; <see cref="SilentAnalytics"/> is
/// the in-memory twin. Lives for the whole run; disposing it writes what is queued.</summary>
public interface IAnalytics : IAsyncDisposable
{
    /// <summary>Checks that events can be kept; the task completes on a worker thread.</summary>
    Task<AnalyticsStatus> CheckDependenciesAsync();

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string parameterValue);

    /// <summary>Waits until every event logged before the call has been handled; false when the time ran out.</summary>
    bool Flush(TimeSpan timeout);
}
