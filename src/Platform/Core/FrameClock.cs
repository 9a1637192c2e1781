namespace DispatchDesk.Platform.Core;

/// <summary>The time of one engine: scaled and unscaled frame time, the fixed step and the time scale.
/// Values change only when a frame begins (and inside the fixed loop, which sees its own step).
/// One per engine; the static <see cref="Clock"/> reads the current engine's.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Real frame time × time scale, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Sum of the scaled frame times, as of the start of this frame.</summary>
    public double FrameTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>The time scale this frame runs at; changes made during a frame count from the next one.</summary>
    public float FrameTimeScale { get; private set; } = 1f;

    public float MaximumDeltaTime { get; set; } = 0.33333334f;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (value <= 0f)
            {
                Log.Error($"FixedDeltaTime must be positive; {value} ignored");
                return;
            }
            _fixedDeltaTime = value;
        }
    }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                Log.Error($"TimeScale cannot be negative; {value} ignored");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>The frame number, counting from 1 at the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the fixed loop runs; <see cref="Clock"/> then answers with the fixed step's values.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The time of the fixed step being run.</summary>
    public double FixedTime { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        FrameTimeScale = _timeScale;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta * FrameTimeScale, MaximumDeltaTime);
        FrameTime += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }
}
