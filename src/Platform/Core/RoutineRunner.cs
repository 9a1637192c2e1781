/*
 * Keeps the engine's unfinished routines and advances each by one MoveNext whenever its wait is
 * over. What a step yields becomes a wait kind plus a stamp or deadline, and the three passes each
 * pick the routines whose wait is due, then step them. Routines waiting on a child are not picked
 * by a pass: the child's end steps them directly, or a stop moves them to a next-frame wait. Ended
 * routines are only flagged at first and leave the main list when a pass closes.
 */
using System.Collections;

namespace DispatchDesk.Platform.Core;

/// <summary>Runs the engine's routines: resumes each at the point of the frame its wait names. One per engine.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Passes walk this copy because a step may start routines, and adding to the main list while
    /// it is enumerated would throw.
    /// </summary>
    private readonly List<Routine> _snapshot = new();
    private long _order;
    private long _fixedResumes;
    private bool _inEndOfFrame;

    public RoutineRunner(Engine engine) => _engine = engine;

    public int RunningCount => _routines.Count(r => !r.IsFinished);

    /// <summary>
    /// The first step runs before this returns, so the routine handed back may already be finished.
    /// It is registered first, so that code in that step can already stop it through its host.
    /// </summary>
    public Routine Start(Component host, IEnumerator steps)
    {
        var routine = new Routine(host, steps, _order++);
        _routines.Add(routine);
        (host.HostedRoutines ??= new List<Routine>()).Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsFinished) return;
        End(routine);
        // A parent waiting on a stopped child would otherwise wait for ever; it goes on next frame.
        foreach (var waiter in routine.Waiters)
            if (!waiter.IsFinished && waiter.WaitKind == RoutineWait.Child) WaitNextFrame(waiter);
        routine.Waiters.Clear();
    }

    public void StopAll(Component host)
    {
        if (host.HostedRoutines is not { Count: > 0 } hosted) return;
        // Stopping removes the routine from the hosted list, hence the loop over a copy.
        foreach (var routine in hosted.ToArray()) Stop(routine);
    }

    /// <summary>Row 5: next-frame, timed, finished-load and finished-child waits.</summary>
    public void RunFramePass()
    {
        var clock = _engine.Clock;
        // The stamp holds the frame in which the wait began, so a wait begun in frame 10 is due in
        // frame 11 at the earliest, even if its deadline has passed. At time scale 0 scaled waits
        // stand still while realtime ones go on.
        TakeSnapshot(r => r.WaitKind switch
        {
            RoutineWait.NextFrame => r.Stamp < clock.FrameCount,
            RoutineWait.Seconds => r.Stamp < clock.FrameCount && clock.FrameTime >= r.Deadline,
            RoutineWait.SecondsRealtime => r.Stamp < clock.FrameCount && clock.UnscaledTime >= r.Deadline,
            RoutineWait.SceneLoad => r.Load!.IsDone,
            _ => false,
        });
        RunSnapshot();
    }

    /// <summary>Row 10, after drawing.</summary>
    public void RunEndOfFrame()
    {
        long frame = _engine.Clock.FrameCount;
        TakeSnapshot(r => r.WaitKind == RoutineWait.EndOfFrame && r.Stamp <= frame);
        _inEndOfFrame = true;
        try
        {
            RunSnapshot();
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    /// <summary>Inside the fixed loop, right after the physics step.</summary>
    public void RunFixedStep()
    {
        // Counts passes, not frames: a wait begun after pass 4 carries stamp 4 and is due in pass
        // 5, and one begun during pass 5 is due in pass 6.
        long pass = ++_fixedResumes;
        TakeSnapshot(r => r.WaitKind == RoutineWait.FixedStep && r.Stamp < pass);
        RunSnapshot();
    }

    private void TakeSnapshot(Func<Routine, bool> due)
    {
        _snapshot.Clear();
        foreach (var r in _routines)
            if (!r.IsFinished && due(r)) _snapshot.Add(r);
    }

    private void RunSnapshot()
    {
        foreach (var r in _snapshot)
        {
            // An earlier step in this pass may have stopped this routine, and one that is in the
            // middle of a step must not be entered again.
            if (r.IsFinished || r.WaitKind == RoutineWait.Running) continue;
            Step(r);
        }
        _snapshot.Clear();
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void Step(Routine routine)
    {
        if (routine.Host.IsMarkedForDestroy || routine.Host.IsDestroyed)
        {
            End(routine);
            return;
        }
        // Clears the old wait before user code runs, so that a child ending meanwhile cannot take
        // this routine for a waiting parent.
        routine.WaitKind = RoutineWait.Running;
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"a routine of {routine.Host.GetType().Name} on '{routine.Host.Name}'");
            // A throwing routine counts as finished, so its parents go on and the rest of the pass
            // still runs.
            more = false;
        }
        if (routine.IsFinished) return; // stopped from inside its own step
        if (!more)
        {
            Finish(routine);
            return;
        }
        Suspend(routine, routine.Steps.Current);
    }

    private void Suspend(Routine routine, object? yielded)
    {
        var clock = _engine.Clock;
        switch (yielded)
        {
            // A duration of zero or less fails this pattern and ends in the default case, as do
            // null, unknown values and loads already done: all wait one frame.
            case Wait.WaitSeconds { Duration: > 0f } seconds:
                routine.WaitKind = seconds.Realtime ? RoutineWait.SecondsRealtime : RoutineWait.Seconds;
                routine.Deadline = (seconds.Realtime ? clock.UnscaledTime : clock.FrameTime) + seconds.Duration;
                routine.Stamp = clock.FrameCount;
                break;
            case Wait.WaitMarker { Kind: "EndOfFrame" }:
                routine.WaitKind = RoutineWait.EndOfFrame;
                // In frame 7, a wait begun before the end-of-frame pass gets stamp 7 and runs in
                // that pass; one begun during the pass gets 8 and runs at the end of frame 8.
                routine.Stamp = _inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                break;
            case Wait.WaitMarker { Kind: "FixedStep" }:
                routine.WaitKind = RoutineWait.FixedStep;
                routine.Stamp = _fixedResumes;
                break;
            case Routine child:
                WaitOnChild(routine, child);
                break;
            case IEnumerator nested:
                // The nested steps run on the same host, so stopping that host's routines ends
                // parent and child alike. The child takes its first step here and may be finished
                // before the parent starts to wait.
                WaitOnChild(routine, Start(routine.Host, nested));
                break;
            case SceneLoad { IsDone: false } load:
                routine.WaitKind = RoutineWait.SceneLoad;
                routine.Load = load;
                break;
            default:
                WaitNextFrame(routine);
                break;
        }
    }

    private void WaitOnChild(Routine parent, Routine child)
    {
        // A finished child wakes nobody any more, so joining its waiters would leave the parent
        // hanging.
        if (child.IsFinished)
        {
            WaitNextFrame(parent);
            return;
        }
        parent.WaitKind = RoutineWait.Child;
        child.Waiters.Add(parent);
    }

    private void WaitNextFrame(Routine routine)
    {
        routine.WaitKind = RoutineWait.NextFrame;
        routine.Stamp = _engine.Clock.FrameCount;
    }

    private void Finish(Routine routine)
    {
        End(routine);
        // Parents go on right after their child's last step, in the same pass.
        var waiters = routine.Waiters.ToArray();
        routine.Waiters.Clear();
        // Parents step in the order they were started. The check is made per parent because one
        // parent's step may stop another.
        foreach (var waiter in waiters.OrderBy(w => w.Order))
            if (!waiter.IsFinished && waiter.WaitKind == RoutineWait.Child) Step(waiter);
    }

    private static void End(Routine routine)
    {
        routine.IsFinished = true;
        routine.Host.HostedRoutines?.Remove(routine);
    }
}
