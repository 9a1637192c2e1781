using System.Runtime.CompilerServices;
using DispatchDesk.Game.Assets;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>Places the audio components into a scene being authored, each with its sources, clip lists and volumes
/// already set from the <see cref="SoundBank"/> (the shared bank unless one is given). Scene builders call one helper
/// per component; the helpers keep no state beyond remembering per engine that the music template is
/// registered.</summary>
public static class AudioAuthoring
{
    /// <summary>The office noise's volume on its own source: a quiet room tone under everything else.</summary>
    public const float OfficeNoiseVolume = 0.35f;

    /// <summary>The music source's volume as authored: what a first launch hears on the menu, and what the menu sets
    /// again whenever the player comes back to it.</summary>
    public const float MenuMusicVolume = 1f;

    public const string InteractionPlayerName = "Interaction Sounds";

    private static readonly ConditionalWeakTable<Engine, object> MusicTemplateRegistered = new();

    /// <summary>The music manager on a new root object "BG_Music_Manager" with its looping source, which starts
    /// <paramref name="startTrack"/> at the scene's start. The first one created keeps itself across scene loads; a
    /// copy authored into a scene loaded later gives way to it, so every scene may carry one. Also registers the
    /// accessor's template, once per engine.</summary>
    public static BG_Music_Manager AddMusicManager(BG_All_Audio_Clips startTrack, SoundBank? bank = null)
    {
        RegisterMusicManagerTemplate(bank);
        return BuildMusicManager(startTrack, bank ?? SoundBank.Shared);
    }

    /// <summary>Registers the "BG_Music_Manager" template that <see cref="BG_Music_Manager.Instance"/> copies when no
    /// manager is active (a scene started directly, say). It starts no track of its own. A second call for the same
    /// engine does nothing.</summary>
    public static void RegisterMusicManagerTemplate(SoundBank? bank = null)
    {
        var engine = Engine.Current;
        if (MusicTemplateRegistered.TryGetValue(engine, out _)) return;
        var clips = bank ?? SoundBank.Shared;
        Templates.Register(BG_Music_Manager.TemplateName, () => BuildMusicManager(BG_All_Audio_Clips.None, clips).SceneObject);
        MusicTemplateRegistered.Add(engine, new object());
    }

    /// <summary>The manager's track list: position 0 (<c>None</c>) a placeholder, then the menu, loading and office
    /// tracks. <c>OT_BG</c> has no position, so a request for it leaves the current track playing.</summary>
    public static List<AudioClip?> MusicClips(SoundBank? bank = null)
    {
        var clips = bank ?? SoundBank.Shared;
        return [null, clips.Music(BG_All_Audio_Clips.MainMenu), clips.Music(BG_All_Audio_Clips.Loading), clips.Music(BG_All_Audio_Clips.GameplayAmbiantSound)];
    }

    private static BG_Music_Manager BuildMusicManager(BG_All_Audio_Clips startTrack, SoundBank bank)
    {
        var obj = new SceneObject(BG_Music_Manager.TemplateName);
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;   // the manager's start plays the track
        source.Volume = MenuMusicVolume;
        source.Channel = SoundChannel.Music;
        var manager = obj.AddComponent<BG_Music_Manager>();
        manager.Source = source;
        manager.Bg_clips = MusicClips(bank);
        manager.Current_Music_State = startTrack;
        return manager;
    }

    /// <summary>The interaction-sound player on a new object (under <paramref name="parent"/>, or at the root): its
    /// channel <c>_Source</c>, silent until asked, a sound table with one entry per sound the game plays, and the
    /// office noise looping on <c>BGNoise</c> from the scene's start at <see cref="OfficeNoiseVolume"/> (the gameplay
    /// start stops it when the player is seated).</summary>
    public static Item_Sound_Behaviour AddInteractionSoundPlayer(Transform? parent = null, SoundBank? bank = null)
    {
        var clips = bank ?? SoundBank.Shared;
        var obj = new SceneObject(InteractionPlayerName);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        var channel = obj.AddComponent<AudioSource>();
        channel.PlayOnAwake = false;
        channel.Loop = false;
        var noise = obj.AddComponent<AudioSource>();
        noise.Clip = clips.OfficeNoise;
        noise.Loop = true;
        noise.PlayOnAwake = true;
        noise.Volume = OfficeNoiseVolume;
        var player = obj.AddComponent<Item_Sound_Behaviour>();
        player._Source = channel;
        player.BGNoise = noise;
        player.All_Sounds = InteractionSounds(clips);
        return player;
    }

    /// <summary>The sound table: one entry per interaction sound the game plays, in enumeration order.</summary>
    public static List<Sound_Data_Holder> InteractionSounds(SoundBank? bank = null)
    {
        var clips = bank ?? SoundBank.Shared;
        return SoundBank.PlayedInteractionSounds.Select(s => new Sound_Data_Holder(s, clips.Interaction(s))).ToList();
    }

    /// <summary>The conversation's typing sounds on <paramref name="host"/>, bound to the typing events of
    /// <paramref name="view"/> when one is given.</summary>
    public static ConversationTyping AddConversationTyping(SceneObject host, DialogueView? view = null)
    {
        var typing = host.AddComponent<ConversationTyping>();
        if (view is not null)
        {
            view.TypingStarted.AddListener(typing.ChatSoundStart);
            view.TypingEnded.AddListener(typing.ChatSoundEnd);
        }
        return typing;
    }

    /// <summary>Tap sounds on <paramref name="host"/>, with an audio source of their own there (which makes no sound
    /// by itself) and both taps in enumeration order. Bind buttons to its <c>Play_Sound</c>.</summary>
    public static UI_Sound_Behaviour AddTapSounds(SceneObject host, SoundBank? bank = null)
    {
        var source = host.GetComponent<AudioSource>() ?? host.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var taps = host.AddComponent<UI_Sound_Behaviour>();
        taps.UI_SoundBase_Class.Item_Audio_Source = source;
        taps.UI_SoundBase_Class.UI_clips = TapClips(bank);
        return taps;
    }

    public static List<All_Audio_Clips_UI> TapClips(SoundBank? bank = null)
    {
        var clips = bank ?? SoundBank.Shared;
        return Enum.GetValues<All_UI_Sounds>().Select(s => new All_Audio_Clips_UI(s, clips.Tap(s))).ToList();
    }
}
