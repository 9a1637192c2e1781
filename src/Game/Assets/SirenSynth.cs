namespace DispatchDesk.Game.Assets;

/// <summary>Synthesizes the three squad sirens, each a loop of whole modulation periods whose phase closes on whole
/// cycles: the ambulance's two-tone hi-lo, the fire engine's slow wail and the police car's fast yelp. Stateless.</summary>
internal static class SirenSynth
{
    // Odd harmonics give the sirens their reedy edge; kept low so they stay round at the channel's 0.75.
    private static readonly Wavetable Horn = new([new(1, 1.0), new(2, 0.08), new(3, 0.26), new(5, 0.1), new(7, 0.04)]);

    public const double AmbulanceLow = 650, AmbulanceHigh = 870;   // Hz
    public const double AmbulanceHalfPeriod = 0.6;                 // s on each tone
    public const double FireLow = 380, FireHigh = 1150;            // Hz
    public const double FireRise = 2.6, FireFall = 3.4;            // s
    public const double PoliceLow = 700, PoliceHigh = 1500;        // Hz
    public const double PolicePeriod = 0.32;                       // s for one yelp up and down

    /// <summary>Hi-lo: 0.6 s on each of two tones a fourth apart, gliding 25 ms between them; four cycles.</summary>
    public static float[] Ambulance()
    {
        var buffer = Synth.Seconds(4 * 2 * AmbulanceHalfPeriod);
        Synth.Sweep(buffer, t =>
        {
            double x = t / (2 * AmbulanceHalfPeriod) % 1.0;
            double glide = 0.025 / (2 * AmbulanceHalfPeriod);
            double high = Synth.Ease(x / glide) - Synth.Ease((x - 0.5) / glide);
            return AmbulanceLow + (AmbulanceHigh - AmbulanceLow) * high;
        }, Horn, 1.0, loop: true);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    /// <summary>Wail: a slow rise and a slower fall, easing in and out at both ends; one 6 s cycle.</summary>
    public static float[] FireEngine()
    {
        var buffer = Synth.Seconds(FireRise + FireFall);
        Synth.Sweep(buffer, t =>
        {
            double up = t < FireRise ? Synth.Ease(t / FireRise) : 1 - Synth.Ease((t - FireRise) / FireFall);
            return FireLow + (FireHigh - FireLow) * up;
        }, Horn, 1.0, loop: true);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    /// <summary>Yelp: a fast smooth sweep up and down, about three a second; eight cycles.</summary>
    public static float[] Police()
    {
        var buffer = Synth.Seconds(8 * PolicePeriod);
        Synth.Sweep(buffer, t =>
        {
            double x = t / PolicePeriod % 1.0;
            return PoliceLow + (PoliceHigh - PoliceLow) * (0.5 - 0.5 * Synth.Sine(x + 0.25));
        }, Horn, 1.0, loop: true);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }
}
