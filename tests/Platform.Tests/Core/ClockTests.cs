/*
 * Checks how scaled, unscaled and fixed time advance, and how a host's wait gives up. Each test
 * starts a TestWorld with a known frame length, changes Clock.TimeScale where needed and steps
 * whole frames, so expected times are plain sums.
 */
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class ClockTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;

        private void FixedUpdate()
        {
            Steps++;
            SeenDelta = Clock.DeltaTime;
        }
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void The_fixed_loop_runs_fifty_times_a_second_of_scaled_time(float timeScale, int expectedSteps)
    {
        FixedCounter counter = null!;
        using var world = new TestWorld(() => counter = new SceneObject("F").AddComponent<FixedCounter>()).Started();
        Clock.TimeScale = timeScale;
        // A new scale counts from the next frame, so one frame passes before counting begins.
        world.Step();
        int before = counter.Steps;
        world.Step(60);
        // Sixty frames make one second, or 50 steps of 0.02 at full scale and 25 at half. One step
        // either way allows for time carried over between frames.
        Assert.InRange(counter.Steps - before, expectedSteps - 1, expectedSteps + 1);
        if (expectedSteps > 0) Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void Delta_time_is_scaled_then_capped_and_unscaled_time_keeps_running()
    {
        using var world = new TestWorld(frameTime: 0.5f).Started();
        Assert.Equal(0.33333334f, Clock.DeltaTime);
        Assert.Equal(0.5f, Clock.UnscaledDeltaTime);

        Clock.TimeScale = 0.5f;
        Assert.Equal(0.33333334f, Clock.DeltaTime); // a new scale counts from the next frame
        world.Step();
        // 0.5 × 0.5 = 0.25, under the cap. Capping before scaling would give about 0.17.
        Assert.Equal(0.25f, Clock.DeltaTime);

        Clock.TimeScale = 0f;
        float time = Clock.Time;
        world.Step();
        Assert.Equal(0f, Clock.DeltaTime);
        Assert.Equal(time, Clock.Time);
        // Three frames of 0.5 have run, counting the one in Started.
        Assert.Equal(1.5f, Clock.UnscaledTime);
    }

    [Fact]
    public void A_negative_time_scale_is_ignored_with_an_error()
    {
        using var world = new TestWorld().Started();
        Clock.TimeScale = 0.5f;
        Clock.TimeScale = -1f;
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.True(world.Host.LogBook.Contains("TimeScale cannot be negative", LogLevel.Error));
    }

    [Fact]
    public void A_host_fails_a_wait_quoting_what_it_waited_for()
    {
        using var world = new TestWorld().Started();
        var error = Assert.Throws<TimeoutException>(() => world.Host.Until("the phone rings", () => false, maxFrames: 5));
        Assert.Contains("the phone rings", error.Message);
        // One frame from Started plus the five allowed by maxFrames.
        Assert.Equal(6, world.Host.Frames);
    }
}
