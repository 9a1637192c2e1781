namespace DispatchDesk.Desktop.Sound;

/// <summary>Mixed samples waiting for the sound device, oldest first. The mixer fills it once a frame and the device
/// takes whole blocks from it. When it holds more than its capacity (after a stall, or a device clock slower than the
/// frame clock) it drops its oldest samples down to a target level, cross-fading over the cut so the drop does not
/// click. Made with its output; used on the main thread only.</summary>
internal sealed class SampleQueue
{
    /// <summary>Samples over which a cut is cross-faded; about 1.5 ms at 44.1 kHz.</summary>
    public const int SpliceLength = 64;

    private float[] _ring = new float[4096];
    private int _head;

    public SampleQueue(int capacity, int trimTo)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        ArgumentOutOfRangeException.ThrowIfNegative(trimTo);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(trimTo, capacity);
        Capacity = capacity;
        TrimTo = trimTo;
    }

    public int Capacity { get; }

    /// <summary>How many samples are kept when the queue overflows.</summary>
    public int TrimTo { get; }

    public int Count { get; private set; }

    /// <summary>Samples dropped by overflow so far.</summary>
    public long Dropped { get; private set; }

    public void Submit(ReadOnlySpan<float> samples)
    {
        Reserve(Count + samples.Length);
        int tail = (_head + Count) & (_ring.Length - 1);
        int first = Math.Min(samples.Length, _ring.Length - tail);
        samples[..first].CopyTo(_ring.AsSpan(tail));
        samples[first..].CopyTo(_ring);
        Count += samples.Length;
        if (Count > Capacity) Trim();
    }

    /// <summary>Fills the whole of <paramref name="block"/> from the front, or takes nothing and answers false when
    /// fewer samples are queued.</summary>
    public bool TryTake(Span<float> block)
    {
        if (Count < block.Length) return false;
        int first = Math.Min(block.Length, _ring.Length - _head);
        _ring.AsSpan(_head, first).CopyTo(block);
        _ring.AsSpan(0, block.Length - first).CopyTo(block[first..]);
        _head = (_head + block.Length) & (_ring.Length - 1);
        Count -= block.Length;
        return true;
    }

    // What would have played next fades into what plays after the cut.
    private void Trim()
    {
        int drop = Count - TrimTo;
        int splice = Math.Min(SpliceLength, TrimTo);
        for (int i = 0; i < splice; i++)
        {
            float t = (i + 1f) / (splice + 1f);
            ref float after = ref At(drop + i);
            after = At(i) * (1f - t) + after * t;
        }
        _head = (_head + drop) & (_ring.Length - 1);
        Count -= drop;
        Dropped += drop;
    }

    private ref float At(int index) => ref _ring[(_head + index) & (_ring.Length - 1)];

    // The ring's length stays a power of two so positions wrap with a mask.
    private void Reserve(int needed)
    {
        if (needed <= _ring.Length) return;
        int length = _ring.Length;
        while (length < needed) length *= 2;
        var grown = new float[length];
        int first = Math.Min(Count, _ring.Length - _head);
        _ring.AsSpan(_head, first).CopyTo(grown);
        _ring.AsSpan(0, Count - first).CopyTo(grown.AsSpan(first));
        _ring = grown;
        _head = 0;
    }
}
