using System.Runtime.CompilerServices;

namespace DispatchDesk.Game.Assets;

/// <summary>A second-order filter section (the usual audio-cookbook low-pass, high-pass and band-pass) with its own
/// state. A value held by one synthesis step.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double cutoff, double q = 0.7071) => Make(cutoff, q, Kind.LowPass);

    public static Biquad HighPass(double cutoff, double q = 0.7071) => Make(cutoff, q, Kind.HighPass);

    public static Biquad BandPass(double centre, double q) => Make(centre, q, Kind.BandPass);

    private enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    private static Biquad Make(double frequency, double q, Kind kind)
    {
        var filter = new Biquad();
        filter.Tune(frequency, q, kind);
        return filter;
    }

    /// <summary>Moves a band-pass to a new centre, keeping its state, for sweeps.</summary>
    public void RetuneBandPass(double centre, double q) => Tune(centre, q, Kind.BandPass);

    private void Tune(double frequency, double q, Kind kind)
    {
        double w = 2.0 * Math.PI * Math.Clamp(frequency, 10.0, Synth.Rate * 0.45) / Synth.Rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2.0 * q);
        double a0 = 1.0 + alpha;
        (double b0, double b1, double b2) = kind switch
        {
            Kind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            Kind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2.0 * cos / a0;
        _a2 = (1.0 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    /// <summary>Filters a loop in place as if it had been playing forever: a first pass over the loop settles the
    /// state, so the filtered end runs on into the filtered start without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessLoop(float[] samples)
    {
        double b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        double x1 = _x1, x2 = _x2, y1 = _y1, y2 = _y2;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                double x = samples[i];
                double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                if (pass == 1) samples[i] = (float)y;
            }
        }
        (_x1, _x2, _y1, _y2) = (x1, x2, y1, y2);
    }
}
