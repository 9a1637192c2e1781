/*
 * Checks the synthesized sound bank by measuring its samples, with no sound played. The theories
 * take their clip names from the shared bank, so a clip added to it is covered at once, as a loop
 * or as a one-shot. Signal supplies the level and a rough pitch track, and Siren condenses a pitch
 * track into the few figures by which the sirens are compared. The limits describe what a listener
 * would notice, such as clicks, gaps and pitch movement, so a retuned sound can pass as long as it
 * stays within them.
 */
using DispatchDesk.Game.Assets;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Desk;
using DispatchDesk.Platform.Audio;
using Xunit;
using S = DispatchDesk.Game.Audio.All_Intrection_Sounds;
using T = DispatchDesk.Game.Audio.BG_All_Audio_Clips;

namespace DispatchDesk.Game.Tests.Assets;

/// <summary>The synthesized sounds: that every sound the game plays exists, that synthesis repeats itself exactly,
/// and that the clips are pleasant to loop and to hear.</summary>
public class SoundBankTests
{
    private static SoundBank Bank => SoundBank.Shared;

    public static TheoryData<string> LoopNames => new(SoundBank.Shared.Clips.Where(c => SoundBank.Shared.IsLoop(c)).Select(c => c.Name));

    public static TheoryData<string> OneShotNames => new(SoundBank.Shared.Clips.Where(c => !SoundBank.Shared.IsLoop(c)).Select(c => c.Name));

    public static TheoryData<string> AllNames => new(SoundBank.Shared.Clips.Select(c => c.Name));

    /// <summary>
    /// Throws if two clips share a name; the first test checks that the names are distinct.
    /// </summary>
    private static AudioClip Named(string name) => Bank.Clips.Single(c => c.Name == name);

