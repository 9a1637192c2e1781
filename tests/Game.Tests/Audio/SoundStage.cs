using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;

namespace DispatchDesk.Game.Tests.Audio;

/// <summary>A fresh program for one audio test: the audio statics put back to program start, a headless host whose
/// mixer the test renders by hand, and scenes built by the test's own authoring.</summary>
internal sealed class SoundStage : IDisposable
{
    public readonly HeadlessHost Host;

    public SoundStage()
    {
        Item_Sound_Behaviour.ResetStatics();
        BG_Music_Manager.ResetStatics();
        Host = new HeadlessHost { PumpAudio = false };
    }

    public Mixer Mixer => Host.Mixer;

    public LogBook LogBook => Host.LogBook;

    /// <summary>Registers a scene and steps the frame in which it starts.</summary>
    public void Start(string name, Action build)
    {
        Host.Scenes.Register(name, build);
        Host.Start(name);
    }

    public void Register(string name, Action build) => Host.Scenes.Register(name, build);

    /// <summary>Loads a registered scene and steps the frame in which it lands.</summary>
    public void Load(string name)
    {
        Host.Scenes.Load(name);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The next mixed sample. With the constant clips of <see cref="Level"/> it adds up which voices sound.</summary>
    public float NextSample()
    {
        var one = new float[1];
        Mixer.Render(one, AudioClip.DefaultSampleRate);
        return one[0];
    }

    public bool IsPlaying(AudioClip clip) => Mixer.IsPlaying(clip.Name);

    public void Dispose() => Host.Dispose();
}

/// <summary>Test clips holding one constant level for a second, so a mixed sample is the sum of the voices that
/// sound; levels are exact binary fractions, so sums compare exactly.</summary>
internal static class Level
{
    public static AudioClip Clip(string name, float level) => new(name, Enumerable.Repeat(level, AudioClip.DefaultSampleRate).ToArray());
}
