using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Core;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>A fresh program whose mixer the test renders by hand (the host's own pumping is off); its one scene is
/// built by the given authoring and already started.</summary>
internal sealed class AudioWorld : IDisposable
{
    public readonly TestWorld World;

    public AudioWorld(Action build)
    {
        World = new TestWorld(build);
        World.Host.PumpAudio = false;
        World.Started();
    }

    public Mixer Mixer => World.Host.Mixer;

    public LogBook LogBook => World.Host.LogBook;

    public float[] Render(int count, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var buffer = new float[count];
        Mixer.Render(buffer, sampleRate);
        return buffer;
    }

    public void Dispose() => World.Dispose();
}
