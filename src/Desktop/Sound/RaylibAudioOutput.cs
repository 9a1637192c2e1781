using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Raylib_cs;

namespace DispatchDesk.Desktop.Sound;

/// <summary>The sound device: one mono float raylib audio stream at 44.1 kHz, fed from the mix queued each frame.
/// raylib plays the stream as two alternating blocks; whenever one has been played the next block of queued samples
/// replaces it, so between a block's end and the next refill the other block is still sounding. Opened after the
/// window and disposed before it closes; one per window.</summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int Rate = AudioClip.DefaultSampleRate;

    // A block is refilled at most once a frame, after it has played out, while the other one plays. So the other
    // one must outlast a device read (one period) plus the gap to the next refill: about 23 ms allows a frame of up
    // to that long on top of a 60 fps frame's own 17 ms.
    private const int RefillAllowance = 1024;

    private const int LargestBlock = 16384;

    private readonly AudioStream _stream;
    private readonly float[] _block;
    private readonly SampleQueue _queue;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream, int blockFrames)
    {
        _stream = stream;
        BlockFrames = blockFrames;
        _block = new float[blockFrames];
        // Normal play keeps under two blocks queued; beyond three something stalled, and one block is kept.
        _queue = new SampleQueue(capacity: 3 * blockFrames, trimTo: blockFrames);
    }

    public int SampleRate => Rate;

    /// <summary>Frames in each of the stream's two blocks.</summary>
    public int BlockFrames { get; }

    /// <summary>The device's output, or a silent one (with one warning in the log) when no device can be opened.
    /// Unless <paramref name="verbose"/>, the libraries say nothing of their own while it opens.</summary>
    public static IAudioOutput Open(bool verbose)
    {
        // raylib's and ALSA's own lines about a missing device would repeat the one warning below.
        if (!verbose)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaErrors.Silence();
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return Silent("no sound device could be opened");
            var silence = new float[LargestBlock];
            // Asked for blocks of a single sample, raylib makes them one device period long, which tells the period.
            int period = ProbeStream(1, silence, out var trial);
            AudioStream stream = default;
            int block = 0;
            if (period > 0)
            {
                Raylib.UnloadAudioStream(trial);
                block = ProbeStream(period + RefillAllowance, silence, out stream);
            }
            if (block == 0)
            {
                Raylib.CloseAudioDevice();
                return Silent("the sound device took no samples");
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream, block);
        }
        finally
        {
            Raylib.SetTraceLogLevel(LibraryLogs.TraceLevel(verbose));
        }
    }

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (_disposed) return;
        _queue.Submit(samples);
        Refill();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    // A block is only ever written whole: a short one would be padded with silence, a gap in the sound.
    private unsafe void Refill()
    {
        while (Raylib.IsAudioStreamProcessed(_stream) && _queue.TryTake(_block))
        {
            fixed (float* data = _block) Raylib.UpdateAudioStream(_stream, data, _block.Length);
        }
    }

    // A stream asked for blocks of the given size, and the size raylib gave it; 0 (and no stream left) when none works.
    private static int ProbeStream(int askedBlock, float[] silence, out AudioStream stream)
    {
        Raylib.SetAudioStreamBufferSizeDefault(askedBlock);
        var loaded = Raylib.LoadAudioStream(Rate, 32, 1);
        stream = loaded;
        if (!Raylib.IsAudioStreamValid(loaded)) return 0;
        int block = BlockSizeProbe.Find(size => WriteSilencePair(loaded, silence, size), LargestBlock);
        if (block == 0) Raylib.UnloadAudioStream(loaded);
        return block;
    }

    private static unsafe bool WriteSilencePair(AudioStream stream, float[] silence, int frames)
    {
        fixed (float* data = silence)
        {
            Raylib.UpdateAudioStream(stream, data, frames);
            Raylib.UpdateAudioStream(stream, data, frames);
        }
        return !Raylib.IsAudioStreamProcessed(stream);
    }

    private static SilentAudioOutput Silent(string why)
    {
        Log.Warning($"Sound is off: {why}; the game runs silent");
        return new SilentAudioOutput(Rate);
    }
}
