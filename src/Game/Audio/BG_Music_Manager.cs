using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>Plays the background track of the current screen (main menu, loading, office ambience) on the audio
/// source of its own object, and takes the volume changes of the other components. The first manager created lives
/// for the rest of the run on a root object kept across scene loads; a copy authored into a scene loaded again
/// destroys itself at creation. Callers reach it through <see cref="instance"/> or <see cref="Instance"/>.</summary>
public sealed class BG_Music_Manager : Component
{
    /// <summary>The name of the accessor's resource template and of its fallback object.</summary>
    public const string TemplateName = "BG_Music_Manager";

    /// <summary>The volume the office ambience sets when it is requested.</summary>
    public const float AmbienceVolume = 0.1f;

    public static BG_Music_Manager? instance;
    public static bool instantiated;
    public static bool IsPersistent = true;

    public BG_All_Audio_Clips Current_Music_State;   // authored: the track played when the manager's scene starts
    public List<AudioClip?> Bg_clips = new();        // authored, by track number; position 0 is a placeholder
    public AudioSource? Source;                      // authored: the source on this object, as pause and resume use it

    private bool _trackRequested;

    /// <summary>The manager in use: the cached one while it lives, else the first active one, else the manager of a
    /// copy of the <see cref="TemplateName"/> template, else a new bare manager on a new object of that name.</summary>
    public static BG_Music_Manager? Instance
    {
        get
        {
            if (instantiated && instance != null) return instance;
            var result = SingleInstance.FindOrMake<BG_Music_Manager>(TemplateName);
            instance = result;
            if (result != null) instantiated = true;
            return result;
        }
    }

    // Every operation plays on the source of the manager's own object; Source is expected to be that same source.
    private AudioSource? MusicSource => GetComponent<AudioSource>();

    private void Awake()
    {
        if (SingleInstance.ActiveCount<BG_Music_Manager>() > 1)
        {
            // The manager kept from an earlier scene stays in charge, its track and volume untouched.
            Destroy(SceneObject);
            return;
        }
        if (IsPersistent) Scenes.KeepAcrossLoads(SceneObject);
        instance = this;
    }

    private void Start()
    {
        // A track asked for before this Start (by a component of the same scene, or by the caller that had the
        // accessor make this manager) is already the current one; replaying it would undo the volume set after it.
        if (!_trackRequested) Update_Music(Current_Music_State);
    }

    /// <summary>Switches to a track from its start, even when it already plays; <c>None</c> stops the music, a track
    /// without a clip leaves the current one playing. The ambience first sets the volume to 0.1.</summary>
    public void Update_Music(BG_All_Audio_Clips this_Clip)
    {
        _trackRequested = true;
        Current_Music_State = this_Clip;
        var source = MusicSource;
        if (this_Clip == BG_All_Audio_Clips.None)
        {
            if (source != null) source.Stop();
            return;
        }
        var clip = TrackClip(this_Clip);
        if (clip is null) return;
        if (this_Clip == BG_All_Audio_Clips.GameplayAmbiantSound) AdjustVolume(AmbienceVolume);
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Sets the music volume (0 silent … 1 full); it stays across track changes.</summary>
    public void AdjustVolume(float _volume)
    {
        var source = MusicSource;
        if (source != null) source.Volume = _volume;
    }

    /// <summary>Plays a track once over the current music, which goes on; the track becomes the recorded one.</summary>
    public void Play_one_Shot(BG_All_Audio_Clips this_Clip)
    {
        Current_Music_State = this_Clip;
        var clip = TrackClip(this_Clip);
        var source = MusicSource;
        if (clip is not null && source != null) source.PlayOneShot(clip);
    }

    /// <summary>Plays a clip once over the current music.</summary>
    public void Play_one_shot_by_Clip(AudioClip? this_Clip)
    {
        var source = MusicSource;
        if (this_Clip is not null && source != null) source.PlayOneShot(this_Clip);
    }

    private AudioClip? TrackClip(BG_All_Audio_Clips track)
    {
        int position = (int)track;
        if (instance == null || position < 1 || position >= Bg_clips.Count) return null;
        return Bg_clips[position];
    }

    /// <summary>Back to program start: no manager yet, and a new one is kept across loads.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        instantiated = false;
        IsPersistent = true;
    }
}
