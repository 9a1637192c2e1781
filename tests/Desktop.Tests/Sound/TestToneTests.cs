/*
 * Measures the clip from its samples alone: one test derives length, pitch and level, the other
 * checks that both ends start and stop near zero.
 */
using DispatchDesk.Desktop.Sound;

namespace DispatchDesk.Desktop.Tests.Sound;

/// <summary>The diagnostic tone's clip: its length, its pitch, its level and its quiet ends. Pure.</summary>
public sealed class TestToneTests
{
    [Theory]
    [InlineData(2f)]
    [InlineData(0.25f)]
    public void The_clip_is_a_440_hertz_sine_at_half_scale_for_as_long_as_asked(float seconds)
    {
        var clip = TestTone.Clip(seconds);
        var samples = clip.Samples.ToArray();
        Assert.Equal((int)MathF.Round(seconds * clip.SampleRate), samples.Length);

        // A sine changes sign twice a cycle, so half the changes per second is the pitch: 440 Hz
        // for 2 s gives about 1760.
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f != samples[i] < 0f) crossings++;
        Assert.InRange(crossings / 2f / seconds, 435f, 445f);
        Assert.InRange(samples.Max(), 0.49f, 0.5f);
        // Skips the quiet start, which would pull the average down; a sine peaking at 0.5 has an
        // RMS of 0.5/√2, about 0.354.
        double rms = Math.Sqrt(samples.Skip(1000).Take(10_000).Average(s => (double)s * s));
        Assert.InRange(rms, 0.34, 0.36);
    }

    [Fact]
    public void It_fades_in_and_out_so_it_does_not_click()
    {
        var samples = TestTone.Clip(1f).Samples.ToArray();
        Assert.Equal(0f, samples[0]);
        Assert.True(MathF.Abs(samples[^1]) < 1e-6f);
        Assert.True(samples.Take(40).All(s => MathF.Abs(s) < 0.05f), "the first millisecond is nearly silent");
        Assert.True(samples.TakeLast(40).All(s => MathF.Abs(s) < 0.05f), "the last millisecond is nearly silent");
    }
}
