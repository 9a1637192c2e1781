using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace DispatchDesk.Game.Assets;

/// <summary>One partial of a tone: its frequency as a multiple of the note's, its level, and how much faster than
/// the note's decay it fades (0 holds it, as a pad does).</summary>
internal readonly record struct Partial(double Ratio, double Level, double DecayScale = 1.0);

/// <summary>The small toolkit the sounds are built with: enveloped notes written into a buffer (wrapping round the
/// end for loops, so a loop made only of such notes has no seam), phase-continuous sweeps and drones that close on
/// whole cycles, loudness normalising and edge fades. Stateless apart from per-thread scratch space.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static int SampleCount(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Seconds(double seconds) => new float[SampleCount(seconds)];

    /// <summary>The sine of a phase given in cycles.</summary>
    public static float Sine(double cycles) => Wavetable.SineWave.At(cycles);

    /// <summary>A smooth 0 → 1 ramp (6x⁵ − 15x⁴ + 10x³), flat in slope and curvature at both ends, so envelopes built
    /// from it never click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Ease(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * x * (x * (6 * x - 15) + 10);

    /// <summary>Adds a note: the partials of <paramref name="frequency"/>, each fading exponentially over
    /// <paramref name="decay"/> seconds scaled by its own factor, inside a soft attack and a soft release at the
    /// note's end. With <paramref name="wrap"/> the note goes on at the buffer's start once it passes the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Note(float[] buffer, double start, double length, double frequency, ReadOnlySpan<Partial> partials,
        double attack, double release, double decay, double level, bool wrap = false)
    {
        int first = SampleCount(start) % buffer.Length;
        int count = SampleCount(length);
        if (!wrap) count = Math.Min(count, buffer.Length - first);
        if (count <= 0) return;
        var note = Scratch(count);
        // Each partial is a phasor turned (and shrunk, for its decay) by a fixed step every sample: a few multiplies
        // instead of a sine and an exponential. Eight phasors a sample apart, stepping eight samples at a time in two
        // vectors, keep the multiplies independent of one another.
        Span<double> startRe = stackalloc double[8];
        Span<double> startIm = stackalloc double[8];
        foreach (var partial in partials)
        {
            double angle = 2.0 * Math.PI * frequency * partial.Ratio / Rate;
            double fade = double.IsPositiveInfinity(decay) || partial.DecayScale == 0 ? 1.0 : Math.Exp(-partial.DecayScale / (decay * Rate));
            double amplitude = partial.Level * level;
            for (int k = 0; k < 8; k++)
            {
                double size = amplitude * Math.Pow(fade, k);
                startRe[k] = size * Math.Cos(k * angle);
                startIm[k] = size * Math.Sin(k * angle);
            }
            var stepRe = Vector256.Create(Math.Pow(fade, 8) * Math.Cos(8 * angle));
            var stepIm = Vector256.Create(Math.Pow(fade, 8) * Math.Sin(8 * angle));
            var reA = Vector256.Create<double>(startRe[..4]);
            var imA = Vector256.Create<double>(startIm[..4]);
            var reB = Vector256.Create<double>(startRe[4..]);
            var imB = Vector256.Create<double>(startIm[4..]);
            int j = 0;
            for (; j + 7 < count; j += 8)
            {
                (Vector256.LoadUnsafe(ref note[0], (nuint)j) + imA).StoreUnsafe(ref note[0], (nuint)j);
                (Vector256.LoadUnsafe(ref note[0], (nuint)(j + 4)) + imB).StoreUnsafe(ref note[0], (nuint)(j + 4));
                var nextA = reA * stepRe - imA * stepIm;
                imA = reA * stepIm + imA * stepRe;
                reA = nextA;
                var nextB = reB * stepRe - imB * stepIm;
                imB = reB * stepIm + imB * stepRe;
                reB = nextB;
            }
            for (int k = 0; j < count; k++, j++) note[j] += k < 4 ? imA[k] : imB[k - 4];
        }
        int attackSamples = Math.Min(count, Math.Max(1, SampleCount(attack)));
        int releaseSamples = Math.Min(count, Math.Max(1, SampleCount(release)));
        double perAttack = 1.0 / attackSamples, perRelease = 1.0 / releaseSamples;
        for (int j = 0; j < attackSamples; j++) note[j] *= Ease((j + 1.0) * perAttack);
        for (int j = count - releaseSamples; j < count; j++) note[j] *= Ease((count - 1 - j) * perRelease);
        int index = first;
        for (int j = 0; j < count; j++)
        {
            buffer[index] += (float)note[j];
            if (++index == buffer.Length) index = 0;
        }
    }

    /// <summary>Adds a tone of <paramref name="wave"/> whose pitch follows <paramref name="frequencyAt"/> (seconds →
    /// Hz) over the whole buffer. For a loop the pitch curve is scaled by a hair so the phase closes on whole cycles,
    /// and the last sample runs on into the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(float[] buffer, Func<double, double> frequencyAt, Wavetable wave, double level, bool loop)
    {
        int n = buffer.Length;
        var steps = new double[n];
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            steps[i] = frequencyAt((double)i / Rate) / Rate;
            total += steps[i];
        }
        double scale = loop && total > 0 ? Math.Max(1, Math.Round(total)) / total : 1.0;
        Read(buffer, steps, scale, wave, level);
    }

    /// <summary>Adds a tone held steady over a loop, its frequency nudged to whole cycles per loop.</summary>
    public static void Drone(float[] buffer, double frequency, Wavetable wave, double level)
    {
        double cycles = Math.Max(1, Math.Round(frequency * buffer.Length / Rate));
        var steps = new double[buffer.Length];
        Array.Fill(steps, cycles / buffer.Length);
        Read(buffer, steps, 1.0, wave, level);
    }

    private static void Read(float[] buffer, double[] steps, double scale, Wavetable wave, double level)
    {
        var table = wave.Samples;
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double x = phase * Wavetable.Size;
            int k = (int)x;
            if (k >= Wavetable.Size) k = Wavetable.Size - 1;
            float f = (float)(x - k);
            buffer[i] += (float)(level * (table[k] + (table[k + 1] - table[k]) * f));
            phase += steps[i] * scale;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
    }

    /// <summary>Scales a buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float loudest = 0f;
        foreach (float s in buffer) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest <= 0f) return;
        float scale = peak / loudest;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>Fades a one-shot's first and last few milliseconds to silence, so it starts and ends on zero.</summary>
    public static void FadeEdges(float[] buffer, double fadeIn = 0.002, double fadeOut = 0.006)
    {
        int inSamples = Math.Min(buffer.Length, SampleCount(fadeIn));
        int outSamples = Math.Min(buffer.Length, SampleCount(fadeOut));
        for (int i = 0; i < inSamples; i++) buffer[i] *= (float)Ease((double)i / inSamples);
        for (int i = 0; i < outSamples; i++) buffer[buffer.Length - 1 - i] *= (float)Ease((double)i / outSamples);
    }

    /// <summary>White noise filtered round a loop, so its end runs on into its start.</summary>
    public static float[] LoopNoise(int length, ulong seed, Biquad filter)
    {
        var noise = new Noise(seed);
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = noise.Bipolar();
        filter.ProcessLoop(samples);
        return samples;
    }

    [ThreadStatic] private static double[]? _scratch;

    // One cleared work buffer per thread, grown as needed, so long notes do not each allocate megabytes.
    private static double[] Scratch(int length)
    {
        if (_scratch is null || _scratch.Length < length) _scratch = new double[Math.Max(length, 1 << 16)];
        Array.Clear(_scratch, 0, length);
        return _scratch;
    }
}
