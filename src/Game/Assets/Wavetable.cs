using System.Runtime.CompilerServices;

namespace DispatchDesk.Game.Assets;

/// <summary>One cycle of a waveform made of whole-number harmonics, read at any phase with linear interpolation, so
/// a tone costs one lookup a sample however many harmonics it has. Immutable once made.</summary>
internal sealed class Wavetable
{
    public const int Size = 4096;

    // One sample more than a cycle, so interpolation past the last slot needs no wrap.
    private readonly float[] _samples = new float[Size + 1];

    /// <summary>A cycle of the given harmonics (ratios rounded to whole numbers), peak left as their levels add up.</summary>
    public Wavetable(ReadOnlySpan<Partial> harmonics)
    {
        for (int i = 0; i <= Size; i++)
        {
            double sum = 0;
            foreach (var h in harmonics) sum += h.Level * Math.Sin(2.0 * Math.PI * Math.Round(h.Ratio) * i / Size);
            _samples[i] = (float)sum;
        }
    }

    public static Wavetable SineWave { get; } = new([new(1, 1.0)]);

    internal float[] Samples => _samples;

    /// <summary>The waveform at a phase given in cycles, any real number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * Size;
        int i = (int)x;
        if (i >= Size) i = Size - 1;
        float f = (float)(x - i);
        return _samples[i] + (_samples[i + 1] - _samples[i]) * f;
    }
}
