using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Audio;

/// <summary>A named sound: mono float PCM samples at a sample rate. Immutable, so one clip can be shared by any number
/// of sources and voices; made once (loaded or synthesized) and kept for as long as anything plays it. A clip may be
/// handed out while its samples are still being made elsewhere (<see cref="Later"/>): it can be played at once, and a
/// voice started on it waits at its first sample until they are there, so it is heard whole, only late.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Task<float[]>? _making;
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Copied so a caller reusing its array cannot change a clip that is already playing.
        _samples = (float[])samples.Clone();
    }

    private AudioClip(string name, Task<float[]> making, int sampleRate)
        : this(name, sampleRate)
    {
        _making = making;
    }

    private AudioClip(string name, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="making"/> delivers when it completes. The task's array becomes the
    /// clip's own, so it must not be changed afterwards.</summary>
    public static AudioClip Later(string name, Task<float[]> making, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(making);
        return new AudioClip(name, making, sampleRate);
    }

    public string Name { get; }

    /// <summary>True once the samples are there; always for a clip made from samples.</summary>
    public bool IsReady => _samples is not null || _making!.IsCompleted;

    /// <summary>The samples, waited for if they are still being made.</summary>
    public ReadOnlySpan<float> Samples => Wait();

    public int SampleCount => Wait().Length;

    /// <summary>Samples per second of clip time.</summary>
    public int SampleRate { get; }

    /// <summary>Duration in seconds, waited for as <see cref="Samples"/> is.</summary>
    public float Length => (float)((double)SampleCount / SampleRate);

    /// <summary>The samples if they are there, without waiting. A clip whose making failed has none and says why once.</summary>
    internal bool TryGetSamples(out float[] samples)
    {
        if (_samples is null && _making!.IsCompleted) _samples = Finished(_making);
        samples = _samples ?? [];
        return _samples is not null;
    }

    private float[] Wait()
    {
        if (_samples is null)
        {
            // A failure is told by TryGetSamples, as it is to the mixer.
            try
            {
                _making!.Wait();
            }
            catch (AggregateException)
            {
            }
        }
        TryGetSamples(out var samples);
        return samples;
    }

    private float[] Finished(Task<float[]> making)
    {
        if (making.IsCompletedSuccessfully) return making.Result;
        Log.Error($"The sound '{Name}' could not be made: {making.Exception?.GetBaseException().Message ?? "cancelled"}");
        return [];
    }

    public override string ToString() => IsReady ? $"{Name} ({Length:0.###} s)" : $"{Name} (being made)";
}
