namespace DispatchDesk.Platform.Audio;

/// <summary>One clip sounding on a source, with its read position in clip samples.</summary>
internal sealed class Voice
{
    public Voice(AudioClip clip, float volumeScale)
    {
        Clip = clip;
        VolumeScale = volumeScale;
    }

    public AudioClip Clip { get; }

    public float VolumeScale { get; }

    /// <summary>Read position in clip samples; fractional when the clip's rate differs from the output's.</summary>
    public double Position { get; private set; }

    public double Seconds => Position / Clip.SampleRate;

    /// <summary>Adds the next <c>output.Length</c> samples at <paramref name="gain"/> and advances. Returns false once
    /// the clip has ended (never while <paramref name="loop"/> holds). A clip still being made adds nothing and keeps
    /// the voice at its start, so it is heard from its first sample once it is there.</summary>
    public bool MixInto(Span<float> output, int outputRate, float gain, bool loop)
    {
        if (!Clip.TryGetSamples(out var samples)) return true;
        int count = samples.Length;
        if (count == 0) return false;
        if (Clip.SampleRate == outputRate && Position == Math.Floor(Position)) return MixSameRate(output, samples, gain, loop);
        double step = (double)Clip.SampleRate / outputRate;
        for (int i = 0; i < output.Length; i++)
        {
            int index = (int)Position;
            double fraction = Position - index;
            float value = samples[index];
            if (fraction > 0)
            {
                float next = index + 1 < count ? samples[index + 1] : loop ? samples[0] : value;
                value += (next - value) * (float)fraction;
            }
            output[i] += value * gain;
            Position += step;
            if (Position >= count)
            {
                if (!loop)
                {
                    Position = 0;
                    return false;
                }
                // Wrapping keeps the overshoot, so the sample after the last is the first and no gap opens.
                Position %= count;
            }
        }
        return true;
    }

    // Most clips are made at the output's rate: whole samples, copied in runs up to the clip's end.
    private bool MixSameRate(Span<float> output, float[] samples, float gain, bool loop)
    {
        int position = (int)Position;
        int done = 0;
        while (done < output.Length)
        {
            int run = Math.Min(output.Length - done, samples.Length - position);
            var from = samples.AsSpan(position, run);
            var to = output.Slice(done, run);
            for (int k = 0; k < run; k++) to[k] += from[k] * gain;
            done += run;
            position += run;
            if (position >= samples.Length)
            {
                if (!loop)
                {
                    Position = 0;
                    return false;
                }
                position = 0;
            }
        }
        Position = position;
        return true;
    }
}
