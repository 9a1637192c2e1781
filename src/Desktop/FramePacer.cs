using System.Diagnostics;
using Raylib_cs;

namespace DispatchDesk.Desktop;

/// <summary>Keeps the frame loop at the frame cap with a clock of its own (<see cref="FrameSchedule"/>), whether a frame
/// was drawn or left as it was: a frame the drawer skips still reads input and still waits out its share of the second,
/// so an unchanged game sleeps instead of spinning. Raylib's own pacing is off (it only paces frames that are drawn).
/// One per loop.</summary>
public sealed class FramePacer
{
    // Longest step the game is given, so a stall (a debugger, a dragged window) does not throw everything forward.
    private const double LongestStep = 0.25;

    private readonly FrameSchedule _schedule;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastStart;

    public FramePacer(int framesPerSecond) => _schedule = new FrameSchedule(framesPerSecond);

    /// <summary>Frames a second at most; 0 for no cap of its own.</summary>
    public int Cap
    {
        get => _schedule.Cap;
        set => _schedule.Cap = value;
    }

    /// <summary>Seconds since the last frame began, for the frame beginning now.</summary>
    public float BeginFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double step = Math.Min(LongestStep, now - _lastStart);
        _lastStart = now;
        return (float)step;
    }

    /// <summary>Ends the frame: reads input when nothing drew it (drawing reads it as it swaps), then waits for the next
    /// frame's turn.</summary>
    public void EndFrame(bool drawn)
    {
        if (!drawn) Raylib.PollInputEvents();
        double wait = _schedule.WaitAfter(_clock.Elapsed.TotalSeconds, drawn);
        if (wait > 0) Raylib.WaitTime(wait);
    }
}
