using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>The gameplay scene's player for interaction sounds (clicks, the ringing phone, voice-over and typing,
/// result jingles, sirens): it looks a sound up in its authored table and plays it on <see cref="_Source"/>, as a
/// one-shot over what that source plays or as its current clip. It also carries the office noise source
/// <see cref="BGNoise"/>, which other components start and stop. One per load of a scene that plays interaction
/// sounds; game code reaches the live one through <see cref="Instance"/>.</summary>
public sealed class Item_Sound_Behaviour : Component
{
    /// <summary>The resource template the accessor copies when no player is active. It is the ad mediator's template
    /// name, as the game has always used it; a template without a player is not copied.</summary>
    public const string TemplateName = "Ads_Mediator";

    public static Item_Sound_Behaviour? _Instance;
    public static bool instantiated;   // once set, never cleared

    public AudioSource? _Source;                          // authored: the one channel of every interaction sound
    public List<Sound_Data_Holder> All_Sounds = new();    // authored, searched in list order; kinds may repeat
    public AudioSource? BGNoise;                          // authored with the office noise; only callers play it

    /// <summary>The player in use: the cached one while it lives, else the first active one, else the player of a
    /// copy of the <see cref="TemplateName"/> template, else a new bare player (no sources, no sounds) on a new object
    /// of that name.</summary>
    public static Item_Sound_Behaviour? Instance
    {
        get
        {
            // A player destroyed with its scene is not handed out again; the next scene's player is looked up.
            if (instantiated && _Instance != null) return _Instance;
            var result = SingleInstance.FindOrMake<Item_Sound_Behaviour>(TemplateName);
            _Instance = result;
            if (result != null) instantiated = true;
            return result;
        }
    }

    private void Awake()
    {
        if (SingleInstance.ActiveCount<Item_Sound_Behaviour>() > 1)
        {
            Destroy(SceneObject);
            return;
        }
        // Every creation takes over, so a newly loaded scene's player replaces the one cached from the last scene.
        _Instance = this;
    }

    /// <summary>Plays every table entry of <paramref name="Set_this_clip"/> that has a clip: as a one-shot, or else
    /// as the current clip of <see cref="_Source"/> from its start with the given loop flag. <c>None</c> first stops
    /// the source (one-shots included).</summary>
    public void Play_Sound(All_Intrection_Sounds Set_this_clip, bool Can_loop, bool One_Shoot)
    {
        if (Set_this_clip == All_Intrection_Sounds.None && _Source != null) _Source.Stop();
        PlayEntries(Set_this_clip, Can_loop, One_Shoot);
    }

    /// <summary>Plays the siren of a level type given by its number (Medical, Fire, Crime); any other number plays the
    /// entries of <c>None</c> without stopping anything.</summary>
    public void Play_Sound(int LevelType, bool Can_loop, bool One_Shoot) => PlayEntries(SirenOf(LevelType), Can_loop, One_Shoot);

    public void ClickSound() => Play_Sound(All_Intrection_Sounds.ButtonSoundClick, false, true);

    public void SwipeButtonsSound() => Play_Sound(All_Intrection_Sounds.SwipeButtonsClick, false, true);

    public void IconClicked() => Play_Sound(All_Intrection_Sounds.Icons, false, true);

    public void TypingStarted() => Play_Sound(All_Intrection_Sounds.Typing, true, false);

    public void TypingEnded() => Play_Sound(All_Intrection_Sounds.None, true, false);

    /// <summary>Whether a clip of <paramref name="kind"/> is the source's current clip and plays unpaused.</summary>
    public bool IsPlaying(All_Intrection_Sounds kind) => _Source is { IsClipPlaying: true } source && IsOf(source.Clip, kind);

    /// <summary>Ends the current clip when it is one of <paramref name="kind"/>; one-shots over it play on.</summary>
    public void StopClip(All_Intrection_Sounds kind)
    {
        if (_Source != null && IsOf(_Source.Clip, kind)) _Source.Clip = null;
    }

    private bool IsOf(AudioClip? clip, All_Intrection_Sounds kind)
    {
        if (clip is null) return false;
        foreach (var entry in All_Sounds)
            if (entry is not null && entry.Audio_Type == kind && ReferenceEquals(entry.Audio_Clip, clip)) return true;
        return false;
    }

    internal static All_Intrection_Sounds SirenOf(int levelType) => levelType switch
    {
        0 => All_Intrection_Sounds.SirenAmbulance,
        1 => All_Intrection_Sounds.SirenFirefighter,
        2 => All_Intrection_Sounds.SirenPolice,
        _ => All_Intrection_Sounds.None,
    };

    private void PlayEntries(All_Intrection_Sounds kind, bool loop, bool oneShot)
    {
        // A bare player (the accessor's last resort) has no source and stays silent.
        if (_Source == null) return;
        foreach (var entry in All_Sounds)
        {
            if (entry is null || entry.Audio_Type != kind || entry.Audio_Clip is null) continue;
            if (oneShot)
            {
                _Source.PlayOneShot(entry.Audio_Clip);
                continue;
            }
            // Every match is played, so with repeated kinds the last entry ends up as the current clip.
            _Source.Loop = loop;
            _Source.Clip = entry.Audio_Clip;
            _Source.Play();
        }
    }

    /// <summary>Back to program start: no player cached or found yet.</summary>
    internal static void ResetStatics()
    {
        _Instance = null;
        instantiated = false;
    }
}
