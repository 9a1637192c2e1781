namespace DispatchDesk.Platform.Core;

/// <summary>Time as game code reads it, from the current engine's <see cref="FrameClock"/>. Inside the fixed loop
/// <see cref="DeltaTime"/> is the fixed step and <see cref="Time"/> the fixed step's time.</summary>
public static class Clock
{
    private static FrameClock Current => Engine.Current.Clock;

    public static float DeltaTime => Current.InFixedStep ? Current.FixedDeltaTime : Current.FrameDeltaTime;

    public static float Time => (float)TimeAsDouble;

    public static double TimeAsDouble => Current.InFixedStep ? Current.FixedTime : Current.FrameTime;

    public static float UnscaledDeltaTime =>
        Current.InFixedStep
            ? (Current.FrameTimeScale > 0f ? Current.FixedDeltaTime / Current.FrameTimeScale : 0f)
            : Current.UnscaledDeltaTime;

    public static float UnscaledTime => (float)Current.UnscaledTime;

    public static long FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Current.FixedDeltaTime;
        set => Current.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => Current.MaximumDeltaTime;
        set => Current.MaximumDeltaTime = value;
    }
}
