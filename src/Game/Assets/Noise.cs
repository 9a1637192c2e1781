namespace DispatchDesk.Game.Assets;

/// <summary>A seeded pseudo-random sequence (SplitMix64), so every synthesized noise is the same on every run. A
/// value held by one synthesis step.</summary>
internal struct Noise
{
    private ulong _state;

    public Noise(ulong seed) => _state = seed;

    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * Next();

    /// <summary>White noise in [−1, 1).</summary>
    public float Bipolar() => (float)(Next() * 2.0 - 1.0);
}
