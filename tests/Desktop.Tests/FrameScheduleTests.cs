namespace DispatchDesk.Desktop.Tests;

/// <summary>How long the loop waits after each frame, by the frame cap and whether the frame drew anything, on times
/// handed in (no clock is read).</summary>
public class FrameScheduleTests
{
    public static TheoryData<int, bool[], double[]> Caps => new()
    {
        // cap, whether each frame drew, the wait after each frame when each takes 5 ms
        { 30, [true, true, false, false], [1 / 30.0 - 0.005, 1 / 30.0 - 0.005, 1 / 30.0 - 0.005, 1 / 30.0 - 0.005] },
        { 60, [true, false, true], [1 / 60.0 - 0.005, 1 / 60.0 - 0.005, 1 / 60.0 - 0.005] },
        // No cap: a drawn frame goes on at once; one that drew nothing still waits out an idle frame.
        { 0, [true, true, false, false, true], [0, 0, 1 / 60.0 - 0.005, 1 / 60.0 - 0.005, 0] },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void Each_frame_waits_out_its_share_of_the_second_by_the_cap(int cap, bool[] drawn, double[] waits)
    {
        var schedule = new FrameSchedule(cap);
        double now = 0;
        for (int i = 0; i < drawn.Length; i++)
        {
            now += 0.005;
            double wait = schedule.WaitAfter(now, drawn[i]);
            Assert.Equal(waits[i], wait, 9);
            now += wait;
        }
    }

    [Fact]
    public void A_new_cap_paces_the_frames_after_the_one_already_due_and_a_late_frame_does_not_rush_the_next()
    {
        var schedule = new FrameSchedule(60);
        Assert.Equal(1 / 60.0 - 0.005, schedule.WaitAfter(0.005, drawn: true), 9);
        schedule.Cap = 30;
        Assert.Equal(30, schedule.Cap);
        // The frame under way was given its end at the old cap.
        Assert.Equal(1 / 60.0 - 0.005, schedule.WaitAfter(1 / 60.0 + 0.005, drawn: true), 9);
        Assert.Equal(1 / 30.0 - 0.005, schedule.WaitAfter(2 / 60.0 + 0.005, drawn: true), 9);
        // A frame that took a tenth of a second starts the count again from its end.
        double late = 2 / 60.0 + 1 / 30.0 + 0.1;
        Assert.Equal(0, schedule.WaitAfter(late, drawn: true), 9);
        Assert.Equal(1 / 30.0 - 0.005, schedule.WaitAfter(late + 0.005, drawn: true), 9);
    }
}
