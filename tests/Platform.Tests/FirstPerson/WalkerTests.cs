/*
 * Drives a first-person walker through virtual input axes and look input in a small office, then
 * checks where it stands, how it is turned and what it touches. Office builds the player, a wall
 * ahead at z = 3 and a trigger zone to the right at x = 2, starts the world and registers the two
 * axes. A test sets an axis or LookInput and steps the world, in which the walker reads them. The
 * walk speed of 2 units a second gives the expected distances.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Tests.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.FirstPerson;

public class WalkerTests
{
    /// <summary>
    /// Sits beside the trigger collider and writes to the journal, which nothing else in this scene
    /// does, so the journal shows exactly the entries into the zone.
    /// </summary>
    private sealed class DeskZone : Component
    {
        private void OnTriggerEnter(Collider other) => Journal.Write($"entered by {other.Name}");
    }

    private static (TestWorld World, FirstPersonWalker Walker, VirtualAxis Horizontal, VirtualAxis Vertical) Office()
    {
        FirstPersonWalker walker = null!;
        var world = new TestWorld(() =>
        {
            var body = new SceneObject("Player");
            var rigid = body.AddComponent<Body>();
            rigid.IsKinematic = true;
            var capsule = body.AddComponent<Collider>();
            capsule.Size = new Vector3(0.5f, 1.8f, 0.5f);
            // Half the height of 1.8, so the box stands on y = 0 with the object's origin at the
            // feet.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var head = new SceneObject("Head");
            head.Transform.SetParent(body.Transform);
            // Set after the parenting, so it is the height above the feet in the body's frame.
            head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            walker = body.AddComponent<FirstPersonWalker>();
            walker.CameraPivot = head.Transform;
            walker.WalkSpeed = 2f;

            var wall = new SceneObject("Wall").AddComponent<Collider>();
            wall.Transform.Position = new Vector3(0f, 1f, 3f);
            wall.Size = new Vector3(10f, 2f, 0.2f);

            var zone = new SceneObject("Desk Zone");
            // The unit box here spans x from 1.5 to 2.5. The player is 0.25 wide to each side, so
            // it touches the zone at about x = 1.25.
            zone.Transform.Position = new Vector3(2f, 1f, 0f);
            var trigger = zone.AddComponent<Collider>();
            trigger.IsTrigger = true;
            zone.AddComponent<DeskZone>();
        }).Started();
        var horizontal = new VirtualAxis(InputAxes.Horizontal);
        var vertical = new VirtualAxis(InputAxes.Vertical);
        InputAxes.Current.Register(horizontal);
        InputAxes.Current.Register(vertical);
        return (world, walker, horizontal, vertical);
    }

    [Fact]
    public void The_axes_walk_the_body_and_a_wall_stops_it()
    {
        var (world, walker, _, vertical) = Office();
        using var _ = world;
        // An axis holds its value until the next Update, so one call keeps the player walking
        // through the steps below.
        vertical.Update(1f);
        world.StepSeconds(0.5f);
        Assert.Equal(1f, walker.Transform.Position.Z, 1);

        // In all 3.5 seconds would carry the body 7 units, well past the wall.
        world.StepSeconds(3f);
        // The wall's near face is at z = 2.9 and the body is 0.5 deep.
        Assert.Equal(2.65f, walker.Transform.Position.Z, 2);
    }

    [Fact]
    public void Walking_sideways_into_the_desk_zone_raises_its_trigger()
    {
        var (world, walker, horizontal, _) = Office();
        using var _ = world;
        horizontal.Update(1f);
        // About 0.63 seconds of walking reach the zone, some 38 frames, so 120 leaves ample room
        // while still ending a run that never gets there.
        world.Host.Until("the player walks into the desk zone", () => Journal.Lines.Count > 0, maxFrames: 120);
        Assert.Equal(new[] { "entered by Player" }, Journal.Lines);
        Assert.True(walker.Transform.Position.X > 1f);
    }

    [Fact]
    public void Look_input_turns_the_body_and_tilts_the_camera_within_its_limits()
    {
        var (world, walker, _, vertical) = Office();
        using var _ = world;
        // One frame turns the body the full 30 degrees, so look input is an angle per frame and is
        // not multiplied by the frame time.
        walker.LookInput = new Vector2(30f, 0f);
        world.Step();
        Assert.Equal(30f, walker.Transform.EulerAngles.Y, 2);

        walker.LookInput = new Vector2(0f, -500f);
        world.Step();
        // Looking down is negative input but positive pitch. The 500 degrees asked for are cut to
        // the limit of 70, and the pitch goes to the camera pivot while yaw turns the body.
        Assert.Equal(70f, walker.Pitch, 3);
        Assert.Equal(70f, walker.CameraPivot!.LocalEulerAngles.X, 1);

        walker.LookInput = Vector2.Zero;
        // The yaw is set from outside the walker, which must walk along the body's present facing:
        // forward is now +X, and half a second covers 1 unit.
        walker.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        vertical.Update(1f);
        world.StepSeconds(0.5f);
        Assert.Equal(1f, walker.Transform.Position.X, 1);
    }

    [Fact]
    public void Walking_resumed_after_someone_else_tilted_the_camera_looks_on_from_that_tilt()
    {
        var (world, walker, _, _) = Office();
        using var _ = world;
        walker.LookInput = new Vector2(0f, -40f);
        world.Step();
        Assert.Equal(40f, walker.Pitch, 3);

        // A scripted view change while the walker is off, as a seat transition does.
        walker.Enabled = false;
        walker.CameraPivot!.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        walker.Enabled = true;
        walker.LookInput = new Vector2(0f, -5f);
        world.Step();
        // 10 + 5, not 40 + 5: the walker has to take up the pivot's actual tilt again instead of
        // its own last pitch.
        Assert.Equal(15f, walker.CameraPivot.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void A_disabled_walker_neither_walks_nor_turns()
    {
        var (world, walker, _, vertical) = Office();
        using var _ = world;
        walker.Enabled = false;
        vertical.Update(1f);
        walker.LookInput = new Vector2(10f, 0f);
        world.StepSeconds(0.5f);
        // Compared exactly, because a disabled walker must not touch the transform at all.
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.Equal(0f, walker.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Axes_are_held_within_minus_one_and_one_and_an_unknown_axis_reads_zero()
    {
        using var world = new TestWorld().Started();
        var axis = new VirtualAxis("Horizontal");
        InputAxes.Current.Register(axis);
        // The 3 is stored as 1, so a strong input cannot raise the walking speed. A name that was
        // not registered reads 0 and does not throw.
        axis.Update(3f);
        Assert.Equal(1f, InputAxes.Current.Get("Horizontal"));
        Assert.Equal(0f, InputAxes.Current.Get("Nowhere"));
        InputAxes.Current.Unregister("Horizontal");
        Assert.False(InputAxes.Current.IsRegistered("Horizontal"));
    }
}
