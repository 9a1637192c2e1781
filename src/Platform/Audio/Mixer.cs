using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Audio;

/// <summary>Mixes every live <see cref="AudioSource"/> into mono samples, deterministically: the same calls give the
/// same samples on every run, once the clips they play are made (a clip still being made waits silent). Sources
/// register themselves with <see cref="Current"/> while they are live. One per
/// engine, so every program start has a fresh one; the host pumps it to its sound output in the draw row. Used on the
/// main thread only.</summary>
public sealed class Mixer : IEngineService
{
    private readonly List<AudioSource> _sources = new();
    private float _master = 1f, _music = 1f, _effects = 1f;

    /// <summary>The mixer of the running engine.</summary>
    public static Mixer Current => Engine.Current.Service<Mixer>();

    void IEngineService.Attach(Engine engine)
    {
    }

    /// <summary>The player's overall volume, 0–1, over every channel's; it scales each source's own volume, never
    /// replaces it.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Level(value);
    }

    /// <summary>The player's volume for a channel, 0–1, scaling the volume of each source in it.</summary>
    public float ChannelVolume(SoundChannel channel) => channel == SoundChannel.Music ? _music : _effects;

    public void SetChannelVolume(SoundChannel channel, float volume)
    {
        if (channel == SoundChannel.Music) _music = Level(volume);
        else _effects = Level(volume);
    }

    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>The registered sources, in the order they became live.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Overwrites <paramref name="output"/> with the next <c>output.Length</c> samples of every playing voice,
    /// summed and then clamped to −1..1, and advances those voices. Clips at another rate are resampled by stepping
    /// through them at the ratio of the rates, interpolating linearly between neighbouring samples.</summary>
    public void Render(Span<float> output, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        output.Clear();
        foreach (var source in _sources)
            if (source.IsLive) source.MixInto(output, sampleRate, _master * ChannelVolume(source.Channel));
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>True while a live source has a voice sounding a clip of that name (a paused main voice is not sounding).</summary>
    public bool IsPlaying(string clipName)
    {
        foreach (var source in _sources)
            if (source.IsLive && source.IsSounding(clipName)) return true;
        return false;
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);
}
