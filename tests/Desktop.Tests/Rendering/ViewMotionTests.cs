using DispatchDesk.Desktop.Rendering;
using Xunit;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>A moving view is told apart from the same view held still, so the cheap picture drawn while it moved is
/// replaced by a full one as soon as it stops.</summary>
public sealed class ViewMotionTests
{
    [Fact]
    public void The_first_still_frame_after_a_move_is_a_new_picture_and_the_next_is_the_same()
    {
        var motion = new ViewMotion();
        ulong first = motion.Next(view: 1UL, scene: 10UL);
        Assert.False(motion.Moving);
        Assert.Equal(first, motion.Next(view: 1UL, scene: 10UL));

        ulong turning = motion.Next(view: 2UL, scene: 20UL);
        Assert.True(motion.Moving);
        ulong stopped = motion.Next(view: 2UL, scene: 20UL);
        Assert.False(motion.Moving);
        Assert.NotEqual(turning, stopped);
        Assert.Equal(stopped, motion.Next(view: 2UL, scene: 20UL));
    }

    [Fact]
    public void A_view_seen_first_or_after_frames_without_a_camera_is_not_moving()
    {
        var motion = new ViewMotion();
        motion.Next(view: null, scene: 0UL);
        Assert.False(motion.Moving);
        motion.Next(view: 5UL, scene: 3UL);
        Assert.False(motion.Moving);
        motion.Next(view: null, scene: 0UL);
        motion.Next(view: 6UL, scene: 3UL);
        Assert.False(motion.Moving);
    }
}
