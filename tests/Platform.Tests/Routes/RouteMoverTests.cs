/*
 * Checks that RouteMover drives a WaypointRoute at its speed, fires waypoint events in order and
 * respects looping, approach points, units, pausing and orientation. Map builds the scene, assigns
 * the route and binds a journal line to each waypoint event; a test then changes settings, calls
 * StartMove and steps the world. Lengths and speeds are in route units, while asserted positions
 * are in world space, 100 times larger under the scaled map. A last test covers MoveAndRotate,
 * which turns an object without any route.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Motion;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Tests.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Routes;

public class RouteMoverTests
{
    /// <summary>
    /// Carries the objects out of the scene-building callback. Its fields are null until Started
    /// has run that callback.
    /// </summary>
    private sealed class Stage
    {
        public RouteMover Mover = null!;
        public WaypointRoute Route = null!;
        public SceneObject Map = null!;
    }

    /// <summary>A map scaled ×100 holding an L-shaped route of three waypoints, 0.3 and 0.4 units apart, and a vehicle.</summary>
    private static (TestWorld World, Stage Stage) Map(Action<RouteMover>? setUp = null)
    {
        var stage = new Stage();
        var world = new TestWorld(() =>
        {
            stage.Map = new SceneObject("Map");
            stage.Map.Transform.LocalScale = new Vector3(100f, 100f, 1f);
            var routeObject = new SceneObject("Route");
            routeObject.Transform.SetParent(stage.Map.Transform, worldPositionStays: false);
            stage.Route = routeObject.AddComponent<WaypointRoute>();
            stage.Route.Waypoints = new List<Vector3> { new(0f, 0f, 0f), new(0.3f, 0f, 0f), new(0.3f, 0.4f, 0f) };
            var vehicle = new SceneObject("Vehicle");
            vehicle.Transform.SetParent(stage.Map.Transform, worldPositionStays: false);
            stage.Mover = vehicle.AddComponent<RouteMover>();
            // Keeps the vehicle still during the first frame, so that the path and the event
            // handlers are in place before a test calls StartMove.
            stage.Mover.StartOnEnable = false;
            stage.Mover.Speed = 0.1f;
            // Runs after the defaults, so a test's own settings override them.
            setUp?.Invoke(stage.Mover);
        }).Started();
        // The path comes first because the loop below binds as many events as the mover then has,
        // one for each of the three waypoints.
        stage.Mover.SetPath(stage.Route);
        for (int i = 0; i < stage.Mover.Events.Count; i++)
        {
            // A for loop has a single variable that its closures share, so without this copy every
            // handler would print the final value of i.
            int index = i;
            stage.Mover.Events[i].Bind(() => Journal.Write($"waypoint {index} at {Clock.Time:0.00}"));
        }
        return (world, stage);
    }

    [Fact]
    public void Each_waypoint_fires_its_event_in_order_when_reached_at_the_given_speed()
    {
        var (world, stage) = Map();
        // The world arrives inside a tuple, so this declaration is what disposes it when the test
        // ends.
        using var _ = world;
        stage.Mover.StartMove();
        // The drive takes 7 s, or 420 frames at 1/60 s, so the limit of 600 only stops a vehicle
        // that never arrives.
        world.Host.Until("the vehicle stops at the end", () => !stage.Mover.IsMoving, maxFrames: 600);

        // 0.3 units at 0.1 units/s is 3 s; then 0.4 units is 4 s more.
        Assert.Equal(new[] { "waypoint 0 at 0.02", "waypoint 1 at 3.02", "waypoint 2 at 7.02" }, Journal.Lines);
        Assert.True(Vector3.Distance(new Vector3(30f, 40f, 0f), stage.Mover.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_looping_mover_drives_back_to_the_first_waypoint_and_goes_round_again()
    {
        var (world, stage) = Map(m => m.LoopType = RouteLoop.Loop);
        using var _ = world;
        stage.Mover.StartMove();
        // Waypoint 1 is reached again at 15 s and waypoint 2 would follow at 19 s, so 15.5 s
        // leaves a margin on both sides.
        world.StepSeconds(15.5f); // 7 s of route, 5 s back along the closing 0.5 units, 3 s to waypoint 1 again
        Assert.Equal(new[] { "waypoint 0", "waypoint 1", "waypoint 2", "waypoint 0", "waypoint 1" },
            Journal.Lines.Select(l => l[..10]));
        Assert.True(stage.Mover.IsMoving);
    }

    [Fact]
    public void Moving_onto_the_route_first_drives_from_where_the_vehicle_stands()
    {
        var (world, stage) = Map(m => m.MoveToPath = true);
        using var _ = world;
        // The vehicle stands 0.2 units from waypoint 0, which is 2 s at 0.1 units per second:
        // still on its way after 1 s, arrived after 2.1 s.
        stage.Mover.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        stage.Mover.StartMove();
        world.StepSeconds(1f);
        Assert.Empty(Journal.Lines);
        world.StepSeconds(1.1f);
        Assert.Equal(new[] { "waypoint 0" }, Journal.Lines.Select(l => l[..10]));
    }

    [Fact]
    public void Moving_onto_the_route_passes_through_the_approach_points_in_order_firing_nothing_until_the_first_waypoint()
    {
        var (world, stage) = Map(m => m.MoveToPath = true);
        using var _ = world;
        // Round two corners: 0.2 units down, 0.3 across and 0.2 up to waypoint 0, 7 s in all, against 3.6 s straight.
        stage.Mover.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        stage.Mover.Approach = new List<Vector3> { new(0.3f, -0.2f, 0f), new(0f, -0.2f, 0f) };
        stage.Mover.StartMove();
        var seen = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            world.StepSeconds(1f);
            seen.Add(stage.Mover.Transform.Position);
        }
        Assert.True(stage.Mover.IsApproaching);
        Assert.Empty(Journal.Lines);
        var expected = new[] { new Vector3(30f, -10f, 0f), new Vector3(30f, -20f, 0f), new Vector3(20f, -20f, 0f), new Vector3(10f, -20f, 0f), new Vector3(0f, -20f, 0f), new Vector3(0f, -10f, 0f) };
        // The tolerance of 0.5 world units is three frames of travel, since a frame covers 0.1 /
        // 60 × 100, about 0.17.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], seen[i]) < 0.5f, $"after {i + 1} s the vehicle should be at {expected[i]}, not {seen[i]}");

        world.StepSeconds(1.1f);
        Assert.False(stage.Mover.IsApproaching);
        Assert.Equal(new[] { "waypoint 0" }, Journal.Lines.Select(l => l[..10]));
        // A later start without moving onto the route takes no approach.
        Journal.Clear();
        stage.Mover.MoveToPath = false;
        stage.Mover.StartMove();
        Assert.False(stage.Mover.IsApproaching);
        // No frame is stepped after StartMove, so waypoint 0 fires within that call when there is
        // no approach.
        Assert.Equal(new[] { "waypoint 0" }, Journal.Lines.Select(l => l[..10]));
    }

    [Fact]
    public void Handlers_added_by_code_can_be_removed_while_scene_bound_ones_stay()
    {
        var (world, stage) = Map();
        using var _ = world;
        void Added() => Journal.Write("added");
        stage.Mover.Events[2].AddListener(Added);
        stage.Mover.Events[2].AddListener(() => Journal.Write("lambda"));
        // The method name is converted to a delegate again here. Removal works because delegates
        // with the same method and target compare equal, whereas an inline lambda would have to be
        // kept in a variable.
        stage.Mover.Events[2].RemoveListener(Added);
        stage.Mover.Events[0].AddListener(() => Journal.Write("other"));
        // Removes the "other" handler but not the one attached with Bind, so "waypoint 0" is still
        // expected below.
        stage.Mover.Events[0].RemoveAllListeners();
        stage.Mover.StartMove();
        world.Host.Until("the end", () => !stage.Mover.IsMoving, maxFrames: 600);

        // "lambda" has fewer than ten characters, and slicing it like the waypoint lines would
        // throw.
        Assert.Equal(new[] { "waypoint 0", "waypoint 1", "waypoint 2", "lambda" }, Journal.Lines.Select(l => l.Length > 10 ? l[..10] : l));
    }

    [Fact]
    public void A_route_in_its_own_units_is_driven_at_its_own_speed_whatever_the_parent_space()
    {
        var (world, stage) = Map();
        using var _ = world;
        // Speed counts in route units too, so the times stay at 3 s and 7 s while the end moves
        // out to 0.3 × 1000 × 100 = 30000 along x.
        stage.Route.UnitSize = 1000f;   // one route unit is a thousand of the map's units
        stage.Mover.StartMove();
        world.Host.Until("the vehicle stops at the end", () => !stage.Mover.IsMoving, maxFrames: 600);
        Assert.Equal(new[] { "waypoint 0 at 0.02", "waypoint 1 at 3.02", "waypoint 2 at 7.02" }, Journal.Lines);
        Assert.True(Vector3.Distance(new Vector3(30000f, 40000f, 0f), stage.Mover.Transform.Position) < 0.1f);
    }

    [Fact]
    public void Driving_stands_still_while_paused_or_disabled()
    {
        var (world, stage) = Map();
        using var _ = world;
        stage.Mover.StartMove();
        world.StepSeconds(1f);
        var where = stage.Mover.Transform.Position;
        Clock.TimeScale = 0f;
        world.StepSeconds(1f);
        Assert.Equal(where, stage.Mover.Transform.Position);
        // Time runs again before the mover is disabled, so the second standstill can only come
        // from the disabling.
        Clock.TimeScale = 1f;
        stage.Mover.Enabled = false;
        world.StepSeconds(1f);
        Assert.Equal(where, stage.Mover.Transform.Position);
    }

    [Fact]
    public void A_flat_vehicle_turns_to_point_along_the_road()
    {
        var (world, stage) = Map(m => m.Orientation = RouteOrientation.FlatAlongPath);
        using var _ = world;
        stage.Mover.StartMove();
        world.StepSeconds(1f);
        // After 1 s the vehicle is on the first leg, heading along +X. After 4 s it is 1 s into
        // the second leg, heading along +Y.
        Assert.True(Vector3.Distance(Vector3.UnitX, stage.Mover.Transform.Up) < 1e-4f, stage.Mover.Transform.Up.ToString());
        world.StepSeconds(3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, stage.Mover.Transform.Up) < 1e-4f, stage.Mover.Transform.Up.ToString());
    }

    [Fact]
    public void Move_and_rotate_turns_at_its_rate_in_scaled_time()
    {
        MoveAndRotate door = null!;
        using var world = new TestWorld(() =>
        {
            door = new SceneObject("Door").AddComponent<MoveAndRotate>();
            door.RotatePerSecond = new Vector3(0f, -45f, 0f);
        }).Started();
        world.StepSeconds(1f);
        // The first frame, stepped by Started, already turned the door by 45 / 60 = 0.75 degrees.
        // With one more second the total is −45.75, which reads as 314.25 in the range up to 360.
        Assert.Equal(360f - 45f - 0.75f, door.Transform.LocalEulerAngles.Y, 1);
        Clock.TimeScale = 0f;
        world.StepSeconds(1f);
        Assert.Equal(360f - 45f - 0.75f, door.Transform.LocalEulerAngles.Y, 1);
    }
}
