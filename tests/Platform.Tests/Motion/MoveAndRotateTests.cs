/*
 * Checks a component that moves and turns an object at steady rates and stops the turn at a limit.
 * Door builds one that turns −55 degrees a second about y while rising 1 unit a second, and the
 * tests step it for set times. Negative yaw reads back wrapped, so a turn of −90 is expected as
 * 270.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Motion;
using DispatchDesk.Platform.Tests.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Motion;

public class MoveAndRotateTests
{
    private static (TestWorld World, MoveAndRotate Door) Door(float turnLimit)
    {
        MoveAndRotate door = null!;
        var world = new TestWorld(() =>
        {
            door = new SceneObject("Door").AddComponent<MoveAndRotate>();
            door.RotatePerSecond = new Vector3(0f, -55f, 0f);
            // Up its own turning axis, so the turn does not steer the move.
            door.MovePerSecond = new Vector3(0f, 1f, 0f);
            door.TurnLimit = turnLimit;
        }).Started();
        return (world, door);
    }

    [Theory]
    [InlineData(90f, 270f)]
    [InlineData(30f, 330f)]
    [InlineData(0f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void It_turns_up_to_its_limit_and_stays_there_while_it_goes_on_moving(float turnLimit, float yaw)
    {
        var (world, door) = Door(turnLimit);
        using var _ = world;
        world.StepSeconds(3f);
        // At 55 degrees a second the limit of 90 is reached after about 1.64 seconds, between two
        // frames, so the last turn must be shortened to land on it exactly. A limit of zero, below
        // zero or NaN allows no turn.
        Assert.Equal(yaw, door.Transform.LocalEulerAngles.Y, 3);
        world.StepSeconds(2f);
        Assert.Equal(yaw, door.Transform.LocalEulerAngles.Y, 3);
        Assert.True(door.Transform.Position.Y > 4.9f, $"moved to {door.Transform.Position}");
    }

    [Fact]
    public void The_limit_counts_every_turn_since_the_start_not_each_time_it_is_enabled()
    {
        var (world, door) = Door(90f);
        using var _ = world;
        world.StepSeconds(1f);
        door.Enabled = false;
        world.StepSeconds(1f);
        door.Enabled = true;
        // The first second used 55 degrees, leaving 35. Had enabling restarted the count, 82.5
        // more would fit under the limit and the yaw would read 222.5.
        world.StepSeconds(1.5f);
        Assert.Equal(270f, door.Transform.LocalEulerAngles.Y, 3);
    }
}
