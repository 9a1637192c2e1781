/*
 * Checks the helpers that place audio components in a scene, by running them in a SoundStage and
 * asking its mixer what is heard. Components are made inside the callback that builds the scene
 * and are driven after Start returns. The mixer is asked by clip name, so the synthesized clips
 * must carry the names of the enum members that request them.
 */
using DispatchDesk.Game.Assets;
using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using Xunit;
using S = DispatchDesk.Game.Audio.All_Intrection_Sounds;
using T = DispatchDesk.Game.Audio.BG_All_Audio_Clips;

namespace DispatchDesk.Game.Tests.Audio;

/// <summary>The ready-made audio components that scene authoring places, with the synthesized sounds.</summary>
public class AudioAuthoringTests
{
    [Fact]
    public void The_interaction_player_plays_every_sound_of_the_game_and_loops_the_office_noise_from_the_scene_start()
    {
        using var stage = new SoundStage();
        Item_Sound_Behaviour? player = null;
        stage.Start("Gameplay", () => player = AudioAuthoring.AddInteractionSoundPlayer());

        Assert.Same(player, Item_Sound_Behaviour.Instance);
        // The player has two sources: this channel stays silent until a sound is asked for, while
        // BGNoise already loops.
        Assert.False(player!._Source!.IsPlaying);
        Assert.Same(SoundBank.Shared.OfficeNoise, player.BGNoise!.Clip);
        Assert.True(player.BGNoise.Loop);
        Assert.Equal(AudioAuthoring.OfficeNoiseVolume, player.BGNoise.Volume);
        Assert.True(stage.Mixer.IsPlaying(SoundBank.OfficeNoiseName));

        foreach (var sound in SoundBank.PlayedInteractionSounds)
        {
            player.Play_Sound(sound, false, true);
            Assert.True(stage.Mixer.IsPlaying(sound.ToString()), $"{sound} is heard");
            player._Source.Stop();
        }
        // Compares order as well as content, so a missing, extra or reordered entry fails even
        // when each sound was heard.
        Assert.Equal(SoundBank.PlayedInteractionSounds, player.All_Sounds.Select(e => e.Audio_Type));
        // The number is a level type, and 2 selects the police siren. Played as a loop rather than
        // a one-shot, it becomes the source's current clip, which the next check reads.
        player.Play_Sound(2, true, false);
        Assert.Equal(nameof(S.SirenPolice), player._Source.Clip!.Name);
    }

    [Fact]
    public void The_music_manager_placed_in_two_scenes_plays_the_menu_once_and_carries_it_into_the_next_scene()
    {
        using var stage = new SoundStage();
        BG_Music_Manager? home = null, copy = null;
        stage.Register("Gameplay", () => copy = AudioAuthoring.AddMusicManager(T.GameplayAmbiantSound));
        stage.Start("Home", () => home = AudioAuthoring.AddMusicManager(T.MainMenu));

        Assert.True(stage.Mixer.IsPlaying(nameof(T.MainMenu)));
        Assert.True(home!.Source!.Loop);
        Assert.Same(home.GetComponent<AudioSource>(), home.Source);

        stage.Load("Gameplay");
        Assert.True(copy!.IsDestroyed);
        Assert.Same(home, BG_Music_Manager.Instance);
        // The ambience has to be asked for on the manager that survived the load; the switch also
        // sets the volume to AmbienceVolume.
        home.Update_Music(T.GameplayAmbiantSound);
        Assert.True(stage.Mixer.IsPlaying(nameof(T.GameplayAmbiantSound)));
        Assert.Equal(BG_Music_Manager.AmbienceVolume, home.Source.Volume);
        // This request finds nothing to play, so the ambience goes on.
        home.Update_Music(T.OT_BG);
        Assert.True(stage.Mixer.IsPlaying(nameof(T.GameplayAmbiantSound)));
    }

    [Fact]
    public void The_registered_music_template_serves_a_scene_started_without_a_manager()
    {
        using var stage = new SoundStage();
        stage.Start("Gameplay", () =>
        {
            AudioAuthoring.RegisterMusicManagerTemplate();
            // The second registration must neither throw nor upset the first.
            AudioAuthoring.RegisterMusicManagerTemplate();
        });

        // The scene placed no manager, so this first read of Instance has to supply one from the
        // template.
        BG_Music_Manager.Instance!.Update_Music(T.Loading);

        Assert.True(stage.Mixer.IsPlaying(nameof(T.Loading)));
    }

    [Fact]
    public void The_conversation_typing_hears_the_dialogues_typing_events()
    {
        using var stage = new SoundStage();
        DialogueView? view = null;
        stage.Start("Gameplay", () =>
        {
            AudioAuthoring.AddInteractionSoundPlayer();
            view = new SceneObject("Call Screen").AddComponent<DialogueView>();
            AudioAuthoring.AddConversationTyping(view.SceneObject, view);
        });

        view!.TypingStarted.Invoke();
        // Ending the first line leaves the voice-over running; ending the second, below, stops the
        // typing loop.
        view.TypingEnded.Invoke();
        Assert.True(stage.Mixer.IsPlaying(nameof(S.FemaleVoiceOver)));
        view.TypingStarted.Invoke();
        Assert.True(stage.Mixer.IsPlaying(nameof(S.Typing)));
        view.TypingEnded.Invoke();
        Assert.False(stage.Mixer.IsPlaying(nameof(S.Typing)));
    }

    [Fact]
    public void The_tap_sounds_play_both_taps_on_their_own_silent_source()
    {
        using var stage = new SoundStage();
        UI_Sound_Behaviour? taps = null;
        stage.Start("Home", () => taps = AudioAuthoring.AddTapSounds(new SceneObject("Play Button")));

        Assert.False(taps!.UI_SoundBase_Class.Item_Audio_Source!.IsPlaying);
        // Goes through the whole enum, so a new member without a sound of its own name fails here.
        foreach (var tap in Enum.GetValues<All_UI_Sounds>())
        {
            taps.Play_Sound(tap);
            Assert.True(stage.Mixer.IsPlaying(tap.ToString()), $"{tap} is heard");
        }
    }
}
