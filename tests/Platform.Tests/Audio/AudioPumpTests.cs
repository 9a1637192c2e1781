/*
 * Checks how AudioPump turns elapsed seconds into whole samples rendered by the mixer and
 * submitted to an output. Fractions of a sample must carry over from frame to frame, so the total
 * depends on the time that passed and not on how it was split. A recording output is used where
 * the samples themselves matter, a silent one where counts and peak are enough.
 */
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>Turning elapsed real time into samples, and the silent output.</summary>
public class AudioPumpTests
{
    /// <summary>
    /// Every row adds up to one second. The frames are worth from 6300 samples (1/7 s) down to half
    /// a sample (1/88200 s), where a single frame cannot yield a whole sample by itself.
    /// </summary>
    public static TheoryData<string, double[]> OneSecond => new()
    {
        { "sixty float frames of 1/60 s", Enumerable.Repeat((double)(1f / 60f), 60).ToArray() },
        { "uneven frames", [0.013, 0.0171, 0.2, 0.3339, 0.07, 0.366] },
        { "seven frames of 1/7 s", Enumerable.Repeat(1.0 / 7, 7).ToArray() },
        { "a thousand frames of 1 ms", Enumerable.Repeat(0.001, 1000).ToArray() },
        { "frames of half a sample", Enumerable.Repeat(1.0 / 88200, 88200).ToArray() },
    };

    [Theory]
    [MemberData(nameof(OneSecond))]
    public void One_second_however_split_renders_44100_samples_with_no_gap_or_repeat(string what, double[] frames)
    {
        // The clip lasts exactly one second, so the output must equal it sample for sample; a gap
        // or repeat at a frame boundary would shift the rest.
        var clip = Clips.LongRamp(44100);
        using var world = new AudioWorld(() =>
        {
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
        });
        var output = new RecordingOutput();
        var pump = new AudioPump(world.Mixer, output);

        foreach (double frame in frames) pump.Pump(frame);

        Assert.Equal(44100, pump.SamplesRendered);
        Assert.True(clip.Samples.SequenceEqual(output.Samples.ToArray()), $"{what}: the samples heard are not the clip once through");
    }

    [Fact]
    public void Ten_minutes_of_frames_worth_fractional_samples_do_not_drift()
    {
        using var world = new AudioWorld(() => { });
        var output = new SilentAudioOutput();
        var pump = new AudioPump(world.Mixer, output);

        // 918.75 samples a frame: dropping the fraction would lose 21,600 samples.
        for (int frame = 0; frame < 28800; frame++) pump.Pump(1.0 / 48);

        Assert.Equal(26_460_000, output.SamplesSubmitted);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_time_that_is_not_a_positive_number_renders_nothing_and_owes_nothing(double elapsed)
    {
        using var world = new AudioWorld(() => { });
        var output = new SilentAudioOutput(48000);
        var pump = new AudioPump(world.Mixer, output);

        pump.Pump(elapsed);
        Assert.Equal(0, output.SamplesSubmitted);

        // Half a second at 48000 Hz is 24000 samples. Had the -1 row been carried as a debt, this
        // pump would fall short.
        pump.Pump(0.5);
        Assert.Equal(24000, output.SamplesSubmitted);
    }

    [Fact]
    public void The_silent_output_keeps_the_peak_level_it_was_given()
    {
        var output = new SilentAudioOutput();

        output.Submit([0.25f, -0.75f, 0.5f]);
        Assert.Equal(3, output.SamplesSubmitted);
        // The peak is taken on magnitude, so -0.75 counts as 0.75.
        Assert.Equal(0.75f, output.Peak);

        // Resetting clears the peak but not the running count, which goes on from 3 to 4.
        output.ResetPeak();
        output.Submit([0.125f]);
        Assert.Equal(4, output.SamplesSubmitted);
        Assert.Equal(0.125f, output.Peak);
    }
}
