namespace DispatchDesk.Game.Assets;

/// <summary>Synthesizes the background tracks and the office noise as short loops. Every note wraps round the loop's
/// end and every noise is filtered round it, so each loop's last sample runs on into its first. Stateless.</summary>
internal static class MusicSynth
{
    // Two voices a few cents apart beat slowly against each other, which is what makes a pad sound alive.
    private static readonly Partial[] Pad = [new(1.0, 1.0, 0), new(1.0031, 0.75, 0), new(2.0, 0.18, 0)];

    private static readonly Partial[] Bass = [new(1.0, 1.0, 0), new(2.0, 0.22, 0)];

    private static readonly Partial[] Bell =
    [
        new(1.0, 1.0, 1.0), new(2.0, 0.28, 1.8), new(3.0, 0.1, 2.7), new(4.16, 0.04, 3.8),
    ];

    private static readonly Partial[] Pluck = [new(1.0, 1.0, 1.0), new(2.0, 0.3, 1.6), new(3.0, 0.1, 2.4)];

    private static readonly Wavetable Hum = new([new(1, 1.0), new(2, 0.3), new(3, 0.1)]);
    private static readonly Wavetable Fan = new([new(1, 1.0), new(2, 0.4)]);

    private static double Midi(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>A calm menu theme at 80 beats a minute: four pad chords (Cmaj7, Am7, Fmaj7, G6) of 3 s under a sparse
    /// bell melody; 12 s.</summary>
    public static float[] MainMenu()
    {
        const double beat = 0.75;
        var buffer = Synth.Seconds(16 * beat);
        int[][] chords = [[48, 55, 59, 64], [45, 52, 55, 60], [53, 57, 60, 64], [50, 55, 59, 64]];
        int[] roots = [36, 33, 41, 43];
        for (int c = 0; c < chords.Length; c++)
        {
            double at = c * 4 * beat - 0.35;
            foreach (int note in chords[c]) Synth.Note(buffer, Wrap(at, buffer), 4 * beat + 1.4, Midi(note), Pad, 0.9, 1.4, double.PositiveInfinity, 0.1, wrap: true);
            Synth.Note(buffer, Wrap(at + 0.3, buffer), 4 * beat + 0.8, Midi(roots[c]), Bass, 0.35, 1.0, double.PositiveInfinity, 0.2, wrap: true);
        }
        (double Beat, int Note)[] melody =
        [
            (0, 76), (1.5, 79), (3, 74), (4, 72), (5.5, 76), (7, 69), (8, 69), (9.5, 72), (10.5, 76), (12, 74), (13.5, 71), (15, 67),
        ];
        foreach (var (at, note) in melody)
            Synth.Note(buffer, at * beat, 2.1, Midi(note), Bell, 0.006, 0.8, 0.9, 0.16, wrap: true);
        Synth.Normalize(buffer, 0.55f);
        return buffer;
    }

    /// <summary>A gentle pulsing loop for the loading screen at 120 beats a minute: plucked eighth-note arpeggios over a
    /// soft pad and a heartbeat of low notes (Am, F, C, G); 8 s.</summary>
    public static float[] Loading()
    {
        const double beat = 0.5;
        var buffer = Synth.Seconds(16 * beat);
        int[][] chords = [[57, 60, 64, 71], [53, 57, 60, 67], [48, 55, 60, 64], [55, 59, 62, 67]];
        int[] roots = [45, 41, 36, 43];
        for (int c = 0; c < chords.Length; c++)
        {
            double bar = c * 4 * beat;
            foreach (int note in chords[c]) Synth.Note(buffer, Wrap(bar - 0.2, buffer), 4 * beat + 0.8, Midi(note - 12), Pad, 0.5, 0.8, double.PositiveInfinity, 0.05, wrap: true);
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int e = 0; e < 8; e++)
            {
                double swell = 0.75 + 0.25 * Math.Sin(Math.PI * e / 8.0);
                Synth.Note(buffer, bar + e * beat / 2, 0.5, Midi(chords[c][pattern[e]]), Pluck, 0.005, 0.25, 0.2, 0.13 * swell, wrap: true);
            }
            for (int b = 0; b < 4; b += 2)
                Synth.Note(buffer, bar + b * beat, 0.6, Midi(roots[c] - 12), Bass, 0.012, 0.3, 0.25, 0.32, wrap: true);
        }
        Synth.Normalize(buffer, 0.55f);
        return buffer;
    }

    /// <summary>A very soft office ambience bed: two slow, dark pad chords (an open Dm9 and a Bbmaj7) of 6 s, a breath
    /// of filtered air swelling once per loop and a faint far-off bell; 12 s.</summary>
    public static float[] OfficeAmbience()
    {
        const double loop = 12, chord = 6;
        var buffer = Synth.Seconds(loop);
        int[][] chords = [[50, 57, 60, 64], [46, 53, 57, 62]];
        for (int c = 0; c < chords.Length; c++)
        {
            foreach (int note in chords[c]) Synth.Note(buffer, Wrap(c * chord - 1.0, buffer), chord + 2.0, Midi(note), Pad, 2.2, 2.4, double.PositiveInfinity, 0.09, wrap: true);
            Synth.Note(buffer, Wrap(c * chord - 0.6, buffer), chord + 1.4, Midi(chords[c][0] - 12), Bass, 1.8, 2.2, double.PositiveInfinity, 0.12, wrap: true);
        }
        Synth.Note(buffer, 2.2, 3.6, Midi(81), Bell, 0.01, 1.5, 1.3, 0.05, wrap: true);
        Synth.Note(buffer, 8.2, 3.6, Midi(76), Bell, 0.01, 1.5, 1.3, 0.04, wrap: true);
        var air = Synth.LoopNoise(buffer.Length, 0xA1A, Biquad.LowPass(650, 0.6));
        for (int i = 0; i < buffer.Length; i++)
        {
            double swell = 0.6 + 0.4 * Synth.Sine((double)i / buffer.Length);
            buffer[i] += (float)(0.05 * swell * air[i]);
        }
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    /// <summary>The office's room tone: the low rumble and airy hiss of the air conditioning, a faint mains hum and a fan
    /// turning, breathing gently twice per loop; 12 s.</summary>
    public static float[] OfficeNoise()
    {
        const double loop = 12;
        var buffer = Synth.Seconds(loop);
        var rumble = Synth.LoopNoise(buffer.Length, 0xB0B, Biquad.LowPass(180, 0.7));
        var hiss = Synth.LoopNoise(buffer.Length, 0xC0C, Biquad.BandPass(1600, 0.5));
        for (int i = 0; i < buffer.Length; i++)
        {
            double breathe = 0.85 + 0.15 * Synth.Sine(2.0 * i / buffer.Length);
            buffer[i] = (float)(breathe * (1.0 * rumble[i] + 0.18 * hiss[i]));
        }
        Synth.Drone(buffer, 120, Hum, 0.035);
        Synth.Drone(buffer, 37, Fan, 0.03);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    private static double Wrap(double seconds, float[] buffer)
    {
        double loop = (double)buffer.Length / Synth.Rate;
        return ((seconds % loop) + loop) % loop;
    }
}
