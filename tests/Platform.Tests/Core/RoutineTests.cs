/*
 * Pins at which point of a frame a routine resumes, and what ends it. World builds a scene with
 * one host object, runs frame 1 and then hooks drawing and physics into the Journal, so tests
 * start between frames 1 and 2. Steps is the general-purpose routine: it yields the waits it is
 * given and journals a numbered segment, with the frame count, each time it is resumed. The lines
 * from RowMarks, the drawer and the physics hook mark the rows of the frame, so a segment's place
 * among them shows when it ran.
 */
using System.Collections;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>Journals the frame rows around the routines: Update, LateUpdate, physics, drawing.</summary>
    private sealed class RowMarks : Component
    {
        private void Update() => Journal.Write($"Update {Clock.FrameCount}");

        private void LateUpdate() => Journal.Write($"LateUpdate {Clock.FrameCount}");
    }

    private sealed class JournalDrawer : IFrameDrawer
    {
        public void DrawFrame(Engine engine) => Journal.Write($"draw {engine.Clock.FrameCount}");
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a separate
    /// using declaration because a deconstruction can't carry one. The host is set by the scene
    /// lambda, which has run by the time Started returns.
    /// </summary>
    private static (TestWorld World, RowMarks Host) World(float frameTime = 1f / 60f)
    {
        RowMarks host = null!;
        var world = new TestWorld(() => host = new SceneObject("Host").AddComponent<RowMarks>(), frameTime).Started();
        world.Host.Engine.Drawer = new JournalDrawer();
        world.Host.Engine.FixedStepSystems.Add(() => Journal.Write($"physics {Clock.FrameCount}"));
        Journal.Clear();
        return (world, host);
    }

    /// <summary>
    /// Given n waits it journals n + 1 segments, and with no arguments just segment 0. A lone
    /// literal null would be taken as the array itself, so a single null wait has to come in
    /// through a variable typed as object, as in the theory below.
    /// </summary>
    private static IEnumerator Steps(params object?[] waits)
    {
        Journal.Write($"segment 0 at {Clock.FrameCount}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Journal.Write($"segment {i + 1} at {Clock.FrameCount}");
        }
    }

    public static TheoryData<string, object?, string[]> EveryWait => new()
    {
        // A routine started between frames 1 and 2 (as if from frame 1's end), journaled through frame 3.
        { "null", null, new[] { "Update 2", "segment 1 at 2", "LateUpdate 2" } },
        { "NextFrame", Wait.NextFrame, new[] { "Update 2", "segment 1 at 2", "LateUpdate 2" } },
        { "Seconds(0)", Wait.Seconds(0f), new[] { "Update 2", "segment 1 at 2", "LateUpdate 2" } },
        { "a shorter wait than the frame", Wait.Seconds(0.01f), new[] { "Update 2", "segment 1 at 2", "LateUpdate 2" } },
        { "EndOfFrame", Wait.EndOfFrame, new[] { "Update 2", "LateUpdate 2", "draw 2", "segment 1 at 2" } },
        { "FixedStep", Wait.FixedStep, new[] { "physics 2", "segment 1 at 2", "Update 2" } },
    };

    [Theory]
    [MemberData(nameof(EveryWait))]
    public void Each_wait_resumes_at_its_point_of_the_frame(string name, object? wait, string[] expectedFrame2)
    {
        // At 0.02 s a frame, the 0.01 s wait is already over when frame 2 comes.
        var (world, host) = World(frameTime: 0.02f);
        using var _ = world;
        host.StartRoutine(Steps(wait));
        // The first segment runs inside StartRoutine, before any further frame.
        Assert.Equal(new[] { "segment 0 at 1" }, Journal.Lines);
        Journal.Clear();

        world.Step();
        // Only the FixedStep case is placed relative to physics, so the other cases drop those
        // lines before matching.
        var frame2 = Journal.Lines.Where(l => !l.StartsWith("physics", StringComparison.Ordinal) || name == "FixedStep").ToArray();
        Assert.True(Subsequence(frame2, expectedFrame2), $"{name}: {string.Join(" | ", frame2)}");
        Assert.Single(Journal.Where("segment 1"));
    }

    /// <summary>
    /// Stricter than its name: the expected lines must stand next to each other, starting at the
    /// first place where expected[0] occurs. Returns false if that line is missing.
    /// </summary>
    private static bool Subsequence(string[] lines, string[] expected)
    {
        int start = Array.IndexOf(lines, expected[0]);
        return start >= 0 && lines.Skip(start).Take(expected.Length).SequenceEqual(expected);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_next_frame_and_realtime_waits_go_on()
    {
        var (world, host) = World();
        using var _ = world;
        host.StartRoutine(Steps(Wait.Seconds(0.5f)));
        host.StartRoutine(Counting());
        host.StartRoutine(Realtime());
        Clock.TimeScale = 0f;
        // 120 frames of 1/60 s make two seconds of unscaled time, enough for the one-second
        // realtime wait, while the scaled clock gains nothing towards the half second.
        world.Step(120);
        Assert.Empty(Journal.Where("segment 1"));
        Assert.Equal(120, Journal.Where("tick").Length);
        Assert.Single(Journal.Where("realtime done"));

        Clock.TimeScale = 1f;
        int frames = world.Host.Until("the half-second wait ends", () => Journal.Where("segment 1").Length == 1, maxFrames: 60);
        // Half a second is 30 frames at this rate; the range leaves room for two more.
        Assert.InRange(frames, 30, 32);

        static IEnumerator Counting()
        {
            while (true)
            {
                yield return null;
                Journal.Write("tick");
            }
        }

        static IEnumerator Realtime()
        {
            yield return Wait.SecondsRealtime(1f);
            Journal.Write("realtime done");
        }
    }

    [Fact]
    public void A_timed_wait_counts_from_the_frame_it_was_yielded_in()
    {
        var (world, host) = World();
        using var _ = world;
        host.StartRoutine(Steps(Wait.Seconds(0.5f)));
        // 0.5 s at 1/60 s a frame: frame 1's time plus 30 frames.
        world.Step(29);
        Assert.Empty(Journal.Where("segment 1"));
        // Step(29) ended at frame 30, so this one is frame 31.
        world.Step();
        Assert.Equal(new[] { "segment 1 at 31" }, Journal.Where("segment 1"));
    }

    [Fact]
    public void A_parent_resumes_right_after_its_child_finishes_in_the_same_pass()
    {
        var (world, host) = World();
        using var _ = world;
        host.StartRoutine(Parent());
        world.Step(3);
        // "parent 2" carries the same frame number as "child 3", so the parent doesn't lose a
        // frame waiting for the child's end to be noticed.
        Assert.Equal(new[] { "parent 1", "child 1", "child 2 at 2", "child 3 at 3", "parent 2 at 3" },
            Journal.Lines.Where(l => l.StartsWith("parent", StringComparison.Ordinal) || l.StartsWith("child", StringComparison.Ordinal)));

        static IEnumerator Parent()
        {
            Journal.Write("parent 1");
            yield return Child();
            Journal.Write($"parent 2 at {Clock.FrameCount}");
        }

        static IEnumerator Child()
        {
            Journal.Write("child 1");
            yield return null;
            Journal.Write($"child 2 at {Clock.FrameCount}");
            yield return null;
            Journal.Write($"child 3 at {Clock.FrameCount}");
        }
    }

    [Fact]
    public void Deactivation_ends_routines_for_good_while_disabling_the_component_does_not()
    {
        var (world, host) = World();
        using var _ = world;
        var routine = host.StartRoutine(Forever());
        host.Enabled = false;
        world.Step(2);
        // One line for each of the two frames stepped while the component was disabled.
        Assert.Equal(2, Journal.Where("alive").Length);

        host.SceneObject.SetActive(false);
        // Reactivating the object must not revive the routine, so the count stays at two over
        // three more frames.
        host.SceneObject.SetActive(true);
        world.Step(3);
        Assert.Equal(2, Journal.Where("alive").Length);
        Assert.True(routine!.IsFinished);

        static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                Journal.Write("alive");
            }
        }
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_warning()
    {
        var (world, host) = World();
        using var _ = world;
        host.SceneObject.SetActive(false);

        Assert.Null(host.StartRoutine(Steps()));
        // An iterator's body doesn't run until it is first advanced, so the missing segment 0
        // shows that the refused routine wasn't even begun.
        Assert.Empty(Journal.Where("segment"));
        Assert.True(world.Host.LogBook.Contains("Routine couldn't be started because object 'Host' is inactive", LogLevel.Warning));
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_logged_and_StopRoutine_ignores_other_hosts()
    {
        var (world, host) = World();
        using var _ = world;
        var other = new SceneObject("Other").AddComponent<RowMarks>();
        var faulty = host.StartRoutine(Faulty());
        var running = host.StartRoutine(Steps(null, null, null));
        // The routine belongs to host, so this call must have no effect; with one null wait per
        // frame, it reaches segment 3 after the three frames below.
        other.StopRoutine(running);
        world.Step(3);

        Assert.True(faulty!.IsFinished);
        Assert.True(world.Host.LogBook.Contains("InvalidOperationException in a routine of RowMarks on 'Host': halfway", LogLevel.Error));
        Assert.Single(Journal.Where("segment 3"));

        static IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("halfway");
        }
    }

    [Fact]
    public void An_IEnumerator_Start_runs_as_a_routine_of_its_component()
    {
        using var world = new TestWorld(() => new SceneObject("S").AddComponent<RoutineStart>()).Started();
        world.Step(2);
        // The first part runs in Start's own place in frame 1 and the rest in frame 2. Frame 3
        // adds nothing, so Start isn't run again.
        Assert.Equal(new[] { "start 1", "start 2 at 2" }, Journal.Lines);
    }

    private sealed class RoutineStart : Component
    {
        private IEnumerator Start()
        {
            Journal.Write("start 1");
            yield return null;
            Journal.Write($"start 2 at {Clock.FrameCount}");
        }
    }
}
