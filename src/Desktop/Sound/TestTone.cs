using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Desktop.Sound;

/// <summary>The diagnostic tone of <c>--tone</c>: a 440 Hz sine played by an audio source on a scene object of its
/// own, so it goes through the mixer and the device output exactly as the game's sounds do. Made once at start; its
/// object is kept across scene loads and simply falls silent when the clip ends.</summary>
public static class TestTone
{
    public const float Frequency = 440f;

    /// <summary>Half of full scale: clearly heard, far from clipping.</summary>
    public const float Amplitude = 0.5f;

    // Ramps at both ends, so starting and stopping do not click.
    private const float RampSeconds = 0.01f;

    public static AudioClip Clip(float seconds, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        int count = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        int ramp = Math.Min(count / 2, (int)(RampSeconds * sampleRate));
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float envelope = ramp == 0 ? 1f : Math.Min(1f, Math.Min(i, count - 1 - i) / (float)ramp);
            samples[i] = Amplitude * envelope * MathF.Sin(MathF.Tau * Frequency * i / sampleRate);
        }
        return new AudioClip("Test Tone", samples, sampleRate);
    }

    /// <summary>Starts the tone on a new object of the running engine.</summary>
    public static AudioSource Play(float seconds)
    {
        var obj = new SceneObject("Test Tone");
        Scenes.KeepAcrossLoads(obj);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(seconds);
        source.Play();
        return source;
    }
}
