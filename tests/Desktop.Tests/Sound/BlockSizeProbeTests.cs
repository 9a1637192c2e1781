using DispatchDesk.Desktop.Sound;

namespace DispatchDesk.Desktop.Tests.Sound;

/// <summary>Finding the stream's block size from which pairs of writes it takes: the exact size, with the stream filled
/// once at most. Pure, against a stand-in stream.</summary>
public sealed class BlockSizeProbeTests
{
    [Theory]
    [InlineData(826)]
    [InlineData(1024)]
    [InlineData(1850)]
    [InlineData(1)]
    [InlineData(16384)]
    public void The_exact_size_is_found_with_one_accepted_pair(int actual)
    {
        int acceptedPairs = 0;
        bool StandIn(int size)
        {
            if (size > actual) return false; // raylib refuses a block larger than its half and changes nothing
            acceptedPairs++;
            return true;
        }

        Assert.Equal(actual, BlockSizeProbe.Find(StandIn, largest: 16384));
        Assert.Equal(1, acceptedPairs);
    }

    [Fact]
    public void A_stream_that_takes_nothing_gives_zero() => Assert.Equal(0, BlockSizeProbe.Find(_ => false, largest: 64));
}
