namespace DispatchDesk.Platform.Analytics;

/// <summary>How a dependency check of the analytics sink turned out; 0 means ready, every other value names a
/// failure.</summary>
public enum AnalyticsStatus
{
    Available = 0,

    /// <summary>The data folder cannot be made or the events file cannot be opened for writing.</summary>
    SinkUnwritable = 1,

    /// <summary>The sink has been disposed.</summary>
    SinkClosed = 2,
}
