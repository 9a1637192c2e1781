/*
 * Checks how an AudioSource starts, stops and restarts its voices as its component, its object or
 * a parent changes state. Each test builds a scene inside AudioWorld, which starts it with the
 * host's own pumping off, so sound advances only when the test renders or pumps. Known clips make
 * the output readable: a ramp reveals the playback position, and a constant level reveals whether
 * a voice is present. Warnings are read from the world's log.
 */
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>How a source's voices follow its lifecycle, and its checked inputs.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples this outlasts the few samples rendered in these tests, so silence means that
    /// the voice was stopped and not that the clip ran out.
    /// </summary>
    private static readonly AudioClip Shot = Clips.Constant("Shot", 0.25f, 1000);

    [Fact]
    public void A_new_source_plays_its_clip_as_the_scene_loads()
    {
        bool playOnAwakeWhenAdded = false;
        AudioSource source = null!;
        using var world = new AudioWorld(() =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            playOnAwakeWhenAdded = source.PlayOnAwake;
            // The clip is set after the component is added and is still heard, so playback begins
            // when the scene starts and not inside AddComponent.
            source.Clip = Clips.LongRamp(1000);
        });

        Assert.True(playOnAwakeWhenAdded);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { source }, world.Mixer.Sources);
        // The ramp climbs by 1/65536 a sample from 0, so these two values show that playback began
        // at the first sample.
        Assert.Equal(new[] { 0f, 1 / 65536f }, world.Render(2));
    }

    [Theory]
    [InlineData("object", true)]
    [InlineData("object", false)]
    [InlineData("parent", true)]
    [InlineData("parent", false)]
    [InlineData("source", true)]
    [InlineData("source", false)]
    public void Going_down_silences_every_voice_and_only_PlayOnAwake_brings_the_clip_back_from_the_top(string what, bool playOnAwake)
    {
        SceneObject parent = null!;
        AudioSource source = null!;
        using var world = new AudioWorld(() =>
        {
            parent = new SceneObject("Desk");
            var speaker = new SceneObject("Speaker");
            speaker.Transform.SetParent(parent.Transform);
            source = speaker.AddComponent<AudioSource>();
            source.Clip = Clips.LongRamp(1000);
            source.PlayOnAwake = playOnAwake;
        });
        // Started by hand when PlayOnAwake is off, so the clip is playing in every row before the
        // source goes down.
        if (!playOnAwake) source.Play();
        source.PlayOneShot(Shot);
        // Moves the clip three samples in; otherwise a resumed clip could not be told from one
        // restarted at the top.
        world.Render(3);

        Set(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Mixer.Sources);
        Assert.False(world.Mixer.IsPlaying("Shot"));
        Assert.Equal(new[] { 0f }, world.Render(1));

        Set(true);
        Assert.Equal(playOnAwake, source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // The source rejoins the mixer even when PlayOnAwake is off and nothing plays: membership
        // follows being live, not being audible.
        Assert.Equal(new[] { source }, world.Mixer.Sources);
        // The one-shot's 0.25 must not be in what is heard.
        Assert.Equal(playOnAwake ? new[] { 0f, 1 / 65536f } : new[] { 0f, 0f }, world.Render(2));

        // Takes the source down or up in the way the row names: through its own object, its
        // parent, or the component's Enabled flag.
        void Set(bool up)
        {
            switch (what)
            {
                case "object": source.SceneObject.SetActive(up); break;
                case "parent": parent.SetActive(up); break;
                default: source.Enabled = up; break;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_of_a_playing_source_has_voices_of_its_own(bool playOnAwake)
    {
        AudioSource original = null!;
        using var world = new AudioWorld(() =>
        {
            original = new SceneObject("Speaker").AddComponent<AudioSource>();
            original.Clip = Clips.LongRamp(1000);
            original.PlayOnAwake = playOnAwake;
            original.Volume = 0.5f;
        });
        original.Play();
        original.PlayOneShot(Shot);
        world.Render(3);

        // Settings such as the clip and volume are copied, but playback is not: the copy plays
        // only if PlayOnAwake is set, and from time 0, while the original stays three samples in.
        var copy = Scenes.Instantiate(original);

        Assert.Equal(new[] { original, copy }, world.Mixer.Sources);
        Assert.Same(original.Clip, copy.Clip);
        Assert.Equal(0.5f, copy.Volume);
        Assert.Equal(playOnAwake, copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
        Assert.Equal((float)(3 / 44100.0), original.Time);
    }

    [Fact]
    public void A_destroyed_source_leaves_the_mix()
    {
        SceneObject speaker = null!;
        using var world = new AudioWorld(() =>
        {
            speaker = new SceneObject("Speaker");
            speaker.AddComponent<AudioSource>().Clip = Shot;
        });

        EngineObject.Destroy(speaker);
        // The mix is inspected only after a step, by which time the destruction must have taken
        // effect.
        world.World.Step();

        Assert.Empty(world.Mixer.Sources);
        Assert.Equal(new[] { 0f }, world.Render(1));
    }

    [Fact]
    public void PlayOneShot_leaves_Clip_alone_and_a_null_clip_only_warns()
    {
        AudioSource source = null!;
        using var world = new AudioWorld(() => source = new SceneObject("Speaker").AddComponent<AudioSource>());
        // A source with no clip is the usual one-shot player, so playing on awake without one is not a fault.
        Assert.DoesNotContain(world.LogBook.Tail(), e => e.Level >= LogLevel.Warning);

        var ramp = Clips.Ramp();
        // The scene has already started, so assigning a clip now does not play it. The render
        // below must then hold the one-shot's 0.25 alone, with no ramp added.
        source.Clip = ramp;
        source.PlayOneShot(Shot);
        source.PlayOneShot(null);

        Assert.Same(ramp, source.Clip);
        Assert.True(world.LogBook.Contains("PlayOneShot was called with a null clip on 'Speaker'", LogLevel.Warning));
        Assert.False(world.Mixer.IsPlaying("Ramp"));
        Assert.Equal(new[] { 0.25f, 0.25f }, world.Render(2));
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("PlayOneShot")]
    public void Playing_a_source_that_is_not_live_warns_and_plays_nothing(string call)
    {
        AudioSource source = null!;
        using var world = new AudioWorld(() =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = Shot;
            source.PlayOnAwake = false;
        });
        source.Enabled = false;

        if (call == "Play") source.Play();
        else source.PlayOneShot(Shot);
        // Enabled again before the checks, so a call that had been remembered rather than ignored
        // would be heard now. PlayOnAwake is off, so enabling starts nothing by itself.
        source.Enabled = true;

        Assert.True(world.LogBook.Contains($"{call} ignored: the audio source on 'Speaker' is disabled or inactive", LogLevel.Warning));
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { 0f }, world.Render(1));
    }

    /// <summary>
    /// NaN reads back as 0, which a plain pair of range comparisons would let through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_held_within_0_and_1(float set, float readBack)
    {
        using var world = new AudioWorld(() => { });
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();

        source.Volume = set;

        Assert.Equal(readBack, source.Volume);
    }

    [Fact]
    public void The_mix_goes_on_in_real_time_while_the_time_scale_is_0()
    {
        AudioSource source = null!;
        using var world = new AudioWorld(() =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            // 11025 samples last a quarter of a second at 44100 Hz: longer than the first ten
            // frames, shorter than all sixteen.
            source.Clip = Clips.Constant("Quarter", 0.25f, 11025);
            source.PlayOnAwake = false;
        });
        var output = new SilentAudioOutput();
        var pump = new AudioPump(world.Mixer, output);
        Clock.TimeScale = 0f;
        source.Play();

        // Pumped as the host's draw row would: by each frame's real time.
        for (int frame = 0; frame < 10; frame++)
        {
            world.World.Step();
            // Uses unscaled time because DeltaTime is 0 while the time scale is 0, and a pump fed
            // zero renders nothing.
            pump.Pump(Clock.UnscaledDeltaTime);
        }
        Assert.Equal(0f, Clock.DeltaTime);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, output.Peak);
        Assert.Equal((float)(pump.SamplesRendered / 44100.0), source.Time);
        // Ten frames of about 735 samples give 7350, with one sample of leeway either way for
        // rounding in the frame times.
        Assert.InRange(pump.SamplesRendered, 7349, 7351);

        // Six more frames bring the total to about 11760 samples, past the clip's 11025, so the
        // source must have stopped by itself.
        for (int frame = 0; frame < 6; frame++)
        {
            world.World.Step();
            pump.Pump(Clock.UnscaledDeltaTime);
        }
        Assert.False(source.IsPlaying);
    }
}
