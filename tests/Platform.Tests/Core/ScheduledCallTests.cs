/*
 * Checks calls scheduled by method name on a component, and timed destruction, by stepping a test
 * world frame by frame and counting what ran. World builds a scene with one Counter and runs its
 * first frame, in which Start schedules a Tick with no delay, so a test begins with one tick
 * already counted and takes a baseline or allows for it. Sixty steps make one second at time scale
 * 1, and the expected counts come from that. Journal holds the order of events within a frame.
 */
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class ScheduledCallTests
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public int Other;
        /// <summary>
        /// Compared with the running total, which includes the tick from Start. The default leaves
        /// the call uncancelled.
        /// </summary>
        public int CancelAfter = int.MaxValue;

        /// <summary>
        /// Private and reached by name through the scheduler, so renaming it also breaks the tests
        /// that pass "Tick" as a string. It cancels from inside its own call, which the burst test
        /// relies on.
        /// </summary>
        private void Tick()
        {
            Ticks++;
            Journal.Write($"Tick {Clock.FrameCount}");
            if (Ticks >= CancelAfter) CancelInvoke(nameof(Tick));
        }

        private void OtherCall() => Other++;

        private void Update() => Journal.Write($"Update {Clock.FrameCount}");

        private void LateUpdate() => Journal.Write($"LateUpdate {Clock.FrameCount}");

        private void Start()
        {
            Invoke(nameof(Tick), 0f);
            Journal.Write("Start scheduled Tick");
        }
    }

    /// <summary>
    /// The callback assigns counter while the scene is built, so the variable is set by the time
    /// Started returns. setUp runs before Start, early enough to change the fields the first tick
    /// reads.
    /// </summary>
    private static (TestWorld, Counter) World(Action<Counter>? setUp = null)
    {
        Counter counter = null!;
        var world = new TestWorld(() =>
        {
            counter = new SceneObject("Counter").AddComponent<Counter>();
            setUp?.Invoke(counter);
        }).Started();
        return (world, counter);
    }

    [Fact]
    public void A_zero_delay_call_from_the_first_Start_runs_after_that_frames_Updates()
    {
        // "Start scheduled Tick" comes before "Tick 1" because a zero delay still queues the call
        // instead of running it inside Invoke.
        var (world, _) = World();
        using var __ = world;
        Assert.Equal(new[] { "Start scheduled Tick", "Update 1", "Tick 1", "LateUpdate 1" }, Journal.Lines);
    }

    [Fact]
    public void A_short_repeating_call_catches_up_so_it_runs_at_its_rate_not_the_frame_rate()
    {
        var (world, counter) = World();
        using var __ = world;
        counter.InvokeRepeating("Tick", 0f, 0.01f);
        // The first stretch is left out of the count, so the tick from Start and the first repeat
        // cannot blur it. The next 60 frames last one second, which at 0.01 s a call is 100 calls,
        // more than one a frame.
        world.Step(59);
        int afterFirstSecond = counter.Ticks;
        world.Step(60);

        Assert.Equal(100, counter.Ticks - afterFirstSecond);
        Assert.True(counter.IsInvoking("Tick"));
    }

    [Fact]
    public void A_call_that_cancels_itself_stops_its_burst()
    {
        var (world, counter) = World(c => c.CancelAfter = 4);
        using var __ = world;
        // A frame of 1/60 s owes about 16 calls at this rate. With one tick already counted from
        // Start, the third repeat reaches 4 and cancels, and the rest of that burst must not run.
        counter.InvokeRepeating("Tick", 0f, 0.001f);
        world.Step(3);
        Assert.Equal(4, counter.Ticks);
        Assert.False(counter.IsInvoking("Tick"));
    }

    [Fact]
    public void Cancelling_by_name_cancels_every_entry_of_that_name_on_that_component_only()
    {
        var (world, counter) = World();
        using var __ = world;
        var twin = new SceneObject("Twin").AddComponent<Counter>();
        // Lets the twin's own Start and its zero-delay tick happen before the baseline is read.
        // Otherwise that tick would be added to the one expected below.
        world.Step();
        int twinTicks = twin.Ticks;
        counter.Invoke("Tick", 0.1f);
        counter.Invoke("Tick", 0.2f);
        counter.InvokeRepeating("Tick", 0.3f, 0.5f);
        counter.Invoke("OtherCall", 0.1f);
        twin.Invoke("Tick", 0.1f);
        int ticks = counter.Ticks;

        counter.CancelInvoke("Tick");
        // One second outlasts the delays of 0.1, 0.2 and 0.3 s, so an entry that escaped the
        // cancel would show up in the count.
        world.Step(60);

        Assert.Equal(ticks, counter.Ticks);
        Assert.Equal(1, counter.Other);
        Assert.Equal(twinTicks + 1, twin.Ticks);
        Assert.False(counter.IsInvoking("Tick"));
    }

    [Fact]
    public void Scheduled_calls_survive_deactivation_and_freeze_at_time_scale_zero_but_die_with_their_component()
    {
        var (world, counter) = World();
        using var __ = world;
        counter.InvokeRepeating("Tick", 0f, 0.1f);
        counter.SceneObject.SetActive(false);
        counter.Enabled = false;
        world.Step(30);
        int whileInactive = counter.Ticks;
        // Half a second at 0.1 s gives 5 or 6 repeats, depending on how the last one rounds
        // against the frame edge, plus the tick from Start.
        Assert.InRange(whileInactive, 5, 7);

        Clock.TimeScale = 0f;
        world.Step(30);
        Assert.Equal(whileInactive, counter.Ticks);

        Clock.TimeScale = 1f;
        EngineObject.Destroy(counter);
        // The component's Ticks field can still be read after Destroy, so a late call would be
        // noticed.
        world.Step(30);
        Assert.Equal(whileInactive, counter.Ticks);
    }

    [Fact]
    public void Scaled_time_doubles_the_rate_of_a_scheduled_call()
    {
        var (world, counter) = World();
        using var __ = world;
        world.Step();
        int start = counter.Ticks;
        Clock.TimeScale = 2f;
        counter.InvokeRepeating("Tick", 0.1f, 0.1f);
        // Sixty frames at scale 2 are two scaled seconds, so calls fall due at 0.1, 0.2 and on to
        // 2.0. The last sits on the final frame's edge, hence 19 or 20.
        world.Step(60);
        Assert.InRange(counter.Ticks - start, 19, 20);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("Equals")]
    public void An_unknown_or_parameterised_method_logs_an_error_and_schedules_nothing(string name)
    {
        var (world, counter) = World();
        using var __ = world;
        // Equals exists but takes an argument, so finding the name alone is not enough. The
        // failure is logged, not thrown.
        counter.Invoke(name, 0f);
        Assert.False(counter.IsInvoking(name));
        Assert.True(world.Host.LogBook.Contains($"no parameterless method '{name}'", LogLevel.Error));
    }

    [Theory]
    [InlineData(0.000001f)]
    [InlineData(-1f)]
    public void A_rate_too_small_to_repeat_is_refused(float rate)
    {
        var (world, counter) = World();
        using var __ = world;
        // Unlike an unknown name, a bad rate throws. The burst test's 0.001 is accepted, so the
        // smallest allowed rate lies between that and 0.000001.
        Assert.Throws<ArgumentOutOfRangeException>(() => counter.InvokeRepeating("Tick", 0f, rate));
    }

    [Fact]
    public void A_timed_destroy_counts_scaled_seconds_and_ignores_deactivation()
    {
        var (world, counter) = World();
        using var __ = world;
        var doomed = new SceneObject("Doomed");
        EngineObject.Destroy(doomed, 0.5f);
        doomed.SetActive(false);
        Clock.TimeScale = 0f;
        world.Step(60);
        Assert.False(doomed == null);
        Clock.TimeScale = 1f;
        // Half a second is 30 frames, and one more absorbs rounding. The variable still holds its
        // reference, so it equals null below through the type's own comparison, which reports a
        // destroyed object as null.
        world.Step(31);
        Assert.True(doomed == null);
    }
}
