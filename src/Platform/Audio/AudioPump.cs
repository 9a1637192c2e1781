namespace DispatchDesk.Platform.Audio;

/// <summary>Feeds an output from a mixer as real time passes: each call renders as many samples as the elapsed
/// seconds are worth at the output's rate and submits them. Fractions of a sample carry over, so no drift builds up
/// however the time is split. Made by the host with its mixer and output and called once per frame.</summary>
public sealed class AudioPump
{
    // Rendering in chunks keeps the buffer small when a long stall is caught up.
    private const int ChunkSamples = 4096;

    private readonly float[] _buffer = new float[ChunkSamples];
    private double _owedSamples;

    public AudioPump(Mixer mixer, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(output.SampleRate);
        Mixer = mixer;
        Output = output;
    }

    public Mixer Mixer { get; }

    public IAudioOutput Output { get; }

    /// <summary>Samples rendered and submitted so far.</summary>
    public long SamplesRendered { get; private set; }

    /// <summary>Renders and submits the samples for <paramref name="realSeconds"/> more of real time; a negative or
    /// non-finite time counts as none.</summary>
    public void Pump(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds <= 0) return;
        _owedSamples += realSeconds * Output.SampleRate;
        // The carry stays below one sample, so it keeps its precision for hours; the tiny allowance stops float frame
        // times such as 1/60 s from landing a hair below a whole sample.
        long count = (long)Math.Floor(_owedSamples + 1e-6);
        _owedSamples -= count;
        while (count > 0)
        {
            var chunk = _buffer.AsSpan(0, (int)Math.Min(count, ChunkSamples));
            Mixer.Render(chunk, Output.SampleRate);
            Output.Submit(chunk);
            SamplesRendered += chunk.Length;
            count -= chunk.Length;
        }
    }
}
