/*
 * Checks a clip built by AudioClip.Later from a task of samples, heard through an AudioWorld whose
 * sources are set up in the callback given to its constructor. The tests hold the task themselves:
 * a TaskCompletionSource keeps it pending until SetResult, and Task.FromException hands over one
 * that has already failed. What the sources play is read from world.Render, and what went wrong
 * from world.LogBook.
 */
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>A clip handed out while its samples are still being made: played at once, it waits at its first sample
/// without holding up anything else, and once the samples are there it is heard whole, from the first to the last.</summary>
public class ClipBeingMadeTests
{
    private const int Count = 1000;

    // Sample i is i / 65536, so a mix compares exactly.
    private static float[] Ramp() => Enumerable.Range(0, Count).Select(i => i / 65536f).ToArray();

    public static TheoryData<string> Ways => new() { "as the clip", "as a one-shot", "looping" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_clip_played_before_its_samples_are_made_is_heard_whole_once_they_are(string way)
    {
        var making = new TaskCompletionSource<float[]>();
        var clip = AudioClip.Later("Ring", making.Task);
        // Its 100,000 samples outlast the 2,000 rendered below, so the hum is a steady 0.5 that
        // can be taken off the mix to leave the ring alone.
        var other = Clips.Constant("Hum", 0.5f, 100_000);
        AudioSource source = null!;
        using var world = new AudioWorld(() =>
        {
            var speaker = new SceneObject("Speaker");
            source = speaker.AddComponent<AudioSource>();
            // Playback must begin by the way under test, not by the source waking. The hum keeps
            // the default and starts without a call.
            source.PlayOnAwake = false;
            var hum = speaker.AddComponent<AudioSource>();
            hum.Clip = other;
        });
        if (way == "as a one-shot") source.PlayOneShot(clip);
        else
        {
            source.Clip = clip;
            source.Loop = way == "looping";
            source.Play();
        }

        // Still being made: silent, but playing, and the other source goes on.
        Assert.False(clip.IsReady);
        Assert.All(world.Render(700), s => Assert.Equal(0.5f, s));
        Assert.True(source.IsPlaying);
        Assert.True(world.Mixer.IsPlaying("Ring"));
        Assert.Equal(0f, source.Time);

        making.SetResult(Ramp());
        // Both 0.5 and i / 65536 are exact in a float, and so is their sum, so the subtraction
        // gives the ramp back without rounding. The 300 samples past the end tell a loop, which
        // begins the ramp again, from a clip that has ended.
        var heard = world.Render(Count + 300).Select(s => s - 0.5f).ToArray();

        Assert.Equal(Ramp(), heard.Take(Count));
        if (way == "looping")
        {
            Assert.Equal(Ramp().Take(300), heard.Skip(Count));
            Assert.True(source.IsPlaying);
        }
        else
        {
            Assert.All(heard.Skip(Count), s => Assert.Equal(0f, s));
            Assert.False(world.Mixer.IsPlaying("Ring"));
        }
        Assert.DoesNotContain(world.LogBook.Tail(), e => e.Level != LogLevel.Debug);
    }

    [Fact]
    public void Once_made_it_holds_the_samples_it_was_given()
    {
        var making = new TaskCompletionSource<float[]>();
        var clip = AudioClip.Later("Ring", making.Task);
        Assert.Equal("Ring (being made)", clip.ToString());

        making.SetResult(Ramp());

        Assert.True(clip.IsReady);
        Assert.Equal(Ramp(), clip.Samples.ToArray());
        Assert.Equal(Count, clip.SampleCount);
        Assert.Equal(Count / (float)AudioClip.DefaultSampleRate, clip.Length);
    }

    [Fact]
    public void A_clip_whose_making_failed_is_silent_ends_and_says_why_once()
    {
        var clip = AudioClip.Later("Ring", Task.FromException<float[]>(new InvalidOperationException("no oscillator")));
        AudioSource source = null!;
        using var world = new AudioWorld(() =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
        });

        Assert.All(world.Render(100), s => Assert.Equal(0f, s));
        world.Render(100);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, clip.SampleCount);
        // Two renders have passed over the failed clip by now, yet the log may hold a single
        // error.
        var error = Assert.Single(world.LogBook.Tail(), e => e.Level == LogLevel.Error);
        Assert.Contains("'Ring' could not be made: no oscillator", error.Message);
    }
}
