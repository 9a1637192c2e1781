/*
 * Checks that a body moved by MoveAndSlide stops at solid walls, keeps the part of the move that
 * runs along them, and reports the distance it really made. Mover supplies a unit box at the
 * origin with a trigger sensor ahead of it, and each test places a wall and reads the position
 * straight after the call, with no world step between. The move is taken one axis at a time, x,
 * then z, then y, which decides where it ends at corners.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Tests.Core;
using Xunit;
using static DispatchDesk.Platform.Tests.Physics.PhysicsScene;

namespace DispatchDesk.Platform.Tests.Physics;

public class MoveAndSlideTests
{
    /// <summary>
    /// Allows for rounding, and for a tiny gap at the wall if one is left.
    /// </summary>
    private const float Slack = 1e-4f;

    /// <summary>
    /// A mover is 0.5 deep to each side, so head-on it stops at 1.5 − 0.5 = 1. In "no tunnelling"
    /// the target lies far beyond a wall 0.1 thick, so testing just the end point would miss it. In
    /// "x before z" the x move passes freely and z then stops at 1 − 0.5; with z first it would end
    /// at (1, 0, 2). A box that starts inside a wall is not held by it.
    /// </summary>
    public static readonly TheoryData<string, Vector3, Vector3, float, bool, Vector3, Vector3> Walls = new()
    {
        // name, wall centre, wall size, wall yaw, wall is trigger, move, expected end
        { "head-on", new(2f, 0f, 0f), new(1f, 2f, 10f), 0f, false, new(3f, 0f, 0f), new(1f, 0f, 0f) },
        { "slides along", new(2f, 0f, 0f), new(1f, 2f, 10f), 0f, false, new(3f, 0f, 1f), new(1f, 0f, 1f) },
        { "no tunnelling", new(2f, 0f, 0f), new(0.1f, 2f, 10f), 0f, false, new(10f, 0f, 0f), new(1.45f, 0f, 0f) },
        { "away", new(2f, 0f, 0f), new(1f, 2f, 10f), 0f, false, new(-2f, 0f, 0f), new(-2f, 0f, 0f) },
        { "trigger", new(2f, 0f, 0f), new(1f, 2f, 10f), 0f, true, new(3f, 0f, 0f), new(3f, 0f, 0f) },
        // Axis order x, z, y: each move below ends elsewhere in any other order.
        { "x before z", new(2f, 0f, 1.5f), new(1f, 2f, 1f), 0f, false, new(2f, 0f, 2f), new(2f, 0f, 0.5f) },
        { "x before y", new(1.5f, -2.1f, 0f), new(1f, 1.8f, 10f), 0f, false, new(2f, -1f, 0f), new(2f, -0.7f, 0f) },
        { "z before y", new(0f, -2.1f, 1.5f), new(10f, 1.8f, 1f), 0f, false, new(0f, -1f, 2f), new(0f, -0.7f, 2f) },
        { "starts inside", Vector3.Zero, new(1f, 2f, 1f), 0f, false, new(3f, 0f, 0f), new(3f, 0f, 0f) },
        // The cube's corner meets the turned face at x = 2 − (0.5 + 0.5·√2)·√2.
        { "turned", new(2f, 0f, 0f), new(1f, 2f, 10f), 45f, false, new(3f, 0f, 0f), new(0.29289f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_move_stops_at_solid_static_walls_and_slides_along_them(string name, Vector3 wallCenter, Vector3 wallSize,
        float wallYaw, bool wallIsTrigger, Vector3 move, Vector3 expected)
    {
        using var world = new TestWorld().Started();
        Box("Wall " + name, wallCenter, trigger: wallIsTrigger, size: wallSize, yaw: wallYaw);
        var mover = Mover();

        var made = mover.MoveAndSlide(move);

        AssertNear(expected, mover.Transform.Position);
        // The mover starts at the origin, so the move made and the final position are the same
        // vector.
        AssertNear(expected, made);
    }

    [Fact]
    public void Against_a_wall_it_stays_put_slides_freely_and_leaves_and_a_disabled_wall_no_longer_blocks()
    {
        using var world = new TestWorld().Started();
        var wall = Box("Wall", new Vector3(2f, 0f, 0f), size: new Vector3(1f, 2f, 10f));
        var mover = Mover();
        mover.MoveAndSlide(new Vector3(3f, 0f, 0f));
        var atWall = mover.Transform.Position;

        // Faces that touch must still count as blocked. Treating contact as starting inside the
        // wall would let this push straight through.
        AssertNear(Vector3.Zero, mover.MoveAndSlide(new Vector3(0.5f, 0f, 0f)));
        AssertNear(new Vector3(0f, 0f, 2f), mover.MoveAndSlide(new Vector3(0f, 0f, 2f)));
        AssertNear(new Vector3(0f, 0.5f, -1f), mover.MoveAndSlide(new Vector3(0f, 0.5f, -1f)));
        AssertNear(new Vector3(-1f, 0f, 0f), mover.MoveAndSlide(new Vector3(-1f, 0f, 0f)));
        AssertNear(atWall + new Vector3(-1f, 0.5f, 1f), mover.Transform.Position);

        wall.Enabled = false;
        // The mover is back at x = 0, still level with the wall, so the full 3 units are possible
        // only because disabling took effect at once.
        AssertNear(new Vector3(3f, 0f, 0f), mover.MoveAndSlide(new Vector3(3f, 0f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 0f)]
    [InlineData(1000f, 45f)]
    [InlineData(4000f, 30f)]
    public void Pushing_into_a_wall_step_after_step_never_gets_through_even_far_from_the_origin(float at, float wallYaw)
    {
        // Neighbouring floats near 4000 are about 0.00024 apart, so each push rounds by more than
        // Slack. Such errors must not add up until the box slips inside, where the wall would no
        // longer hold it.
        using var world = new TestWorld().Started();
        var wall = Box("Wall", new Vector3(at + 2f, 0f, at), size: new Vector3(1f, 2f, 10f), yaw: wallYaw);
        var mover = Mover();
        mover.Transform.Position = new Vector3(at, 0f, at);

        var box = mover.GetComponent<Collider>()!;
        // Together the pushes ask for 10 units along x, far past a wall 1 thick whose centre is 2
        // ahead. The small z part keeps it sliding as it presses.
        for (int i = 0; i < 200; i++)
        {
            mover.MoveAndSlide(new Vector3(0.05f, 0f, 0.013f));
            Assert.False(OrientedBox.Overlap(box.WorldBox(), wall.WorldBox()), $"inside the wall after push {i}");
        }
        // It ends pressed against the near face, not beyond the wall or short of it.
        var normal = wall.Transform.Right;
        // Half the wall's thickness plus the reach of the mover's box along the wall's normal.
        // That reach is 0.5 for an unturned wall, 1 in all, and about 0.707 at 45 degrees, 1.207
        // in all.
        float contact = 0.5f + box.WorldBox().Radius(normal);
        // Measures the gap between centres along the normal. It is positive on the near side, so a
        // mover that had got through would fail here even without overlapping the wall.
        Assert.Equal(contact, Vector3.Dot(wall.Transform.Position - mover.Transform.Position, normal), 0.01f);
    }

    /// <summary>A non-kinematic body at the origin with a solid unit box, and a trigger sensor reaching ahead of it
    /// that must not be what stops it.</summary>
    private static Body Mover()
    {
        var obj = new SceneObject("Mover");
        var body = obj.AddComponent<Body>();
        obj.AddComponent<Collider>();
        // The sensor's front is 1.4 ahead of the mover's centre. If it could block, the head-on
        // case would stop at x = 0.1 instead of 1.
        Box("Sensor", new Vector3(0.9f, 0f, 0f), trigger: true, parent: obj.Transform);
        return body;
    }

    /// <summary>
    /// Compares the distance between the points, so the slack covers all three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Slack, $"expected {expected}, got {actual}");
}
