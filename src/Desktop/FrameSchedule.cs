namespace DispatchDesk.Desktop;

/// <summary>When each frame of the loop may end, by the frame cap: at the cap's rate whether a frame was drawn or not,
/// and with no cap, drawn frames at once and frames that drew nothing at the idle rate, so an unchanged game sleeps
/// rather than spins. Pure arithmetic on the times it is given. One per loop.</summary>
public sealed class FrameSchedule
{
    /// <summary>The rate of frames that draw nothing when there is no cap.</summary>
    public const int IdleFramesPerSecond = 60;

    private double _period;
    private double _deadline;

    public FrameSchedule(int framesPerSecond)
    {
        Cap = framesPerSecond;
        _deadline = _period > 0 ? _period : 1.0 / IdleFramesPerSecond;
    }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int Cap
    {
        get => _period > 0 ? (int)Math.Round(1.0 / _period) : 0;
        set => _period = value > 0 ? 1.0 / value : 0;
    }

    /// <summary>Seconds to wait before the next frame begins, for a frame ending at <paramref name="now"/>.</summary>
    public double WaitAfter(double now, bool drawn)
    {
        double period = _period > 0 ? _period : drawn ? 0 : 1.0 / IdleFramesPerSecond;
        if (period == 0)
        {
            // The next frame that draws nothing waits out an idle frame's share from here.
            _deadline = now + 1.0 / IdleFramesPerSecond;
            return 0;
        }
        double wait = 0;
        // Behind by more than a frame: start the count again rather than rush to catch up.
        if (now - _deadline > period) _deadline = now;
        else if (_deadline > now) wait = _deadline - now;
        _deadline += period;
        return wait;
    }
}
