/*
 * Plays AudioSource components in an AudioWorld and compares the rendered samples exactly, which
 * works because the clips and volumes are binary fractions. SpeakerWorld builds a world with one
 * source holding the four-sample ramp, and Run turns a script into calls on that source and
 * collects what its render steps give. The two script theories use that pair. The tests of
 * summing, resampling and duration build worlds of their own and leave PlayOnAwake at its default,
 * so their sources start without a call to Play.
 */
using System.Globalization;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>Voice rules heard through the mixer. A script drives one live source whose clip is the ramp 0.125, 0.25,
/// 0.375, 0.5 and whose one-shot is three samples of 0.25; <c>rN</c> renders N samples at the clip's rate.</summary>
public class MixerTests
{
    /// <summary>
    /// One sample shorter than the ramp, so that a script can hear the one-shot end while the clip
    /// still sounds.
    /// </summary>
    private static readonly AudioClip Shot = Clips.Constant("Shot", 0.25f, 3);
    /// <summary>
    /// Would add 0.0625 to the mix if assigning it also started it. The script that assigns it
    /// expects 0.25, the one-shot alone.
    /// </summary>
    private static readonly AudioClip Other = Clips.Constant("Other", 0.0625f, 8);

    /// <summary>
    /// In the pause script, the first r2 hears 0.125 and 0.25. After the pause the one-shot sounds
    /// alone for two samples of 0.25. After unpause its third sample falls on the ramp's third,
    /// 0.375 + 0.25 = 0.625, and then the ramp ends alone at 0.5.
    /// </summary>
    public static TheoryData<string, string, float[]> Scripts => new()
    {
        { "a one-shot plays over the clip and the samples add", "play shot r5", [0.375f, 0.5f, 0.625f, 0.5f, 0f] },
        { "Play restarts the clip from the top and leaves one-shots alone", "play r2 shot play r4", [0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.5f] },
        { "Stop ends the clip and every one-shot, and Play then starts from the top", "play r1 shot r1 stop r2 play r1", [0.125f, 0.5f, 0f, 0f, 0.125f] },
        { "Pause holds the clip while one-shots go on, UnPause continues from the same sample", "play r2 pause shot r2 unpause r2", [0.125f, 0.25f, 0.25f, 0.25f, 0.625f, 0.5f] },
        { "UnPause does not start a stopped clip", "pause unpause r1", [0f] },
        { "a looping clip wraps without a gap", "loop play r10", [0.125f, 0.25f, 0.375f, 0.5f, 0.125f, 0.25f, 0.375f, 0.5f, 0.125f, 0.25f] },
        { "a loop wraps without a gap across render calls", "loop play r3 r3 r3", [0.125f, 0.25f, 0.375f, 0.5f, 0.125f, 0.25f, 0.375f, 0.5f, 0.125f] },
        { "Loop turned off mid-clip lets the clip end", "loop play r2 noloop r4", [0.125f, 0.25f, 0.375f, 0.5f, 0f, 0f] },
        { "Loop turned on mid-clip wraps at its end", "play r2 loop r4", [0.125f, 0.25f, 0.375f, 0.5f, 0.125f, 0.25f] },
        { "a clip that does not loop ends", "play r6", [0.125f, 0.25f, 0.375f, 0.5f, 0f, 0f] },
        { "one-shots never loop", "loop shot r4", [0.25f, 0.25f, 0.25f, 0f] },
        { "volume 0.5 halves the clip", "vol=0.5 play r2", [0.0625f, 0.125f] },
        { "a volume change is heard at once", "play r1 vol=0.5 r1", [0.125f, 0.125f] },
        { "one-shots play at Volume x scale and follow volume changes", "vol=0.5 shot*0.5 r1 vol=1 r1", [0.0625f, 0.125f] },
        { "a negative scale counts as 0", "play shot*-1 r1", [0.125f] },
        { "assigning another clip stops the main voice but not one-shots", "play shot r1 other r2", [0.375f, 0.25f, 0.25f] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_renders_the_expected_samples(string what, string script, float[] expected)
    {
        using var world = SpeakerWorld(out var source);
        var heard = Run(world, source, script);
        Assert.True(expected.SequenceEqual(heard), $"{what}: heard [{string.Join(", ", heard)}]");
    }

    /// <summary>
    /// IsPlaying is true while either the clip or a one-shot sounds, but Time follows the clip
    /// alone: "shot r2" leaves it at 0, and a pause keeps it at 2. "loop play r8" is two full
    /// passes of four samples, so Time is back at 0 with the clip still playing, while "play r4"
    /// reaches the end, stops and reads 0 as well.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false, 0)]
    [InlineData("play r2", true, true, false, 2)]
    [InlineData("play r4", false, false, false, 0)]
    [InlineData("loop play r8", true, true, false, 0)]
    [InlineData("play r2 pause", false, false, false, 2)]
    [InlineData("play r2 pause shot", true, false, true, 2)]
    [InlineData("play r2 pause unpause r1", true, true, false, 3)]
    [InlineData("play shot r1 stop", false, false, false, 0)]
    [InlineData("shot r2", true, false, true, 0)]
    [InlineData("shot r3", false, false, false, 0)]
    public void IsPlaying_and_Time_follow_the_voices(string script, bool playing, bool rampSounds, bool shotSounds, int timeInSamples)
    {
        using var world = SpeakerWorld(out var source);
        Run(world, source, script);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(rampSounds, world.Mixer.IsPlaying("Ramp"));
        Assert.Equal(shotSounds, world.Mixer.IsPlaying("Shot"));
        Assert.Equal((float)(timeInSamples / 44100.0), source.Time);
    }

    /// <summary>
    /// 0.75 + 0.75 = 1.5 is held at 1 and its negative at -1, while 0.75 - 0.25 = 0.5 lies within
    /// the range and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.75f, 1f)]
    [InlineData(-0.75f, -0.75f, -1f)]
    [InlineData(0.75f, -0.25f, 0.5f)]
    public void Sources_add_up_and_the_sum_is_clamped(float first, float second, float expected)
    {
        using var world = new AudioWorld(() =>
        {
            new SceneObject("A").AddComponent<AudioSource>().Clip = Clips.Constant("A", first, 4);
            new SceneObject("B").AddComponent<AudioSource>().Clip = Clips.Constant("B", second, 4);
        });

        Assert.Equal(2, world.Mixer.Sources.Count);
        Assert.Equal(new[] { expected, expected }, world.Render(2));
    }

    /// <summary>
    /// The clip advances by its rate / 44100 per output sample. At 22050 that is half a sample, and
    /// positions in between are interpolated: halfway from 0.125 to 0.25 is 0.1875. Position 3.5
    /// has no sample after it, so a clip that ends holds 0.5, while a loop blends into its first
    /// sample, (0.5 + 0.125) / 2 = 0.3125. At 88200 the step is 2, and just 0.125 and 0.375 are
    /// heard.
    /// </summary>
    [Theory]
    [InlineData(22050, false, new[] { 0.125f, 0.1875f, 0.25f, 0.3125f, 0.375f, 0.4375f, 0.5f, 0.5f, 0f })]
    [InlineData(22050, true, new[] { 0.125f, 0.1875f, 0.25f, 0.3125f, 0.375f, 0.4375f, 0.5f, 0.3125f, 0.125f })]
    [InlineData(88200, false, new[] { 0.125f, 0.375f, 0f })]
    public void A_clip_at_another_rate_is_stepped_through_at_the_ratio_of_the_rates(int clipRate, bool loop, float[] expected)
    {
        using var world = new AudioWorld(() =>
        {
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = Clips.Ramp(clipRate);
            source.Loop = loop;
        });

        Assert.Equal(expected, world.Render(expected.Length));
    }

    [Fact]
    public void A_resampled_clip_keeps_its_duration()
    {
        AudioSource source = null!;
        using var world = new AudioWorld(() =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = new AudioClip("Second", Enumerable.Repeat(0.25f, 48000).ToArray(), 48000);
        });

        // One second of clip is 44100 output samples. This stops one short of it and the next
        // render goes one past, which leaves room for rounding in the step of 48000 / 44100.
        world.Render(44099);
        Assert.True(source.IsPlaying);
        world.Render(2);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A lambda cannot assign an out parameter, so the source passes through a local that the
    /// world's callback fills before the constructor returns. The caller owns the world and must
    /// dispose it.
    /// </summary>
    private static AudioWorld SpeakerWorld(out AudioSource source)
    {
        AudioSource made = null!;
        var world = new AudioWorld(() =>
        {
            made = new SceneObject("Speaker").AddComponent<AudioSource>();
            made.Clip = Clips.Ramp();
            made.PlayOnAwake = false;
        });
        source = made;
        return world;
    }

    /// <summary>
    /// Time moves on in the r steps alone, so the calls between two of them take effect at the same
    /// sample. An empty script runs no step and returns an empty list.
    /// </summary>
    private static List<float> Run(AudioWorld world, AudioSource source, string script)
    {
        var heard = new List<float>();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "play": source.Play(); break;
                case "stop": source.Stop(); break;
                case "pause": source.Pause(); break;
                case "unpause": source.UnPause(); break;
                case "loop": source.Loop = true; break;
                case "noloop": source.Loop = false; break;
                case "shot": source.PlayOneShot(Shot); break;
                case "other": source.Clip = Other; break;
                case var s when s.StartsWith("shot*", StringComparison.Ordinal): source.PlayOneShot(Shot, Number(s[5..])); break;
                case var s when s.StartsWith("vol=", StringComparison.Ordinal): source.Volume = Number(s[4..]); break;
                // Comes after the exact words and prefixes, and takes whatever else begins with r,
                // so a misspelt step such as "rx" fails in int.Parse and not as an unknown step.
                // Empty entries are removed by the split, so s[0] exists.
                case var s when s[0] == 'r': heard.AddRange(world.Render(int.Parse(s[1..], CultureInfo.InvariantCulture))); break;
                default: throw new ArgumentException($"Unknown step '{step}'");
            }
        }
        return heard;
    }

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
