/*
 * Pins down the conventions of scene transforms: how Euler angles turn a vector and read back,
 * what reparenting preserves, how children are ordered, and that a parent cycle is refused. The
 * tests that build scene objects start a TestWorld first and dispose it at the end, while the
 * forward-vector test needs only the maths. Results are read straight after each change, without
 * stepping a frame. Vectors that went through a rotation are compared by distance, since they
 * carry rounding error.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Pairs of angles written and angles expected back, in degrees. A pitch of 100 returns as (80,
    /// 180, 180), the same orientation with its pitch kept under 90, so angles need not read back
    /// as they were written.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerReadBacks => new()
    {
        { new Vector3(0, 0, -90), new Vector3(0, 0, 270) },
        { new Vector3(10, 20, 30), new Vector3(10, 20, 30) },
        { new Vector3(-10, 0, 0), new Vector3(350, 0, 0) },
        { new Vector3(0, 150, 0), new Vector3(0, 150, 0) },
        { new Vector3(0, 210, 0), new Vector3(0, 210, 0) },
        { new Vector3(0, -180, 0), new Vector3(0, 180, 0) },
        { new Vector3(100, 0, 0), new Vector3(80, 180, 180) },
        { new Vector3(0, 400, 0), new Vector3(0, 40, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerReadBacks))]
    public void Euler_angles_read_back_wrapped_into_0_to_360(Vector3 written, Vector3 expected)
    {
        using var world = new TestWorld().Started();
        var t = new SceneObject("T").Transform;
        t.EulerAngles = written;
        var read = t.EulerAngles;
        Assert.True(Vector3.Distance(expected, read) < 0.01f, $"{written} read back as {read}, expected {expected}");
        // A quaternion and its negative describe the same rotation, so either sign is accepted.
        // This also proves that the angles read back rebuild the orientation, not just that they
        // match the table.
        Assert.True(MathX.Near(MathX.Euler(read), t.Rotation) || MathX.Near(MathX.Euler(read), -t.Rotation));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // a positive yaw turns forward to the right
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // a positive pitch tips forward down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_rotations_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +Z. The tolerance is needed because sines and cosines of these angles are not
        // exact in floats.
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.Euler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-5f, forward.ToString());
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        using var world = new TestWorld().Started();
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("Kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        // Without the second argument the world pose is kept and the local values are recomputed.
        kept.SetParent(parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), kept.Position) < 1e-4f, kept.Position.ToString());
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, kept.Rotation)) > 1f - 1e-5f);
        // The offset from the parent is (−9, 2, 3). The parent's x axis points to world −Z and its
        // z axis to world +X, giving (−3, 2, −9) in its frame, and halving for the scale gives
        // (−1.5, 1, −4.5).
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 1f, -4.5f), kept.LocalPosition) < 1e-4f, kept.LocalPosition.ToString());
        Assert.True(Vector3.Distance(Vector3.One, kept.LossyScale) < 1e-5f);

        var local = new SceneObject("Local").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        // Exact equality holds because the local values are left as they were and not recomputed.
        Assert.Equal(new Vector3(1, 0, 0), local.LocalPosition);
        // One unit along the parent's x, which its yaw of 90 turned to world −z, doubled by its scale.
        Assert.True(Vector3.Distance(new Vector3(10, 0, -2), local.Position) < 1e-4f, local.Position.ToString());
    }

    [Fact]
    public void Children_keep_their_order_and_can_be_found_by_index_and_name()
    {
        using var world = new TestWorld().Started();
        var parent = new SceneObject("Parent").Transform;
        var names = new[] { "A", "B", "C" };
        foreach (var name in names) new SceneObject(name).Transform.SetParent(parent);

        Assert.Equal(names, Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name));
        // Moving C to the front shifts A and B up by one, so A is found at index 1 below.
        parent.GetChild(2).SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "B" }, Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name));
        Assert.Equal(1, parent.Find("A")!.GetSiblingIndex());
        Assert.Null(parent.Find("D"));

        // A null parent detaches the child, and the parent's count drops at once.
        parent.GetChild(0).SetParent(null);
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        using var world = new TestWorld().Started();
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent);
        // The call does not throw: it logs an error and leaves the parent at the root. Accepting
        // it would close a loop, and a walk up the parents would never end.
        parent.SetParent(child);
        Assert.Null(parent.Parent);
        Assert.True(world.Host.LogBook.Contains("Cannot put 'Parent' under its own descendant", LogLevel.Error));
    }
}
