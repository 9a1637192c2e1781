/*
 * Checks when overlapping colliders raise enter and exit events, and which objects receive them.
 * The tests place boxes through PhysicsScene, step the world so that the fixed step compares
 * overlaps, and read what the TriggerLog components wrote to the shared Journal. Take sorts and
 * clears that journal, so each assertion covers only the events since the previous one, and
 * expected lines must be in ordinal order.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Tests.Core;
using Xunit;
using static DispatchDesk.Platform.Tests.Physics.PhysicsScene;

namespace DispatchDesk.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// One overlap gives three lines, because the solid collider's event also goes to the object
    /// that holds its body. The lines are in ordinal order to match Take.
    /// </summary>
    private static readonly string[] PlayerEntersGate = { "Feet.Enter(Gate)", "Gate.Enter(Feet)", "Player.Enter(Gate)" };

    [Theory]
    [InlineData(false, BodyKind.Kinematic, true, BodyKind.None, true)] // kinematic body into a static trigger
    [InlineData(false, BodyKind.Dynamic, true, BodyKind.None, true)] // non-kinematic body into a static trigger
    [InlineData(true, BodyKind.None, false, BodyKind.None, false)] // static trigger and static collider
    [InlineData(true, BodyKind.None, true, BodyKind.None, false)] // two static triggers
    [InlineData(false, BodyKind.None, true, BodyKind.Kinematic, true)] // static collider and a kinematic trigger
    [InlineData(true, BodyKind.Kinematic, true, BodyKind.Kinematic, true)] // two kinematic triggers
    [InlineData(false, BodyKind.Kinematic, false, BodyKind.Dynamic, false)] // two solid colliders with bodies
    public void Only_pairs_with_a_trigger_and_a_body_raise_events(bool aTrigger, BodyKind aBody, bool bTrigger, BodyKind bBody, bool events)
    {
        using var world = new TestWorld().Started();
        Box("A", Vector3.Zero, aTrigger, aBody);
        var b = Box("B", new Vector3(0.5f, 0f, 0f), bTrigger, bBody);

        world.Step(3);
        Assert.Equal(events ? new[] { "A.Enter(B)", "B.Enter(A)" } : Array.Empty<string>(), Take());

        // B now spans x from 4.5 to 5.5, well clear of A, so pairs that entered must exit and the
        // others must stay silent.
        b.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Step(3);
        Assert.Equal(events ? new[] { "A.Exit(B)", "B.Exit(A)" } : Array.Empty<string>(), Take());
    }

    [Fact]
    public void A_body_moving_through_a_trigger_gets_one_enter_and_one_exit_on_both_objects_and_its_body_object()
    {
        using var world = new TestWorld().Started();
        Box("Gate", Vector3.Zero, trigger: true);
        var player = Player(new Vector3(-3f, 0f, 0f)).Transform.Parent!;

        var seen = new List<(float X, string[] Lines)>();
        // Steps of 0.25 are exact in binary floating point, so the positions recorded below can be
        // compared for equality.
        for (float x = -3f; x <= 3f; x += 0.25f)
        {
            player.Position = new Vector3(x, 0f, 0f);
            world.Step(2);
            var lines = Take();
            if (lines.Length > 0) seen.Add((x, lines));
        }

        // Touching faces (x = ±1) do not count as overlapping.
        Assert.Equal(2, seen.Count);
        // At −0.75 the feet reach x = −0.25, past the gate's face at −0.5. One position earlier,
        // at −1, the faces only touch.
        Assert.Equal(-0.75f, seen[0].X);
        Assert.Equal(PlayerEntersGate, seen[0].Lines);
        Assert.Equal(1f, seen[1].X);
        Assert.Equal(new[] { "Feet.Exit(Gate)", "Gate.Exit(Feet)", "Player.Exit(Gate)" }, seen[1].Lines);
    }

    /// <summary>
    /// Each departure starts from an overlap whose enter events have already been taken, so
    /// whatever is journalled afterwards comes from the departure or the return. The two destroying
    /// cases set no way back and end after the silent departure.
    /// </summary>
    [Theory]
    [InlineData(Departure.DisableCollider)]
    [InlineData(Departure.DeactivateColliderObject)]
    [InlineData(Departure.DeactivateBodyObject)]
    [InlineData(Departure.DisableTrigger)]
    [InlineData(Departure.ToggleColliderBetweenSteps)]
    [InlineData(Departure.DestroyCollider)]
    [InlineData(Departure.DestroyBodyObject)]
    public void Leaving_the_world_inside_a_trigger_sends_no_exit_and_coming_back_inside_sends_a_new_enter(Departure how)
    {
        using var world = new TestWorld().Started();
        var gate = Box("Gate", Vector3.Zero, trigger: true);
        var feet = Player(Vector3.Zero);
        // Fetched while the hierarchy is intact, because the body object is later deactivated or
        // destroyed through this reference.
        var player = feet.Transform.Parent!.SceneObject;
        world.Step(3);
        Assert.Equal(PlayerEntersGate, Take());

        Action? comeBack = null;
        switch (how)
        {
            case Departure.DisableCollider:
                feet.Enabled = false;
                comeBack = () => feet.Enabled = true;
                break;
            case Departure.DeactivateColliderObject:
                feet.SceneObject.SetActive(false);
                comeBack = () => feet.SceneObject.SetActive(true);
                break;
            case Departure.DeactivateBodyObject:
                player.SetActive(false);
                comeBack = () => player.SetActive(true);
                break;
            case Departure.DisableTrigger:
                gate.Enabled = false;
                comeBack = () => gate.Enabled = true;
                break;
            // Both changes happen before the next step, so no step sees the collider missing. It
            // still counts as having left and returned, which gives a new enter and no exit.
            case Departure.ToggleColliderBetweenSteps:
                feet.Enabled = false;
                feet.Enabled = true;
                break;
            case Departure.DestroyCollider:
                EngineObject.Destroy(feet);
                break;
            case Departure.DestroyBodyObject:
                EngineObject.Destroy(player);
                break;
        }
        world.Step(3);
        if (how == Departure.ToggleColliderBetweenSteps)
        {
            Assert.Equal(PlayerEntersGate, Take());
            return;
        }
        // The gate and the player may still exist here, and even so neither is told of an exit.
        Assert.Empty(Take());

        if (comeBack is null) return;
        comeBack();
        world.Step(3);
        Assert.Equal(PlayerEntersGate, Take());
    }

    [Fact]
    public void Nothing_is_raised_while_time_is_stopped_and_handlers_run_in_the_fixed_step()
    {
        using var world = new TestWorld().Started();
        var gate = Box("Gate", Vector3.Zero, trigger: true);
        // Shares the gate's object, so it gets the same enter event as the gate's log and can
        // record the clock inside the handler.
        var probe = gate.SceneObject.AddComponent<ClockProbe>();
        Clock.TimeScale = 0f;
        Player(Vector3.Zero);
        // The overlap exists throughout these ten frames, so only the stopped clock holds the
        // events back.
        world.Step(10);
        Assert.Empty(Take());

        Clock.TimeScale = 1f;
        world.Step(3);
        Assert.Equal(PlayerEntersGate, Take());
        // The handler must see the fixed step's delta rather than the frame's. The value would
        // still be null if the handler had not run.
        Assert.Equal(Clock.FixedDeltaTime, probe.DeltaTimeSeen);
    }

    [Fact]
    public void Disabled_components_on_active_objects_still_get_trigger_handlers()
    {
        using var world = new TestWorld().Started();
        var gate = Box("Gate", Vector3.Zero, trigger: true);
        var feet = Player(Vector3.Zero);
        // The logs of the gate and the body object are disabled but that of the feet is left
        // alone, and all three lines are still expected.
        gate.GetComponent<TriggerLog>()!.Enabled = false;
        feet.Transform.Parent!.SceneObject.GetComponent<TriggerLog>()!.Enabled = false;

        world.Step(3);
        Assert.Equal(PlayerEntersGate, Take());
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var world = new TestWorld().Started();
        var gateObject = new SceneObject("Gate");
        // Added before the log on the same object, so the expected gate line shows that the
        // exception does not stop a later component's handler.
        gateObject.AddComponent<ThrowingTriggerHandler>();
        gateObject.AddComponent<Collider>().IsTrigger = true;
        gateObject.AddComponent<TriggerLog>();
        Player(Vector3.Zero);

        world.Step(3);
        Assert.Equal(PlayerEntersGate, Take());
        Assert.True(world.Host.LogBook.Contains("InvalidOperationException in ThrowingTriggerHandler.OnTriggerEnter on 'Gate'", LogLevel.Error));
    }

    [Fact]
    public void Colliders_of_one_body_never_trigger_each_other()
    {
        using var world = new TestWorld().Started();
        var feet = Player(Vector3.Zero);
        // The sensor is a trigger and overlaps the feet, so the pair would qualify if its
        // colliders did not share the player's body.
        Box("Sensor", Vector3.Zero, trigger: true, parent: feet.Transform.Parent);

        world.Step(3);
        Assert.Empty(Take());
    }
}
