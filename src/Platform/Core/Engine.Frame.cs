/*
 * Steps the world by one frame. Tick sets the clock first, then runs the due scene swap, early
 * systems, fixed steps, Update, routines, scheduled calls, LateUpdate, destroys and drawing.
 * RunPendingStarts precedes each row of handlers, and RunRow accepts only components that are live
 * and started, so Start comes before a component's first row. The snapshot buffers are shared
 * fields, so a row must not be entered from within a handler.
 */
namespace DispatchDesk.Platform.Core;

// The frame of Engine: the rows of one tick in their order, the fixed loop, the pending-Start step and the rows of
// handlers, each run on a snapshot of the live components.
public sealed partial class Engine
{
    /// <summary>Runs one whole frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Clock.BeginFrame(realDeltaSeconds);
        Scenes.CompleteDueSwap();
        foreach (var system in EarlySystems) system();
        RunFixedLoop();

        RunPendingStarts();
        RunRow(_updaters, static m => m.Update);

        Routines.RunFramePass();
        Scheduler.RunPass();

        // A component created during Update gets Start here and LateUpdate in this frame, but its
        // first Update in the next.
        RunPendingStarts();
        RunRow(_lateUpdaters, static m => m.LateUpdate);

        // Runs ahead of the destroy point, so whatever this pass marks is still removed before
        // drawing.
        Scheduler.RunPass();
        CompleteDestroys();

        // Each draw step is caught on its own, so a failing one stops neither the others nor the
        // end-of-frame routines.
        foreach (var system in DrawSystems)
        {
            try
            {
                system();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "the draw row");
            }
        }
        if (Drawer is not null)
        {
            try
            {
                Drawer.DrawFrame(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "drawing");
            }
        }
        Routines.RunEndOfFrame();
    }

    private void RunFixedLoop()
    {
        if (Clock.FrameTimeScale <= 0f) return;
        // Read once, so a handler that changes FixedDeltaTime affects the next frame's loop, not
        // this one.
        float step = Clock.FixedDeltaTime;
        // With the defaults, 0.33333334 / 0.02 truncates to 16 steps. Max still allows one step
        // when the step is longer than the frame cap.
        int maxIterations = Math.Max(1, (int)(Clock.MaximumDeltaTime / step));
        int iterations = 0;
        // The tolerance lets a sum that rounding left just short of a step count as whole. At 60
        // frames a second the first frame runs no step; the second reaches 0.0333, runs one and
        // carries 0.0133 over.
        while (Clock.FixedAccumulator >= step - 1e-7)
        {
            if (iterations == maxIterations)
            {
                // The loop fell behind by more than the frame cap allows: drop the backlog rather than spiral.
                Clock.FixedAccumulator %= step;
                // For example, 0.348 seconds allows 16 steps and leaves 0.028; the remainder
                // operation cuts that to 0.008, less than one step.
                break;
            }
            Clock.FixedAccumulator -= step;
            Clock.FixedTime += step;
            Clock.InFixedStep = true;
            try
            {
                // Repeated in each step, so components created in one step can take part in the
                // next.
                RunPendingStarts();
                RunRow(_fixedUpdaters, static m => m.FixedUpdate);
                // By index: a copy of the list each step showed up in profiles, and systems are only ever added.
                for (int i = 0; i < FixedStepSystems.Count; i++)
                {
                    try
                    {
                        FixedStepSystems[i]();
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "the physics step");
                    }
                }
                Routines.RunFixedStep();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            iterations++;
        }
    }

    private void RunPendingStarts()
    {
        // A Start may create components that need their own Start, so rounds repeat until no live
        // one is waiting. Those that are not live stay in _unstarted for later.
        while (true)
        {
            _startSnapshot.Clear();
            foreach (var c in _unstarted)
                if (!c.Started && c.IsLive) _startSnapshot.Add(c);
            if (_startSnapshot.Count == 0) break;
            foreach (var c in _startSnapshot)
            {
                // An earlier Start in this round may have disabled or destroyed this component.
                if (c.Started || !c.IsLive) continue;
                c.Started = true;
                if (c.Messages.Start is { } start) Call(c, start, "Start");
                else if (c.Messages.StartRoutine is { } routine) StartRoutineFromStart(c, routine);
            }
            _unstarted.RemoveAll(static c => c.Started || c.IsDestroyed);
        }
    }

    private void StartRoutineFromStart(Component c, Func<System.Collections.IEnumerator> start)
    {
        try
        {
            // Calling an iterator method only creates its enumerator; its body runs as the routine
            // is advanced.
            Routines.Start(c, start());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.Start on '{c.Name}'");
        }
    }

    private void RunRow(List<Component> row, Func<ComponentMessages, Action?> handler)
    {
        // Handlers may add components to the row while it runs, so the walk uses a copy; newcomers
        // wait for a later run.
        _rowSnapshot.Clear();
        foreach (var c in row)
            if (c.IsLive && c.Started) _rowSnapshot.Add(c);
        foreach (var c in _rowSnapshot)
        {
            // Checked again because an earlier handler in the row may have ended this component's
            // live state.
            if (!c.IsLive) continue;
            // Not null, because RegisterComponent puts a component in a row only if it has that
            // row's handler.
            var action = handler(c.Messages)!;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{action.Method.Name} on '{c.Name}'");
            }
        }
        _rowSnapshot.Clear();
    }
}
