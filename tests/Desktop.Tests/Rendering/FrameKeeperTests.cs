using DispatchDesk.Desktop.Rendering;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Which frames are drawn: a new picture at once, the same one not again until it has been kept a while, and
/// any frame a screenshot is asked of.</summary>
public sealed class FrameKeeperTests
{
    [Fact]
    public void The_same_picture_is_drawn_once_then_again_only_now_and_then_and_a_new_one_at_once()
    {
        var keeper = new FrameKeeper();
        Assert.True(keeper.MustDraw(7UL, asked: false));
        var kept = Enumerable.Range(0, FrameKeeper.RedrawAtLeastEvery - 1).Select(_ => keeper.MustDraw(7UL, asked: false)).ToList();
        Assert.All(kept, Assert.False);
        Assert.True(keeper.MustDraw(7UL, asked: false));
        Assert.False(keeper.MustDraw(7UL, asked: false));

        Assert.True(keeper.MustDraw(8UL, asked: false));
        Assert.False(keeper.MustDraw(8UL, asked: false));
        Assert.True(keeper.MustDraw(7UL, asked: false));
    }

    [Fact]
    public void A_frame_a_screenshot_is_asked_of_is_drawn_and_counts_as_shown()
    {
        var keeper = new FrameKeeper();
        // The very first frame of any picture is drawn, even one whose signature happens to be zero.
        Assert.True(keeper.MustDraw(0UL, asked: false));
        Assert.False(keeper.MustDraw(0UL, asked: false));
        Assert.True(keeper.MustDraw(0UL, asked: true));
        Assert.False(keeper.MustDraw(0UL, asked: false));
    }
}
