/*
 * Tests BG_Music_Manager: which instance stays in use across scene loads, how a request changes
 * the track, and how the volume carries over. Manager builds one with a looping source and a clip
 * list, and Started puts it in a running SoundStage that the test must dispose. The manager plays
 * its authored track at its own start unless a track was requested earlier; later changes go
 * through Update_Music, AdjustVolume and the one-shot methods. Checks read the source, the
 * recorded state and the mixed samples.
 */
using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;
using T = DispatchDesk.Game.Audio.BG_All_Audio_Clips;

namespace DispatchDesk.Game.Tests.Audio;

/// <summary>The background music manager: one instance kept across scene loads, track switching and the volume.</summary>
public class MusicManagerTests
{
    /// <summary>
    /// Each clip has a level of its own, a power of two, so a mixed sample shows exactly which
    /// clips sound and at what volume.
    /// </summary>
    private static readonly AudioClip Menu = Level.Clip("Menu", 1f / 8);
    private static readonly AudioClip Loading = Level.Clip("Loading", 1f / 4);
    private static readonly AudioClip Office = Level.Clip("Office", 1f / 2);
    private static readonly AudioClip Extra = Level.Clip("Extra", 1f / 16);
    private static readonly AudioClip Sting = Level.Clip("Sting", 1f / 32);

    private static BG_Music_Manager Manager(T startTrack, string name = "Music", bool withExtraSlot = false)
    {
        var obj = new SceneObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        // Keeps the source from starting by itself, so music heard in a test was started through
        // the manager.
        source.PlayOnAwake = false;
        var manager = obj.AddComponent<BG_Music_Manager>();
        manager.Source = source;
        // A track's enum value is its position in this list. The null first slot belongs to None,
        // and the optional fifth slot to OT_BG.
        manager.Bg_clips = withExtraSlot ? [null, Menu, Loading, Office, Extra] : [null, Menu, Loading, Office];
        manager.Current_Music_State = startTrack;
        return manager;
    }

    private static (SoundStage, BG_Music_Manager) Started(T startTrack = T.MainMenu, bool withExtraSlot = false)
    {
        var stage = new SoundStage();
        BG_Music_Manager? manager = null;
        stage.Start("Home", () => manager = Manager(startTrack, withExtraSlot: withExtraSlot));
        return (stage, manager!);
    }

    [Fact]
    public void The_manager_plays_its_authored_track_at_its_scene_start_and_survives_every_later_load()
    {
        var (stage, manager) = Started(T.MainMenu);
        using var _ = stage;
        stage.Register("Gameplay", () => new SceneObject("Office"));

        Assert.Same(manager, BG_Music_Manager.instance);
        Assert.True(stage.IsPlaying(Menu));
        Assert.True(manager.Source!.Loop);

        stage.Load("Gameplay");
        stage.Step(30);

        Assert.False(manager.IsDestroyed);
        // Read before Instance, because that accessor makes a manager when there is none and so
        // could hide the loss of this one.
        Assert.Same(manager, BG_Music_Manager.instance);
        Assert.Same(manager, BG_Music_Manager.Instance);
        Assert.True(stage.IsPlaying(Menu));
    }

    [Fact]
    public void A_copy_authored_into_a_scene_loaded_later_destroys_itself_and_leaves_the_music_untouched()
    {
        var (stage, manager) = Started(T.MainMenu);
        using var _ = stage;
        BG_Music_Manager? copy = null, again = null;
        stage.Register("Gameplay", () => copy = Manager(T.GameplayAmbiantSound, "Music copy"));
        stage.Register("Home again", () => again = Manager(T.MainMenu, "Music again"));
        // A volume no track sets by itself, so a copy that changed it would be noticed.
        manager.AdjustVolume(0.5f);
        // Moves playback well past the start, so that a restart would put Time back below the
        // recorded position.
        for (int i = 0; i < 100; i++) stage.NextSample();
        float position = manager.Source!.Time;

        stage.Load("Gameplay");
        stage.NextSample();

        Assert.True(copy!.IsDestroyed);
        Assert.Same(manager, BG_Music_Manager.instance);
        Assert.Equal(T.MainMenu, manager.Current_Music_State);
        Assert.Same(Menu, manager.Source.Clip);
        Assert.Equal(0.5f, manager.Source.Volume);
        Assert.True(manager.Source.Time > position, "the menu music went on rather than restarting");

        // This copy asks for the track already playing, and it must give way just the same.
        stage.Load("Home again");
        Assert.True(again!.IsDestroyed);
        Assert.Same(manager, BG_Music_Manager.instance);
    }

