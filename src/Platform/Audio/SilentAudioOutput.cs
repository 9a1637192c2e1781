namespace DispatchDesk.Platform.Audio;

/// <summary>The headless twin of the sound device: drops every sample, counting them and keeping the loudest one so
/// tests can tell silence from sound. One per host that has no device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public SilentAudioOutput(int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Samples submitted since creation.</summary>
    public long SamplesSubmitted { get; private set; }

    /// <summary>The largest absolute sample value submitted since creation or the last <see cref="ResetPeak"/>.</summary>
    public float Peak { get; private set; }

    public void Submit(ReadOnlySpan<float> samples)
    {
        SamplesSubmitted += samples.Length;
        float peak = Peak;
        foreach (float s in samples)
        {
            float level = MathF.Abs(s);
            if (level > peak) peak = level;
        }
        Peak = peak;
    }

    public void ResetPeak() => Peak = 0f;
}
