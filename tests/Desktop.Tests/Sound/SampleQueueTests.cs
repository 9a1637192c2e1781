using DispatchDesk.Desktop.Sound;

namespace DispatchDesk.Desktop.Tests.Sound;

/// <summary>The queue between the mixer and the device: whole blocks in order, no partial blocks, and an overflow cut
/// down to its target with a cross-fade instead of a jump. Pure.</summary>
public sealed class SampleQueueTests
{
    [Fact]
    public void Blocks_come_out_whole_and_in_order_across_many_wraps()
    {
        var queue = new SampleQueue(capacity: 100_000, trimTo: 50_000);
        var block = new float[300];
        float next = 0f, expected = 0f;
        for (int round = 0; round < 200; round++)
        {
            // Frames of uneven length, as real frame times give.
            var chunk = Enumerable.Range(0, 200 + round % 7 * 31).Select(_ => next++).ToArray();
            queue.Submit(chunk);
            while (queue.TryTake(block))
                foreach (float sample in block) Assert.Equal(expected++, sample);
        }
        Assert.Equal(next - expected, queue.Count);
        Assert.Equal(0, queue.Dropped);
    }

    [Fact]
    public void A_block_is_not_taken_until_it_is_all_there()
    {
        var queue = new SampleQueue(capacity: 4096, trimTo: 1024);
        queue.Submit(new float[700]);
        var block = new float[1024];
        block.AsSpan().Fill(9f);
        Assert.False(queue.TryTake(block));
        Assert.Equal(700, queue.Count);
        Assert.All(block, s => Assert.Equal(9f, s));
        queue.Submit(new float[400]);
        Assert.True(queue.TryTake(block));
        Assert.Equal(76, queue.Count);
    }

    [Fact]
    public void An_overflow_keeps_the_newest_samples_down_to_the_target_and_cross_fades_over_the_cut()
    {
        var queue = new SampleQueue(capacity: 2000, trimTo: 500);
        // An old stretch at -1 and a newer one at +1: the cut must glide from one to the other.
        queue.Submit(Enumerable.Repeat(-1f, 1800).ToArray());
        queue.Submit(Enumerable.Repeat(1f, 500).ToArray());

        Assert.Equal(500, queue.Count);
        Assert.Equal(1800, queue.Dropped);
        var kept = new float[500];
        Assert.True(queue.TryTake(kept));
        for (int i = 1; i < SampleQueue.SpliceLength; i++)
            Assert.True(kept[i] > kept[i - 1] && kept[i] - kept[i - 1] < 0.05f, $"the cut jumps at {i}: {kept[i - 1]} to {kept[i]}");
        Assert.True(kept[0] < -0.9f, "the first sample after the cut continues what was playing");
        Assert.All(kept[SampleQueue.SpliceLength..], s => Assert.Equal(1f, s));
    }
}
