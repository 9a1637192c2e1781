namespace DispatchDesk.Platform.Audio;

/// <summary>The sound device the mix goes to: takes mono float samples at its own rate, in order. The desktop's
/// device stream is one; <see cref="SilentAudioOutput"/> is the headless twin. Lives as long as its host.</summary>
public interface IAudioOutput
{
    /// <summary>Samples per second the output plays.</summary>
    int SampleRate { get; }

    /// <summary>Queues the next samples, each within −1..1.</summary>
    void Submit(ReadOnlySpan<float> samples);
}
