using DispatchDesk.Platform.Audio;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>An output that keeps every sample it is given.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    public readonly List<float> Samples = new();

    public int SampleRate => AudioClip.DefaultSampleRate;

    public void Submit(ReadOnlySpan<float> samples) => Samples.AddRange(samples);
}