    public static TheoryData<string, T, bool, string?, float, T> Requests => new()
    {
        // what, request, list with the fifth slot, track heard afterwards, volume, recorded track (menu playing at 0.5)
        { "the loading music", T.Loading, false, "Loading", 0.5f, T.Loading },
        { "the ambience, which sets 0.1", T.GameplayAmbiantSound, false, "Office", 0.1f, T.GameplayAmbiantSound },
        { "None, which stops the music", T.None, false, null, 0.5f, T.None },
        { "the fifth slot when the list has one", T.OT_BG, true, "Extra", 0.5f, T.OT_BG },
        { "the fifth slot when the list has none", T.OT_BG, false, "Menu", 0.5f, T.OT_BG },
        { "a number past the list", (T)9, false, "Menu", 0.5f, (T)9 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Update_Music_switches_the_track(string what, T request, bool withExtraSlot, string? heard, float volume, T recorded)
    {
        var (stage, manager) = Started(T.MainMenu, withExtraSlot);
        using var _ = stage;
        // Set to 0.5 so that the volume column shows which requests change it: only the ambience
        // does, to 0.1.
        manager.AdjustVolume(0.5f);

        manager.Update_Music(request);

        var source = manager.Source!;
        Assert.True(heard is null ? !source.IsPlaying : source.IsPlaying && source.Clip!.Name == heard, $"{what}: heard {source.Clip?.Name}");
        Assert.True(volume == source.Volume, $"{what}: volume {source.Volume}");
        // The request is recorded even when the list has no clip for it: after (T)9 the state is 9
        // while the menu music plays on.
        Assert.Equal(recorded, manager.Current_Music_State);
    }

    [Fact]
    public void Requesting_the_track_already_playing_restarts_it_from_the_beginning()
    {
        var (stage, manager) = Started(T.MainMenu);
        using var _ = stage;
        // One sample is enough to move Time off zero, without which the restart could not be seen.
        stage.NextSample();
        Assert.True(manager.Source!.Time > 0f);

        manager.Update_Music(T.MainMenu);

        Assert.Equal(0f, manager.Source.Time);
        Assert.True(stage.IsPlaying(Menu));
    }

    [Fact]
    public void The_volume_holds_across_track_changes_and_across_silence_until_it_is_set_again()
    {
        var (stage, manager) = Started(T.MainMenu);
        using var _ = stage;

        manager.AdjustVolume(1f);
        manager.Update_Music(T.Loading);
        Assert.Equal(1f, manager.Source!.Volume);
        Assert.Equal(1f / 4, stage.NextSample());

        manager.Update_Music(T.GameplayAmbiantSound);
        manager.AdjustVolume(0.005f);
        manager.Update_Music(T.None);
        // Adjusted while nothing plays; the value must be kept for the next track, replacing the
        // 0.005 set during the ambience.
        manager.AdjustVolume(0.25f);
        manager.Update_Music(T.MainMenu);

        Assert.Equal(0.25f, manager.Source.Volume);
        // The menu clip's 1/8 at volume 0.25 gives 1/32.
        Assert.Equal(1f / 32, stage.NextSample());
    }

    [Fact]
    public void The_one_shots_play_over_the_current_music()
    {
        var (stage, manager) = Started(T.MainMenu);
        using var _ = stage;

        manager.Play_one_Shot(T.Loading);
        // A one-shot is recorded as the current state although the source keeps the menu clip, so
        // state and clip differ from here on.
        Assert.Equal(T.Loading, manager.Current_Music_State);
        Assert.Same(Menu, manager.Source!.Clip);
        Assert.Equal(1f / 8 + 1f / 4, stage.NextSample());

        // Stopping ends the loading one-shot and Play brings back the menu music, so the next
        // reading starts from 1/8 alone.
        manager.Source.Stop();
        manager.Source.Play();
        manager.Play_one_shot_by_Clip(Sting);
        // None has no clip and adds nothing, which leaves 1/8 + 1/32 = 5/32.
        manager.Play_one_Shot(T.None);
        Assert.Equal(1f / 8 + 1f / 32, stage.NextSample());
    }

    /// <summary>Asks for the ambience and ducks it at its scene start, as the gameplay start does.</summary>
    private sealed class AmbienceAtStart : Component
    {
        private void Start()
        {
            var music = BG_Music_Manager.Instance;
            // The order matters: the ambience request sets the volume to 0.1, so ducking before it
            // would be overwritten.
            music?.Update_Music(T.GameplayAmbiantSound);
            music?.AdjustVolume(0.005f);
        }
    }

    [Fact]
    public void A_track_asked_for_before_the_managers_own_start_is_not_replayed_over_the_volume_set_after_it()
    {
        using var stage = new SoundStage();
        BG_Music_Manager? manager = null;
        stage.Start("Gameplay", () =>
        {
            // Placed ahead of the manager so that its Start runs first and the manager's own start
            // finds a track already requested.
            new SceneObject("Game").AddComponent<AmbienceAtStart>();
            manager = Manager(T.MainMenu);
        });

        Assert.Same(Office, manager!.Source!.Clip);
        // Had the manager played the ambience again at its start, the volume would be back at 0.1;
        // the clip check rules out its authored menu track.
        Assert.Equal(0.005f, manager.Source.Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_manager_the_accessor_makes_one_that_is_kept_across_loads(bool templateRegistered)
    {
        using var stage = new SoundStage();
        stage.Register("Menu", () => new SceneObject("Title"));
        stage.Start("Gameplay", () =>
        {
            // The template's own track is None, so the office ambience can only come from the
            // request made at the scene start.
            if (templateRegistered) Templates.Register("BG_Music_Manager", () => Manager(T.None, "BG_Music_Manager").SceneObject);
            new SceneObject("Game").AddComponent<AmbienceAtStart>();
        });

        var made = BG_Music_Manager.instance!;
        Assert.Equal("BG_Music_Manager", made.SceneObject.Name);
        Assert.Equal(T.GameplayAmbiantSound, made.Current_Music_State);
        // Without a template the manager made has no source: the request is recorded but nothing
        // can be heard.
        if (templateRegistered)
        {
            Assert.True(stage.IsPlaying(Office));
            Assert.Equal(0.005f, made.Source!.Volume);
        }
        else Assert.Empty(stage.Mixer.Sources);

        stage.Load("Menu");
        Assert.False(made.IsDestroyed);
        Assert.Same(made, BG_Music_Manager.Instance);
    }
}
