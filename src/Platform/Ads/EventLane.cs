using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ads;

/// <summary>Raises a network's events one after another on pool threads, in the order they were posted, and
/// counts what is still to come so tests can wait for quiet.</summary>
internal sealed class EventLane
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private int _pending;

    public void Post(Action raise)
    {
        lock (_gate)
        {
            _pending++;
            // Chaining keeps the order; the default scheduler never runs a continuation on the posting thread.
            _tail = _tail.ContinueWith(_ => Run(raise), CancellationToken.None, TaskContinuationOptions.DenyChildAttach,
                TaskScheduler.Default);
        }
    }

    public void PostAfter(TimeSpan delay, Action raise)
    {
        if (delay <= TimeSpan.Zero)
        {
            Post(raise);
            return;
        }
        lock (_gate) _pending++;
        Task.Delay(delay).ContinueWith(_ =>
        {
            Post(raise);
            Done();
        }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    /// <summary>Waits until every posted event, delayed ones included, has been raised.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_pending > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    private void Run(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "an ad event handler");
        }
        finally
        {
            Done();
        }
    }

    private void Done()
    {
        lock (_gate)
        {
            if (--_pending == 0) Monitor.PulseAll(_gate);
        }
    }
}
