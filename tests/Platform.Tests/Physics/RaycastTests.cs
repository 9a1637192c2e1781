/*
 * Checks which collider a ray reports, and at what distance, point and normal. The boxes are built
 * after the world has started and the rays are cast without another step, so the tests also rely
 * on new, disabled and turned colliders being seen at once.
 */
using System.Numerics;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Tests.Core;
using Xunit;
using static DispatchDesk.Platform.Tests.Physics.PhysicsScene;

namespace DispatchDesk.Platform.Tests.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData(false, 100f, false, "Near", 2.5f)]
    [InlineData(true, 100f, false, "Trigger", 1f)]
    [InlineData(false, 2f, false, null, 0f)]
    [InlineData(false, 100f, true, "Far", 5.5f)]
    public void A_ray_hits_the_nearest_live_box_on_its_way(bool includeTriggers, float maxDistance, bool disableNear,
        string? expected, float distance)
    {
        using var world = new TestWorld().Started();
        // Made far to near, so the first box found is not the nearest.
        Box("Far", new Vector3(6f, 0f, 0f));
        var near = Box("Near", new Vector3(3f, 0f, 0f));
        Box("Trigger", new Vector3(1.5f, 0f, 0f), trigger: true);
        near.Enabled = !disableNear;

        // The direction has length 2, yet distances stay in world units: the face of Near is at 3
        // − 0.5 = 2.5. That is also why a limit of 2 finds nothing.
        bool found = PhysicsWorld.Current.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), maxDistance, out var hit, includeTriggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(distance, 0f, 0f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-4f);
    }

    [Fact]
    public void A_ray_meets_a_turned_box_on_its_turned_face_and_passes_out_of_a_box_it_starts_in()
    {
        using var world = new TestWorld().Started();
        Box("Turned", new Vector3(3f, 0f, 0f), yaw: 45f);
        Box("Beyond", new Vector3(6f, 0f, 0f));

        Assert.True(PhysicsWorld.Current.Raycast(new Vector3(0f, 0f, 0.2f), Vector3.UnitX, 100f, out var hit));
        Assert.Equal("Turned", hit.Collider.Name);
        // The face whose outward normal is (−1, 0, 1)/√2 lies 0.5 from the centre: −(x − 3) + 0.2 = 0.5·√2.
        Assert.Equal(3f + 0.2f - 0.5f * MathF.Sqrt(2f), hit.Distance, 4);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1f, 0f, 1f)), hit.Normal) < 1e-4f);

        // This ray starts at the centre of Turned, which must not be reported from inside. The
        // next face is that of Beyond, at 6 − 0.5 = 5.5, which is 2.5 from the start.
        Assert.True(PhysicsWorld.Current.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, 100f, out hit));
        Assert.Equal("Beyond", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 4);
    }
}
