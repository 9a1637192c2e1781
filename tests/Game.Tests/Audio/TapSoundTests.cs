/*
 * Checks that a tap sound is looked up by its position in the clip list and played as a one-shot
 * on the right audio source. Each test calls Tapping for a small scene with a button and a
 * separate speaker, plays sounds through the component, then reads one mixed sample or the
 * sources' state. Because the clips hold constant levels, that sample tells which clips sound and
 * how many times. The caller disposes the stage it receives.
 */
using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;
using U = DispatchDesk.Game.Audio.All_UI_Sounds;

namespace DispatchDesk.Game.Tests.Audio;

/// <summary>The interface tap sounds: one-shots looked up by position, on the component's own source or a given one.</summary>
public class TapSoundTests
{
    private static readonly AudioClip Tap = Level.Clip("Tap", 1f / 16);
    private static readonly AudioClip Refused = Level.Clip("Refused", 1f / 4);

    /// <summary>
    /// The scene objects are created inside the build callback, which Start runs, so the captured
    /// locals are filled only once Start has returned.
    /// </summary>
    private static (SoundStage, UI_Sound_Behaviour, AudioSource Own, AudioSource Other) Tapping(params All_Audio_Clips_UI[] clips)
    {
        var stage = new SoundStage();
        UI_Sound_Behaviour? taps = null;
        AudioSource? other = null;
        stage.Start("Menu", () =>
        {
            var button = new SceneObject("Play Button");
            var own = button.AddComponent<AudioSource>();
            own.Clip = Refused;   // a clip of its own, which the scene start keeps from sounding by itself later
            own.PlayOnAwake = true;
            taps = button.AddComponent<UI_Sound_Behaviour>();
            taps.UI_SoundBase_Class.UI_clips = clips.ToList();
            other = new SceneObject("Speaker").AddComponent<AudioSource>();
            other.PlayOnAwake = false;
        });
        var ownSource = taps!.GetComponent<AudioSource>()!;
        // Silences anything the source began at scene start; a Refused still sounding would add
        // 1/4 to the samples the tests compare.
        ownSource.Stop();
        return (stage, taps, ownSource, other!);
    }

    [Fact]
    public void At_scene_start_the_own_source_becomes_the_tap_source_and_stops_starting_by_itself()
    {
        var (stage, taps, own, _) = Tapping(new All_Audio_Clips_UI(U.Tap_Audio, Tap));
        using var _ = stage;

        Assert.Same(own, taps.UI_SoundBase_Class.Item_Audio_Source);
        Assert.False(own.PlayOnAwake);
        // Switching the object off and on gives a play-on-awake source another chance to start, so
        // silence afterwards shows that the cleared flag holds.
        taps.SceneObject.SetActive(false);
        taps.SceneObject.SetActive(true);
        Assert.False(own.IsPlaying);
    }

    /// <summary>
    /// The float is the expected mixed level, with 0 for silence. In the third row Tap_Audio
    /// selects the first entry although it is labelled TapFalse_Audio, so Refused sounds at 1/4.
    /// </summary>
    public static TheoryData<string, All_Audio_Clips_UI[], U, float> Lookups => new()
    {
        { "the tap", [new(U.Tap_Audio, Tap), new(U.TapFalse_Audio, Refused)], U.Tap_Audio, 1f / 16 },
        { "the refusal", [new(U.Tap_Audio, Tap), new(U.TapFalse_Audio, Refused)], U.TapFalse_Audio, 1f / 4 },
        { "the entry at the value's position, whatever its label", [new(U.TapFalse_Audio, Refused)], U.Tap_Audio, 1f / 4 },
        { "nothing for a value past the list", [new(U.TapFalse_Audio, Refused)], U.TapFalse_Audio, 0f },
        { "nothing for an entry without a clip", [new(U.Tap_Audio, null)], U.Tap_Audio, 0f },
        { "nothing for a value below the list", [new(U.Tap_Audio, Tap)], (U)(-1), 0f },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Play_Sound_plays_the_entry_at_the_values_position_once_on_the_own_source(string what, All_Audio_Clips_UI[] clips, U sound, float level)
    {
        var (stage, taps, _, _) = Tapping(clips);
        using var _ = stage;

        taps.Play_Sound(sound);

        // The requested value is recorded even when the lookup finds nothing to play, and such a
        // miss logs nothing.
        Assert.Equal(sound, taps.Current_Clip);
        Assert.True(level == stage.NextSample(), what);
        Assert.Empty(stage.LogBook.Tail());
    }

    [Fact]
    public void Repeated_taps_overlap_and_leave_the_sources_own_clip_alone()
    {
        var (stage, taps, own, _) = Tapping(new All_Audio_Clips_UI(U.Tap_Audio, Tap));
        using var _ = stage;

        taps.Play_Sound(U.Tap_Audio);
        taps.Play_Sound(U.Tap_Audio);
        taps.Play_Sound(U.Tap_Audio);

        // Three voices of 1/16 add up to 3/16; a tap that cut off the one before would leave 1/16.
        Assert.Equal(3f / 16, stage.NextSample());
        Assert.Same(Refused, own.Clip);
    }

    [Fact]
    public void The_external_form_plays_on_the_given_source_only()
    {
        var (stage, taps, own, other) = Tapping(new All_Audio_Clips_UI(U.Tap_Audio, Tap), new All_Audio_Clips_UI(U.TapFalse_Audio, Refused));
        using var _ = stage;

        taps.Play_Sound_External_Audio_Source(other, U.TapFalse_Audio);

        Assert.Equal(U.TapFalse_Audio, taps.Current_Clip);
        Assert.True(other.IsPlaying);
        Assert.False(own.IsPlaying);
        // A null source must not throw, and the requested value is still recorded.
        taps.Play_Sound_External_Audio_Source(null, U.Tap_Audio);
        Assert.Equal(U.Tap_Audio, taps.Current_Clip);
    }
}
