/*
 * Checks that starting a second program replaces the current physics world, and that one
 * fixed-step system of the new engine drives it.
 */
using System.Numerics;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Tests.Core;
using Xunit;
using static DispatchDesk.Platform.Tests.Physics.PhysicsScene;

namespace DispatchDesk.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void A_new_program_start_gets_a_fresh_world_stepped_by_its_own_engine()
    {
        PhysicsWorld first;
        using (var before = new TestWorld().Started())
        {
            Box("Old", new Vector3(3f, 0f, 0f));
            first = PhysicsWorld.Current;
        }

        using var world = new TestWorld().Started();
        Assert.NotSame(first, PhysicsWorld.Current);
        // The old box at x = 3 lay on this ray, so a miss shows that its collider was not carried
        // over.
        Assert.False(PhysicsWorld.Current.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _));

        Box("Gate", Vector3.Zero, trigger: true);
        Player(Vector3.Zero);
        Assert.Single(world.Host.Engine.FixedStepSystems);
        world.Step(3);
        Assert.Equal(new[] { "Feet.Enter(Gate)", "Gate.Enter(Feet)", "Player.Enter(Gate)" }, Take());
    }
}
