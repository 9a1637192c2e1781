using System.Text;
using System.Threading.Channels;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Analytics;

/// <summary>The analytics stand-in: events go as JSON lines to <c>analytics.jsonl</c> in the data folder, through
/// one background writer, so logging never waits on the disk. Nothing is sent anywhere else. Events logged before
/// or during a dependency check are written like any other; a folder that cannot be written loses its events
/// with a warning, never an exception. One per run; <see cref="DisposeAsync"/> writes what is queued.</summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private const int MaxBatch = 256;

    private readonly Channel<AnalyticsEvent> _queue =
        Channel.CreateUnbounded<AnalyticsEvent>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _gate = new();
    private readonly LogBook? _log;
    private readonly Func<DateTime> _utcNow;
    private readonly Task _writer;
    private long _logged;
    private long _handled;
    private bool _closed;
    private bool _failing;

    public FileAnalytics(string dataFolder)
        : this(dataFolder, log: null, utcNow: null)
    {
    }

    // Tests hand in their own book and clock.
    internal FileAnalytics(string dataFolder, LogBook? log, Func<DateTime>? utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Folder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(Folder, FileName);
        _writer = Task.Run(WriteLoopAsync);
    }

    public string Folder { get; }

    /// <summary>Full path of <c>analytics.jsonl</c>.</summary>
    public string FilePath { get; }

    private LogBook Book => _log ?? Log.Book;

    public Task<AnalyticsStatus> CheckDependenciesAsync() => Task.Run(Probe);

    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Enqueue(new AnalyticsEvent(_utcNow(), name));
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        ArgumentNullException.ThrowIfNull(parameterValue);
        Enqueue(new AnalyticsEvent(_utcNow(), name, parameterName, parameterValue));
    }

    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            long target = _logged;
            while (_handled < target)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    public async ValueTask DisposeAsync()
    {
        lock (_gate) _closed = true;
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
    }

    private void Enqueue(AnalyticsEvent e)
    {
        lock (_gate)
        {
            if (_closed)
            {
                Book.Write(LogLevel.Debug, $"Analytics event '{e.Name}' dropped: the sink is closed");
                return;
            }
            _logged++;
            // The queue is unbounded and only completed under this lock, so the write always succeeds.
            _queue.Writer.TryWrite(e);
        }
    }

    private AnalyticsStatus Probe()
    {
        lock (_gate)
        {
            if (_closed) return AnalyticsStatus.SinkClosed;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            using var probe = OpenForAppend();
            return AnalyticsStatus.Available;
        }
        catch (Exception ex) when (IsStorageFailure(ex))
        {
            return AnalyticsStatus.SinkUnwritable;
        }
    }

    private async Task WriteLoopAsync()
    {
        var reader = _queue.Reader;
        var batch = new List<AnalyticsEvent>(MaxBatch);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var e)) batch.Add(e);
            try
            {
                Write(batch);
            }
            catch (Exception ex)
            {
                // The writer must outlive any one bad batch, or every later Flush would time out.
                Book.Write(LogLevel.Error, $"Analytics writer dropped {batch.Count} events: {ex.GetType().Name}: {ex.Message}");
            }
            lock (_gate)
            {
                _handled += batch.Count;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Write(List<AnalyticsEvent> batch)
    {
        var text = new StringBuilder();
        foreach (var e in batch) text.Append(e.ToJsonLine()).Append('\n');
        try
        {
            Directory.CreateDirectory(Folder);
            using var file = OpenForAppend();
            file.Write(Encoding.UTF8.GetBytes(text.ToString()));
            _failing = false;
        }
        catch (Exception ex) when (IsStorageFailure(ex))
        {
            // One warning per spell of failures, not one per batch.
            if (!_failing) Book.Write(LogLevel.Warning, $"Analytics events could not be written to {FilePath} and are lost: {ex.Message}");
            _failing = true;
        }
    }

    private FileStream OpenForAppend() => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    private static bool IsStorageFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