    [Fact]
    public void Every_sound_the_game_plays_has_a_clip_named_after_it_and_the_others_have_none()
    {
        // The sounds that must loop. Any other interaction clip must not, because the comparison
        // below fails in both directions.
        string[] looping = ["Typing", "IncomingCall", "OutgoingRing", "SirenAmbulance", "SirenFirefighter", "SirenPolice"];
        foreach (var sound in Enum.GetValues<S>())
        {
            var clip = Bank.Interaction(sound);
            if (sound is S.None or S.NoiseInBG1 or S.NoiseInBG2)
            {
                Assert.Null(clip);
                continue;
            }
            Assert.True(clip is not null, $"{sound} has no clip");
            Assert.Equal(sound.ToString(), clip!.Name);
            Assert.True(looping.Contains(clip.Name) == Bank.IsLoop(clip), $"{sound} loops as its callers play it");
        }
        foreach (var track in Enum.GetValues<T>())
        {
            var clip = Bank.Music(track);
            Assert.Equal(track is not (T.None or T.OT_BG), clip is not null);
            if (clip is not null) Assert.True(Bank.IsLoop(clip) && clip.Name == track.ToString(), $"{track} is a loop named after it");
        }
        foreach (var tap in Enum.GetValues<All_UI_Sounds>()) Assert.Equal(tap.ToString(), Bank.Tap(tap)?.Name);
        Assert.True(Bank.IsLoop(Bank.OfficeNoise));
        Assert.Equal(SoundBank.OfficeNoiseName, Bank.OfficeNoise.Name);
        Assert.All(Bank.Clips, c => Assert.Equal(AudioClip.DefaultSampleRate, c.SampleRate));
        Assert.Equal(Bank.Clips.Count, Bank.Clips.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Two_builds_give_the_same_samples()
    {
        // Build makes a new bank to set against the shared one. Any unseeded randomness in the
        // synthesis would show as a difference here.
        var again = SoundBank.Build();

        // Comparing the names in order first also proves equal counts, so the loop below pairs the
        // same clips and cannot run past the end.
        Assert.Equal(Bank.Clips.Select(c => c.Name), again.Clips.Select(c => c.Name));
        for (int i = 0; i < Bank.Clips.Count; i++)
            Assert.True(Bank.Clips[i].Samples.SequenceEqual(again.Clips[i].Samples), $"{Bank.Clips[i].Name} differs between builds");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Each_clip_peaks_in_the_comfortable_range_and_is_not_silent(string name)
    {
        var signal = new Signal(Named(name).Samples);

        Assert.InRange(signal.Peak, 0.4f, 0.75f);
        // The peak alone would let through a clip with one loud click in silence; the RMS asks for
        // sound over its length.
        Assert.True(signal.Rms > 0.02, $"{name} is close to silent (RMS {signal.Rms:0.0000})");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Each_loops_last_sample_runs_smoothly_into_its_first(string name)
    {
        var s = Named(name).Samples.ToArray();
        int n = s.Length;
        // Wraps the index in both directions, as looped playback does: At(n) is the first sample
        // and At(-1) the last.
        float At(int i) => s[((i % n) + n) % n];
        float Step(int i) => Math.Abs(At(i + 1) - At(i));
        // The second difference, which is zero on a straight line. It finds a kink in the slope
        // even where the two sides of the seam meet at the same level.
        float Bend(int i) => Math.Abs(At(i + 1) - 2 * At(i) + At(i - 1));
        // The steps and bends on either side of the seam, but not across it.
        var near = Enumerable.Range(-10, 20).Where(o => o is not (-1 or 0)).Select(o => n - 1 + o).ToList();
        float usualStep = near.Max(Step), usualBend = near.Max(Bend);

        // Step(n - 1) is the jump from the last sample to the first. The limit scales with the
        // clip's own movement near the seam, and the small constant keeps it above zero where the
        // wave is almost flat.
        Assert.True(Step(n - 1) <= 1.5f * usualStep + 1e-4f, $"{name}: the seam steps {Step(n - 1):0.0000}, around it {usualStep:0.0000}");
        Assert.True(Bend(n - 1) <= 1.5f * usualBend + 1e-4f, $"{name}: the seam bends {Bend(n - 1):0.0000}, around it {usualBend:0.0000}");
        Assert.True(Bend(n) <= 1.5f * usualBend + 1e-4f, $"{name}: after the seam it bends {Bend(n):0.0000}, around it {usualBend:0.0000}");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void Each_one_shot_starts_and_ends_on_silence_with_soft_edges(string name)
    {
        var s = Named(name).Samples;
        int edge = AudioClip.DefaultSampleRate / 2000;   // half a millisecond

        Assert.True(Math.Abs(s[0]) < 1e-3f && Math.Abs(s[^1]) < 1e-3f, $"{name} starts at {s[0]} and ends at {s[^1]}");
        for (int i = 1; i <= edge; i++)
        {
            Assert.True(Math.Abs(s[i]) <= 0.1f, $"{name} is at {s[i]:0.000} {i} samples in: its attack clicks");
            // Index ^(i + 1) mirrors s[i]: for i = 1 it is the sample before the last one.
            Assert.True(Math.Abs(s[^(i + 1)]) <= 0.1f, $"{name} is at {s[^(i + 1)]:0.000} {i} samples before its end: its release clicks");
        }
    }

    [Fact]
    public void A_call_back_rings_out_twice_in_quick_succession_then_waits_through_one_ring_out()
    {
        var ring = Bank.Interaction(S.OutgoingRing)!;
        var signal = new Signal(ring.Samples);
        // Whole samples per millisecond, rounded down: a rate of 44100 gives 44, so late positions
        // fall slightly early. The windows below keep a distance from the edges of the rings that
        // absorbs this.
        int ms = ring.SampleRate / 1000;

        // One pass of the loop must last as long as the call card's ring, to three decimals, or
        // sound and card would drift apart.
        Assert.Equal(CallCard.RingSeconds, ring.Length, 3);
        Assert.True(signal.RmsOf(20 * ms, 380 * ms) > 0.2, "the first ring sounds");
        Assert.True(signal.RmsOf(440 * ms, 560 * ms) < 0.01, "the rings are apart");
        Assert.True(signal.RmsOf(620 * ms, 980 * ms) > 0.2, "the second ring sounds");
        Assert.True(signal.RmsOf(1100 * ms, 3000 * ms) < 0.001, "the pair is followed by quiet");
        // 400 and 450 Hz together beat 50 times a second, a ring-out's burr rather than a ringer's trill.
        var pitch = signal.PitchTrack(0.02, 50 * ms, 350 * ms);
        // Two equally strong tones cross zero at about their mean rate, (400 + 450) / 2 = 425.
        // Windows on a beat's quiet point can read differently, so more than half of them is
        // enough.
        Assert.True(pitch.Count(p => Math.Abs(p - 425) < 40) > pitch.Count / 2, $"it rings at about 425 Hz: {string.Join(", ", pitch.Take(8).Select(p => p.ToString("0")))}");
    }

    [Fact]
    public void The_phone_rings_with_two_alternating_tones_for_two_seconds_then_pauses_for_two()
    {
        var ring = Bank.Interaction(S.IncomingCall)!;
        var signal = new Signal(ring.Samples);
        int second = ring.SampleRate;

        Assert.Equal(4f, ring.Length, 3);
        Assert.True(signal.RmsOf(0, 2 * second) > 0.2, "it rings in the first two seconds");
        // Exactly zero means that each sample in the range is zero. The 2205 samples skipped, 50
        // ms at a rate of 44100, leave room for the last tone to fade.
        Assert.Equal(0.0, signal.RmsOf(2 * second + 2205, 4 * second));
        var pitch = signal.PitchTrack(0.02, second / 10, second * 19 / 10);
        // Alternating tones share the windows between them, and a window across a change may match
        // neither, so each tone needs only a quarter. The bands, 740 to 860 and 940 to 1060 Hz, do
        // not overlap.
        Assert.True(pitch.Count(p => Math.Abs(p - 800) < 60) > pitch.Count / 4, "the low tone is there");
        Assert.True(pitch.Count(p => Math.Abs(p - 1000) < 60) > pitch.Count / 4, "the high tone is there");
    }

    [Fact]
    public void The_three_sirens_are_told_apart_by_how_their_pitch_moves()
    {
        var ambulance = Siren(S.SirenAmbulance);
        var fire = Siren(S.SirenFirefighter);
        var police = Siren(S.SirenPolice);

        // Police yelps several times a second, the ambulance swaps tones about once a second, the fire engine wails slowly.
        Assert.True(police.SwingsPerSecond > 2 * ambulance.SwingsPerSecond, $"police {police.SwingsPerSecond:0.00}/s, ambulance {ambulance.SwingsPerSecond:0.00}/s");
        // Together with the check above, this puts the police siren at more than four times the
        // fire engine's rate.
        Assert.True(ambulance.SwingsPerSecond > 2 * fire.SwingsPerSecond, $"ambulance {ambulance.SwingsPerSecond:0.00}/s, fire {fire.SwingsPerSecond:0.00}/s");
        // The ambulance jumps between two tones; the fire engine glides through everything between its ends.
        Assert.True(ambulance.ShareBetween < 0.1, $"ambulance between its tones {ambulance.ShareBetween:P0} of the time");
        // An even glide spends about half its time in the middle half of its range, while a jump
        // between two tones spends almost none there.
        Assert.True(fire.ShareBetween > 0.25, $"fire between its ends {fire.ShareBetween:P0} of the time");
        Assert.InRange(ambulance.Low, 600, 700);
        Assert.InRange(ambulance.High, 820, 920);
        Assert.True(fire.High - fire.Low > 600, $"the wail spans {fire.Low:0}–{fire.High:0} Hz");
        Assert.True(police.High - police.Low > 500, $"the yelp spans {police.Low:0}–{police.High:0} Hz");
    }

    /// <summary>
    /// Low and High are the ends of the pitch range in Hz without its outliers. SwingsPerSecond
    /// counts crossings of the middle in either direction, so one full rise and fall makes two.
    /// ShareBetween is the part of the measured windows, from 0 to 1, that lies in the middle half
    /// of the range.
    /// </summary>
    private sealed record SirenPitch(double Low, double High, double SwingsPerSecond, double ShareBetween);

    private static SirenPitch Siren(S sound)
    {
        var clip = Bank.Interaction(sound)!;
        // Two passes of the loop, as it is heard.
        var twice = new float[clip.SampleCount * 2];
        clip.Samples.CopyTo(twice);
        // The second copy brings the seam into the track, so a swing that happens where the loop
        // restarts is counted too.
        clip.Samples.CopyTo(twice.AsSpan(clip.SampleCount));
        const double window = 0.02;
        var pitch = new Signal(twice).PitchTrack(window, 0, twice.Length);
        var sorted = pitch.Order().ToList();
        // Drops about 2% of the windows at each end, so a few misread ones do not stretch the
        // range: of 200 sorted values it takes those at index 4 and 195.
        double low = sorted[sorted.Count / 50], high = sorted[sorted.Count - 1 - sorted.Count / 50];
        // With tones at 650 and 870 Hz the middle is 760 and the quarter 55, so pitches between
        // 705 and 815 count as in between.
        double middle = (low + high) / 2, quarter = (high - low) / 4;
        int swings = 0;
        for (int i = 1; i < pitch.Count; i++)
            if ((pitch[i - 1] < middle) != (pitch[i] < middle)) swings++;
        double between = pitch.Count(p => Math.Abs(p - middle) < quarter) / (double)pitch.Count;
        // The time is that of the windows that gave a pitch; windows without one are left out of
        // it.
        return new SirenPitch(low, high, swings / (pitch.Count * window), between);
    }
}

/// <summary>Measurements of a mono clip: level and a rough pitch track from zero crossings.</summary>
internal sealed class Signal
{
    private readonly float[] _s;

    /// <summary>
    /// Copies the samples, since a span cannot be kept in a field of a class.
    /// </summary>
    public Signal(ReadOnlySpan<float> samples) => _s = samples.ToArray();

    public float Peak => _s.Max(Math.Abs);

    public double Rms => RmsOf(0, _s.Length);

    /// <summary>
    /// The end is exclusive. Squares are summed as doubles to keep precision over long clips, and
    /// an empty range gives 0, as the divisor is at least 1.
    /// </summary>
    public double RmsOf(int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += _s[i] * (double)_s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    /// <summary>The frequency in each window of <paramref name="seconds"/>, from its upward zero crossings.</summary>
    public List<double> PitchTrack(double seconds, int from, int to)
    {
        int window = (int)(seconds * AudioClip.DefaultSampleRate);
        var track = new List<double>();
        // Windows do not overlap, and a remainder shorter than a window at the end is ignored.
        for (int start = from; start + window <= to; start += window)
        {
            int first = -1, last = -1, count = 0;
            for (int i = start + 1; i < start + window; i++)
            {
                // Only a step from below zero to zero or above counts, which happens once per
                // cycle of a plain tone. Digital silence never qualifies.
                if (_s[i - 1] >= 0 || _s[i] < 0) continue;
                if (first < 0) first = i;
                last = i;
                count++;
            }
            // Measures whole cycles between the first and last crossing: crossings at 50, 150 and
            // 250 are two cycles in 200 samples, 441 Hz at a rate of 44100. A window with fewer
            // than two crossings adds no entry, so a position in the list is not a point in time.
            if (count >= 2) track.Add((count - 1) * (double)AudioClip.DefaultSampleRate / (last - first));
        }
        return track;
    }
}
