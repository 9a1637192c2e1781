using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Audio;

/// <summary>A sound emitter on a scene object: one main voice playing <see cref="Clip"/> (restartable, pausable,
/// optionally looping) plus any number of one-shot voices over it. It is heard through the <see cref="Mixer"/> while
/// it is live; losing that state silences every voice, and with <see cref="PlayOnAwake"/> each return to live starts
/// the main clip from the top. Audio runs on real time, so the time scale never touches it. Lives with its object.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;

    private Voice? _main;
    private bool _paused;
    private readonly List<Voice> _oneShots = new();
    private Mixer? _mixer;

    /// <summary>What the main voice plays. Assigning another clip stops the main voice; one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main = null;
            _paused = false;
        }
    }

    /// <summary>Read each time the main clip ends, so a change counts from the current pass on.</summary>
    public bool Loop { get; set; }

    /// <summary>Held within 0–1; heard at once on every voice of this source.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Whose volume setting scales this source's: sounds unless set to music.</summary>
    public SoundChannel Channel { get; set; } = SoundChannel.Effects;

    /// <summary>Start the main clip whenever the source becomes live. True on a new source.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the main voice plays unpaused or a one-shot still sounds.</summary>
    public bool IsPlaying => (_main is not null && !_paused) || _oneShots.Count > 0;

    /// <summary>True while the main voice plays unpaused, whatever the one-shots do.</summary>
    public bool IsClipPlaying => _main is not null && !_paused;

    /// <summary>True while the main voice is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _main is not null && _paused;

    /// <summary>The main voice's position in clip seconds; 0 when it is stopped.</summary>
    public float Time => _main is null ? 0f : (float)_main.Seconds;

    /// <summary>Starts <see cref="Clip"/> on the main voice from the top, restarting it if it already plays. One-shots
    /// are left alone.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        _main = _clip is null ? null : new Voice(_clip, 1f);
        _paused = false;
    }

    /// <summary>Ends the main voice and every one-shot.</summary>
    public void Stop()
    {
        _main = null;
        _paused = false;
        _oneShots.Clear();
    }

    /// <summary>Holds the main voice where it is; one-shots keep playing.</summary>
    public void Pause()
    {
        if (_main is not null) _paused = true;
    }

    /// <summary>Lets a paused main voice go on from where it was held.</summary>
    public void UnPause() => _paused = false;

    /// <summary>Adds a voice playing <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>
    /// (a negative scale counts as 0). <see cref="Clip"/>, the main voice and other one-shots are untouched.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot was called with a null clip on '{Name}'");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot))) return;
        _oneShots.Add(new Voice(clip, volumeScale > 0f ? volumeScale : 0f));
    }

    private bool CanPlay(string what)
    {
        if (IsLive) return true;
        Log.Warning($"{what} ignored: the audio source on '{Name}' is disabled or inactive");
        return false;
    }

    private void OnEnable()
    {
        _mixer = Mixer.Current;
        _mixer.Register(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    private void OnDisable()
    {
        Stop();
        _mixer?.Unregister(this);
        _mixer = null;
    }

    private void OnDestroy()
    {
        _mixer?.Unregister(this);
        _mixer = null;
    }

    internal void MixInto(Span<float> output, int sampleRate, float gain)
    {
        float volume = _volume * gain;
        if (_main is not null && !_paused && !_main.MixInto(output, sampleRate, volume, Loop)) _main = null;
        if (_oneShots.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            if (shot.MixInto(output, sampleRate, volume * shot.VolumeScale, loop: false)) _oneShots[kept++] = shot;
        }
        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
    }

    internal bool IsSounding(string clipName)
    {
        if (_main is not null && !_paused && _main.Clip.Name == clipName) return true;
        foreach (var shot in _oneShots)
            if (shot.Clip.Name == clipName) return true;
        return false;
    }
}
