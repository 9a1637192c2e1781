using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Core;
using Xunit;
using static DispatchDesk.Platform.Tests.Physics.PhysicsScene;

namespace DispatchDesk.Platform.Tests.Physics;

public class BoxOverlapTests
{
    [Theory]
    // A unit trigger turned 45°: its axis-aligned bounds reach x, z = ±0.707.
    [InlineData(0.55f, 0.55f, 0f, 0.1f, 0.1f, 45f, false)] // inside those bounds, outside the box
    [InlineData(0.62f, 0f, 0f, 0.1f, 0.1f, 45f, true)] // past the unturned faces, inside the turned corner
    [InlineData(0.62f, 0f, 0f, 0.1f, 0.1f, 0f, false)]
    // A stick of length 2 beside an unturned trigger: turned 45°, one end reaches in.
    [InlineData(0.9f, 0f, 45f, 0.1f, 2f, 0f, true)]
    [InlineData(0.9f, 0f, 0f, 0.1f, 2f, 0f, false)]
    // Two turned unit boxes side by side along the turned x axis: touching faces do not overlap.
    [InlineData(0.70710678f, -0.70710678f, 45f, 1f, 1f, 45f, false)]
    [InlineData(0.7f, -0.7f, 45f, 1f, 1f, 45f, true)]
    public void Turned_boxes_overlap_by_their_true_shape(float probeX, float probeZ, float probeYaw, float probeWidth,
        float probeLength, float triggerYaw, bool overlaps)
    {
        using var world = new TestWorld().Started();
        Box("Trigger", Vector3.Zero, trigger: true, yaw: triggerYaw);
        Box("Probe", new Vector3(probeX, 0f, probeZ), body: BodyKind.Kinematic, size: new Vector3(probeWidth, 0.1f, probeLength),
            yaw: probeYaw);

        world.Step(3);
        Assert.Equal(overlaps ? new[] { "Probe.Enter(Trigger)", "Trigger.Enter(Probe)" } : Array.Empty<string>(), Take());
    }

    [Theory]
    // A unit box turned (45°, 45°, 0) beside an unturned one: at 1.15 only an axis across two edges separates them.
    [InlineData(1.15f, false)]
    [InlineData(0.9f, true)]
    public void Boxes_turned_on_two_axes_are_told_apart_by_their_edges(float probeXz, bool overlaps)
    {
        using var world = new TestWorld().Started();
        Box("Trigger", Vector3.Zero, trigger: true);
        var probe = Box("Probe", new Vector3(probeXz, 0f, probeXz), body: BodyKind.Kinematic);
        probe.Transform.Rotation = MathX.Euler(45f, 45f, 0f);

        world.Step(3);
        Assert.Equal(overlaps ? new[] { "Probe.Enter(Trigger)", "Trigger.Enter(Probe)" } : Array.Empty<string>(), Take());
    }

    [Theory]
    // Yaw +90° takes local +X to world −Z, so a centre offset along x lands at z = −2.
    [InlineData(90f, 2f, 1f, 0f, -2f, true)]
    [InlineData(90f, 2f, 1f, 2f, 0f, false)]
    // A parent's scale of 3 along x widens the box to x = ±1.5.
    [InlineData(0f, 0f, 3f, 1.3f, 0f, true)]
    [InlineData(0f, 0f, 1f, 1.3f, 0f, false)]
    public void The_world_box_follows_the_local_centre_and_the_parents_turn_and_scale(float parentYaw, float centerX,
        float parentScaleX, float probeX, float probeZ, bool overlaps)
    {
        using var world = new TestWorld().Started();
        var parent = new SceneObject("Parent");
        parent.Transform.Rotation = MathX.Euler(0f, parentYaw, 0f);
        parent.Transform.LocalScale = new Vector3(parentScaleX, 1f, 1f);
        var trigger = Box("Trigger", Vector3.Zero, trigger: true, parent: parent.Transform);
        trigger.Center = new Vector3(centerX, 0f, 0f);
        Box("Probe", new Vector3(probeX, 0f, probeZ), body: BodyKind.Kinematic, size: new Vector3(0.1f, 0.1f, 0.1f));

        world.Step(3);
        Assert.Equal(overlaps ? new[] { "Probe.Enter(Trigger)", "Trigger.Enter(Probe)" } : Array.Empty<string>(), Take());
    }
}
