namespace DispatchDesk.Platform.Core;

/// <summary>What a routine can yield. Anything else (null included) waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Resumes after the next frame's Updates.</summary>
    public static readonly object NextFrame = new WaitMarker("NextFrame");

    /// <summary>Resumes after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly object FixedStep = new WaitMarker("FixedStep");

    /// <summary>Resumes in the first later frame whose scaled time has reached now + seconds; frozen while paused.</summary>
    public static object Seconds(float seconds) => new WaitSeconds(seconds, Realtime: false);

    /// <summary>As <see cref="Seconds"/>, on unscaled time, so it runs out while paused too.</summary>
    public static object SecondsRealtime(float seconds) => new WaitSeconds(seconds, Realtime: true);

    internal sealed record WaitMarker(string Kind);

    internal sealed record WaitSeconds(float Duration, bool Realtime);
}
