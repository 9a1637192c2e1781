namespace DispatchDesk.Platform.Audio;

/// <summary>A named sound: mono float PCM samples at a sample rate. Immutable, so one clip can be shared by any number
/// of sources and voices; made once (loaded or synthesized) and kept for as long as anything plays it.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        // Copied so a caller reusing its array cannot change a clip that is already playing.
        _samples = (float[])samples.Clone();
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Samples per second of clip time.</summary>
    public int SampleRate { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)((double)_samples.Length / SampleRate);

    internal float[] SampleArray => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
