using System.Runtime.CompilerServices;

namespace DispatchDesk.Game.Assets;

/// <summary>Synthesizes the interaction sounds other than the sirens: the phone ring, the dispatcher's voice-over,
/// typing, the clicks and the result jingles. Stateless; every call gives the same samples.</summary>
internal static class InteractionSynth
{
    private static readonly Partial[] Bell =
    [
        new(1.0, 1.0, 1.0), new(2.0, 0.32, 1.7), new(3.0, 0.12, 2.6), new(4.16, 0.05, 3.6),
    ];

    private static readonly Partial[] Brass =
    [
        new(1, 1.0, 1.0), new(2, 0.5, 1.3), new(3, 0.3, 1.7), new(4, 0.16, 2.1), new(5, 0.08, 2.6),
    ];

    private static readonly Wavetable RingTone = new([new(1, 1.0), new(2, 0.22), new(3, 0.12)]);
    private static readonly Wavetable PopTone = new([new(1, 1.0), new(2, 0.22)]);
    private static readonly Wavetable LowTone = new([new(1, 1.0), new(2, 0.18), new(3, 0.22), new(5, 0.06)]);

    /// <summary>An office phone's electronic trill of two tones a major third apart: 2 s of ringing, 2 s of quiet.</summary>
    public static float[] IncomingCall()
    {
        const double low = 800.0, high = 1000.0;   // Hz
        const double tone = 0.032;                 // s each tone sounds before the other takes over
        const double ring = 2.0, loop = 4.0;       // s
        var buffer = Synth.Seconds(loop);
        Func<double, double> pitch = t =>
        {
            double cycle = t / (2 * tone);
            double x = cycle - Math.Floor(cycle);
            // A 4 ms glide between the tones keeps the trill from buzzing.
            double toHigh = Synth.Ease(x / 0.06) - Synth.Ease((x - 0.5) / 0.06);
            return low + (high - low) * toHigh;
        };
        Synth.Sweep(buffer, pitch, RingTone, 1.0, loop: false);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // Each tone pulse swells a little, as a ringer's does; the ring fades in and out over 15 and 40 ms.
            double pulse = 0.85 + 0.15 * Synth.Sine(0.5 * ((t / tone) % 1.0));
            double gate = t >= ring ? 0 : Synth.Ease(t / 0.015) * Synth.Ease((ring - t) / 0.04);
            buffer[i] *= (float)(pulse * gate);
        }
        Synth.Normalize(buffer, 0.6f);
        return buffer;
    }

    /// <summary>The ring heard down the line while ringing someone: 400 and 450 Hz together, twice for 0.4 s with
    /// 0.2 s between, then 2 s of quiet; a 3 s loop, narrowed as an earpiece narrows it.</summary>
    public static float[] OutgoingRing()
    {
        const double loop = 3.0;   // s
        (double Start, double End)[] bursts = [(0.0, 0.4), (0.6, 1.0)];
        var buffer = Synth.Seconds(loop);
        var earpiece = Biquad.LowPass(3000, 0.7);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double gate = 0;
            // 10 ms edges, so each burst starts and stops without a click.
            foreach (var (start, end) in bursts) gate += Synth.Ease((t - start) / 0.01) * Synth.Ease((end - t) / 0.01);
            double tone = 0.5 * (Synth.Sine(400 * t) + Synth.Sine(450 * t));
            buffer[i] = earpiece.Process((float)(tone * gate));
        }
        Synth.Normalize(buffer, 0.55f);
        return buffer;
    }

    /// <summary>A soft, wordless murmur in a woman's voice range: six syllables of moving vowels over a falling
    /// pitch, muffled as if heard over a headset. Kept short so the typing that follows seldom cuts it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FemaleVoiceOver()
    {
        double[] syllables = [0.19, 0.15, 0.23, 0.17, 0.2, 0.31];   // s
        // Formant centres in Hz of the vowels the murmur moves through.
        (double F1, double F2, double F3)[] vowels =
        [
            (850, 1220, 2810), (560, 1950, 2760), (470, 1000, 2700), (380, 2300, 2950), (690, 1360, 2600), (500, 1750, 2800),
        ];
        double length = syllables.Sum() + 0.25;
        var buffer = Synth.Seconds(length);
        var starts = new double[syllables.Length + 1];
        for (int k = 0; k < syllables.Length; k++) starts[k + 1] = starts[k] + syllables[k];
        var noise = new Noise(0x51AB1E);
        var breath = Biquad.BandPass(1800, 0.8);
        var muffle = Biquad.LowPass(2600, 0.6);
        const int harmonics = 18;
        const int block = 32;
        double phase = 0;
        Span<double> amp = stackalloc double[harmonics];
        double f0 = 0;
        int s = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double phraseT = Math.Min(t, starts[^1]);
            while (s < syllables.Length - 1 && phraseT >= starts[s + 1]) s++;
            double within = Math.Min(1, (phraseT - starts[s]) / syllables[s]);
            if (i % block == 0)
            {
                // Pitch falls across the phrase with a small accent on each syllable and a slow vibrato.
                f0 = 228 + 22 * Math.Sin(Math.PI * Math.Min(1, t / length)) - 30 * (t / length)
                    + 10 * Math.Sin(Math.PI * within) + 2 * Math.Sin(2 * Math.PI * 5.2 * t);
                var a = vowels[s];
                var b = vowels[Math.Min(vowels.Length - 1, s + 1)];
                double glide = Synth.Ease((within - 0.55) / 0.45);
                double F1 = a.F1 + (b.F1 - a.F1) * glide, F2 = a.F2 + (b.F2 - a.F2) * glide, F3 = a.F3 + (b.F3 - a.F3) * glide;
                for (int h = 0; h < harmonics; h++)
                {
                    double f = (h + 1) * f0;
                    amp[h] = f > 4000 ? 0 : 1.0 / (h + 1) * (Resonance(f, F1, 90) + 0.7 * Resonance(f, F2, 120) + 0.25 * Resonance(f, F3, 170));
                }
            }
            // Every harmonic from the fundamental's sine and cosine by the Chebyshev recurrence.
            double sin1 = Synth.Sine(phase), cos1 = Synth.Sine(phase + 0.25);
            double previous = 0, current = sin1, voiced = amp[0] * sin1;
            for (int h = 1; h < harmonics; h++)
            {
                double next = 2.0 * cos1 * current - previous;
                previous = current;
                current = next;
                voiced += amp[h] * current;
            }
            phase += f0 / Synth.Rate;
            if (phase >= 1.0) phase -= 1.0;
            // Syllables swell and dip without falling silent, so the murmur flows.
            double syllable = 0.3 + 0.7 * Synth.Sine(0.5 * within);
            double phrase = Synth.Ease(t / 0.05) * Synth.Ease((length - t) / 0.2);
            double air = 0.08 * breath.Process(noise.Bipolar());
            buffer[i] = muffle.Process((float)((voiced + air) * syllable * phrase));
        }
        Synth.FadeEdges(buffer);
        Synth.Normalize(buffer, 0.55f);
        return buffer;
    }

    private static double Resonance(double f, double centre, double width)
    {
        double x = (f - centre) / width;
        return 1.0 / (1.0 + x * x);
    }

    /// <summary>Soft key clicks at a typist's uneven pace, each a short band of noise over a dull thock, with the key's
    /// fainter release; a 2.4 s loop whose keys run round the seam.</summary>
    public static float[] Typing()
    {
        const double loop = 2.4;
        var buffer = Synth.Seconds(loop);
        var noise = new Noise(0x7E1E7);
        double t = 0.03;
        int key = 0;
        while (t < loop - 0.04)
        {
            bool space = key % 7 == 6;
            double level = noise.Range(0.65, 1.0);
            Key(buffer, t, space ? 1400 : noise.Range(2300, 3400), space ? 125 : noise.Range(170, 230), level, ref noise);
            Key(buffer, t + noise.Range(0.055, 0.075), noise.Range(2800, 3800), 240, level * 0.35, ref noise);
            t += key % 11 == 10 ? noise.Range(0.26, 0.34) : noise.Range(0.085, 0.16);
            key++;
        }
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Key(float[] buffer, double start, double clickCentre, double body, double level, ref Noise noise)
    {
        var band = Biquad.BandPass(clickCentre, 1.3);
        int first = Synth.SampleCount(start);
        int count = Synth.SampleCount(0.045);
        double click = 1, thock = 1;
        double clickFade = Math.Exp(-1.0 / (0.005 * Synth.Rate));
        double thockFade = Math.Exp(-1.0 / (0.011 * Synth.Rate));
        for (int j = 0; j < count; j++)
        {
            double attack = Synth.Ease(j / (0.0005 * Synth.Rate));
            double tail = Synth.Ease((count - 1.0 - j) / (0.008 * Synth.Rate));
            double value = band.Process(noise.Bipolar()) * click * 1.6 + 0.5 * thock * Synth.Sine(body * j / Synth.Rate);
            buffer[(first + j) % buffer.Length] += (float)(value * attack * tail * level);
            click *= clickFade;
            thock *= thockFade;
        }
    }

    /// <summary>A short, soft button click.</summary>
    public static float[] ButtonClick()
    {
        var buffer = Synth.Seconds(0.05);
        Synth.Note(buffer, 0, 0.05, 1800, [new(1, 1.0, 1.0), new(0.5, 0.6, 0.55)], 0.0015, 0.01, 0.007, 1.0);
        AddNoiseBurst(buffer, 0, 0.012, Biquad.HighPass(3000), 0.25, 0x0C11C);
        Synth.FadeEdges(buffer, 0.001, 0.004);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    /// <summary>The swish of the screen-swipe buttons: a band of noise sweeping upward over a soft tick.</summary>
    public static float[] SwipeClick()
    {
        var buffer = Synth.Seconds(0.11);
        var noise = new Noise(0x5A1BE);
        var band = Biquad.BandPass(1200, 1.1);
        for (int i = 0; i < buffer.Length; i++)
        {
            double x = (double)i / buffer.Length;
            if (i % 32 == 0) band.RetuneBandPass(1200 + 2600 * x, 1.1);
            double envelope = Synth.Ease(x / 0.25) * Synth.Ease((1 - x) / 0.6);
            buffer[i] = (float)(band.Process(noise.Bipolar()) * envelope);
        }
        Synth.Note(buffer, 0, 0.04, 620, [new(1, 1.0)], 0.001, 0.015, 0.01, 0.25);
        Synth.FadeEdges(buffer);
        Synth.Normalize(buffer, 0.45f);
        return buffer;
    }

    /// <summary>A soft rising pop for the squad icons.</summary>
    public static float[] IconPop()
    {
        var buffer = Synth.Seconds(0.14);
        double start = 620, end = 930;
        Synth.Sweep(buffer, t => end + (start - end) * Math.Exp(-t / 0.012), PopTone, 1.0, loop: false);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            buffer[i] *= (float)(Synth.Ease(t / 0.002) * Math.Exp(-t / 0.035));
        }
        Synth.FadeEdges(buffer);
        Synth.Normalize(buffer, 0.55f);
        return buffer;
    }

    /// <summary>A bright rising chime: the major arpeggio C5 E5 G5 C6 in bells, the last held over a soft octave.</summary>
    public static float[] CorrectDispatch()
    {
        var buffer = Synth.Seconds(1.6);
        double[] notes = [523.25, 659.26, 783.99, 1046.5];
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            Synth.Note(buffer, n * 0.085, last ? 1.5 : 1.0, notes[n], Bell, 0.004, last ? 0.6 : 0.35, last ? 0.55 : 0.35, last ? 0.9 : 0.7);
        }
        Synth.Note(buffer, 0.255, 1.3, 261.63, [new(1, 1.0, 1.0), new(2, 0.25, 1.5)], 0.03, 0.6, 0.6, 0.3);
        Synth.FadeEdges(buffer);
        Synth.Normalize(buffer, 0.6f);
        return buffer;
    }

    /// <summary>A short, low, falling tone, muted rather than harsh.</summary>
    public static float[] WrongDispatch()
    {
        const double length = 0.65;
        var buffer = Synth.Seconds(length);
        Synth.Sweep(buffer, t => 180 + 120 * Math.Exp(-t / 0.22), LowTone, 1.0, loop: false);
        var soften = Biquad.LowPass(1400);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double envelope = Synth.Ease(t / 0.012) * Math.Exp(-t / 0.45) * Synth.Ease((length - t) / 0.16);
            buffer[i] = soften.Process((float)(buffer[i] * envelope));
        }
        Synth.FadeEdges(buffer);
        Synth.Normalize(buffer, 0.55f);
        return buffer;
    }

    /// <summary>A warm little fanfare: G4 C5 E5 rising to a held G5 over a C major chord, with a bell on top.</summary>
    public static float[] DayComplete()
    {
        var buffer = Synth.Seconds(2.8);
        double[] pickup = [392.0, 523.25, 659.26];
        for (int n = 0; n < pickup.Length; n++) Synth.Note(buffer, n * 0.18, 0.2, pickup[n], Brass, 0.02, 0.05, 0.5, 0.55);
        Synth.Note(buffer, 0.54, 2.2, 783.99, Brass, 0.03, 0.9, 1.4, 0.6);
        foreach (double f in new[] { 523.25, 659.26, 261.63, 130.81 })
            Synth.Note(buffer, 0.54, 2.0, f, Brass, 0.05, 0.9, 1.6, 0.3);
        Synth.Note(buffer, 0.56, 1.8, 1046.5, Bell, 0.004, 0.8, 0.7, 0.3);
        Synth.Note(buffer, 0.84, 1.6, 1318.5, Bell, 0.004, 0.8, 0.6, 0.18);
        var warm = Biquad.LowPass(3200);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = warm.Process(buffer[i]);
        Synth.FadeEdges(buffer);
        Synth.Normalize(buffer, 0.6f);
        return buffer;
    }

    internal static void AddNoiseBurst(float[] buffer, double start, double length, Biquad filter, double level, ulong seed)
    {
        var noise = new Noise(seed);
        int first = Synth.SampleCount(start);
        int count = Synth.SampleCount(length);
        for (int j = 0; j < count && first + j < buffer.Length; j++)
        {
            double envelope = Synth.Ease(j / (0.001 * Synth.Rate)) * Math.Exp(-j / (0.002 * Synth.Rate)) * Synth.Ease((count - 1.0 - j) / (0.002 * Synth.Rate));
            buffer[first + j] += (float)(filter.Process(noise.Bipolar()) * envelope * level);
        }
    }
}
