/*
 * Checks that raycasts and triggers follow colliders as they leave and return through enabling,
 * activation, reparenting, destruction and scene loads. The ray tests put boxes along +X and use
 * FirstHit to name the nearest one, so a box at 3 hides one at 6 for as long as it is live. Asking
 * before a step shows that the change counts at once, and asking after it shows that stepping does
 * not undo it. Trigger events are read with Take, which returns what was recorded since the
 * previous call.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Tests.Core;
using Xunit;
using static DispatchDesk.Platform.Tests.Physics.PhysicsScene;

namespace DispatchDesk.Platform.Tests.Physics;

/// <summary>The world keeps a list of its live colliders as they go live and leave. Each case takes a collider out
/// in a way that could leave that list stale, and asks the world at once, before any step, and again after.</summary>
public class LiveColliderTests
{
    /// <summary>
    /// Public because it is a parameter of a public test method, which C# does not allow to use a
    /// less accessible type.
    /// </summary>
    public enum Leave
    {
        Disable,
        DeactivateObject,
        DeactivateParent,
        ReparentUnderInactive,
        DestroyCollider,
        DestroyObject,
    }

    [Theory]
    [InlineData(Leave.Disable)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DeactivateParent)]
    [InlineData(Leave.ReparentUnderInactive)]
    [InlineData(Leave.DestroyCollider)]
    [InlineData(Leave.DestroyObject)]
    public void A_collider_that_leaves_is_missed_at_once_and_one_that_comes_back_is_hit_again(Leave how)
    {
        using var world = new TestWorld().Started();
        var rack = new SceneObject("Rack");
        var shelf = new SceneObject("Shelf");
        // Made inactive beforehand, so that moving a collider under it is by itself what takes the
        // collider out.
        shelf.SetActive(false);
        var near = Box("Near", new Vector3(3f, 0f, 0f), parent: rack.Transform);
        Box("Far", new Vector3(6f, 0f, 0f));
        Assert.Equal("Near", FirstHit());

        // Undoes the departure. It stays null for the two destroy cases, which have no way back
        // and end after the second check.
        Action? comeBack = null;
        switch (how)
        {
            case Leave.Disable:
                near.Enabled = false;
                comeBack = () => near.Enabled = true;
                break;
            case Leave.DeactivateObject:
                near.SceneObject.SetActive(false);
                comeBack = () => near.SceneObject.SetActive(true);
                break;
            case Leave.DeactivateParent:
                rack.SetActive(false);
                comeBack = () => rack.SetActive(true);
                break;
            case Leave.ReparentUnderInactive:
                // The collider and its own object stay switched on here; only the new ancestor is
                // inactive. A check of the collider's own flags would miss this.
                near.Transform.SetParent(shelf.Transform);
                comeBack = () => near.Transform.SetParent(rack.Transform);
                break;
            case Leave.DestroyCollider:
                EngineObject.Destroy(near);
                break;
            case Leave.DestroyObject:
                EngineObject.Destroy(near.SceneObject);
                break;
        }
        // No step has run since the change, so even a destroyed collider has to be out of the
        // ray's way already.
        Assert.Equal("Far", FirstHit());
        world.Step(2);
        Assert.Equal("Far", FirstHit());

        if (comeBack is null) return;
        comeBack();
        // Again without a step: the return must be as immediate as the departure.
        Assert.Equal("Near", FirstHit());
    }

    [Fact]
    public void Of_two_colliders_hit_at_the_same_distance_the_first_made_wins_even_after_it_left_and_came_back()
    {
        using var world = new TestWorld().Started();
        var first = Box("First", new Vector3(3f, 0f, 0f));
        Box("Second", new Vector3(3f, 0f, 0f));
        Assert.Equal("First", FirstHit());

        first.Enabled = false;
        Assert.Equal("Second", FirstHit());
        // Both boxes lie at the same distance, so order decides. Putting a returning collider at
        // the end of the list would make Second win here; its place must follow creation instead.
        first.Enabled = true;
        Assert.Equal("First", FirstHit());
    }

    [Fact]
    public void A_handler_inside_SetActive_already_sees_the_colliders_of_the_objects_that_call_brings_up_or_takes_down()
    {
        using var world = new TestWorld().Started();
        var door = new SceneObject("Door");
        var peeker = door.AddComponent<Peeker>();
        Box("Panel", new Vector3(3f, 0f, 0f), parent: door.Transform);
        Box("Wall", new Vector3(6f, 0f, 0f));
        // Drops whatever the handlers noted while the scene was being built, so the list covers
        // just the two SetActive calls.
        peeker.Seen.Clear();

        door.SetActive(false);
        door.SetActive(true);

        // The door's own handlers run before the panel's, yet the panel is already out, then in again.
        Assert.Equal(new[] { "OnDisable Wall", "OnEnable Panel" }, peeker.Seen);
    }

    [Fact]
    public void A_collider_re_parented_under_an_inactive_object_inside_a_trigger_gets_no_exit_and_a_new_enter_on_return()
    {
        using var world = new TestWorld().Started();
        Box("Gate", Vector3.Zero, trigger: true);
        var feet = Player(Vector3.Zero);
        // The collider sits on a child of the player, which is why the player's own object is also
        // told of the entry below. The parent is kept here to put the child back later.
        var player = feet.Transform.Parent!;
        var shelf = new SceneObject("Shelf");
        shelf.SetActive(false);
        world.Step(3);
        Assert.Equal(new[] { "Feet.Enter(Gate)", "Gate.Enter(Feet)", "Player.Enter(Gate)" }, Take());

        feet.Transform.SetParent(shelf.Transform);
        world.Step(3);
        // Moving under an inactive object ends the contact silently. The contact must still be
        // forgotten, or the return below would raise no new enter.
        Assert.Empty(Take());

        feet.Transform.SetParent(player);
        world.Step(3);
        Assert.Equal(new[] { "Feet.Enter(Gate)", "Gate.Enter(Feet)", "Player.Enter(Gate)" }, Take());
    }

    [Fact]
    public void A_scene_unloaded_takes_its_colliders_out_and_a_kept_one_stays()
    {
        using var world = new TestWorld(() => Box("Scene box", new Vector3(3f, 0f, 0f))).Started();
        // An empty scene, so that after loading it any box still hit must have been carried over.
        world.Host.Scenes.Register("Other", () => { });
        var kept = Box("Kept box", new Vector3(6f, 0f, 0f));
        Scenes.KeepAcrossLoads(kept.SceneObject);
        Assert.Equal("Scene box", FirstHit());

        Scenes.Load("Other");
        world.Step();
        Assert.Equal("Kept box", FirstHit());

        // Loading the first scene again runs its builder anew. The new box at 3 then hides the
        // kept one at 6.
        Scenes.Load("Test");
        world.Step();
        Assert.Equal("Scene box", FirstHit());
    }

    /// <summary>
    /// Gives null when nothing is hit within 100 units, so an empty world fails a name check
    /// instead of throwing.
    /// </summary>
    private static string? FirstHit() =>
        PhysicsWorld.Current.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit) ? hit.Collider.Name : null;

    /// <summary>Casts the test ray in its enable and disable handlers and notes what it hit.</summary>
    private sealed class Peeker : Component
    {
        /// <summary>
        /// Filled from inside the handlers, because the state during SetActive can no longer be
        /// seen once the call has returned.
        /// </summary>
        public readonly List<string> Seen = new();

        private void OnEnable() => Seen.Add($"OnEnable {FirstHit()}");

        private void OnDisable() => Seen.Add($"OnDisable {FirstHit()}");
    }
}
