/*
 * Checks that lookups by type return the right components, in creation order, while the scene
 * changes around them. Each test asks once before it changes anything, so that whatever the engine
 * keeps is already filled and could go stale. Found and Tags flatten a lookup into one string, in
 * which a missing, extra or misplaced component is plain to see. The two theories apply one change
 * per enum value, ask at once, step a frame and ask again, then go one step further: one undoes
 * the change where it can, the other switches off the remaining cameras.
 */
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

/// <summary>Lookups by type read lists the engine keeps as components come and go. Each case changes the scene in a
/// way that could leave such a list stale, and checks the answers against the scene as it now is.</summary>
public class LookupTests
{
    public enum Change
    {
        DeactivateObject,
        DeactivateParent,
        ReparentUnderInactive,
        DisableComponent,
        DestroyObject,
        DestroyComponent,
    }

    /// <summary>
    /// The first string is the answer inside the frame of the change, the second the answer after
    /// it. Activity changes show at once, but a destroyed object or component is listed until the
    /// destroy point, hence "A B C" and then "A C". Disabling B's component changes neither,
    /// because FindActive looks at the object's activity.
    /// </summary>
    [Theory]
    [InlineData(Change.DeactivateObject, "A C", "A C")]
    [InlineData(Change.DeactivateParent, "A C", "A C")]
    [InlineData(Change.ReparentUnderInactive, "A C", "A C")]
    [InlineData(Change.DisableComponent, "A B C", "A B C")]
    [InlineData(Change.DestroyObject, "A B C", "A C")]
    [InlineData(Change.DestroyComponent, "A B C", "A C")]
    public void FindActive_follows_a_change_made_mid_frame_and_an_undone_change_restores_creation_order(Change change,
        string inTheFrame, string afterTheFrame)
    {
        SceneObject holder = null!, b = null!, shelf = null!;
        using var world = new TestWorld(() =>
        {
            new SceneObject("A").AddComponent<Probe>();
            holder = new SceneObject("Holder");
            b = new SceneObject("B");
            b.Transform.SetParent(holder.Transform);
            b.AddComponent<Probe>();
            new SceneObject("C").AddComponent<Probe>();
            // Has no Probe of its own; it is there to give B an inactive ancestor in the
            // reparenting case.
            shelf = new SceneObject("Shelf");
            shelf.SetActive(false);
        }).Started();
        Assert.Equal("A B C", Found());

        string? seen = null;
        var actor = new SceneObject("Actor").AddComponent<ActOnUpdate>();
        actor.Action = () =>
        {
            // Cleared first so that the change is made in one frame only.
            actor.Action = null;
            switch (change)
            {
                case Change.DeactivateObject: b.SetActive(false); break;
                case Change.DeactivateParent: holder.SetActive(false); break;
                case Change.ReparentUnderInactive: b.Transform.SetParent(shelf.Transform); break;
                case Change.DisableComponent: b.GetComponent<Probe>()!.Enabled = false; break;
                case Change.DestroyObject: EngineObject.Destroy(b); break;
                case Change.DestroyComponent: EngineObject.Destroy(b.GetComponent<Probe>()); break;
            }
            seen = Found();
        };
        world.Step();
        Assert.Equal(inTheFrame, seen);
        Assert.Equal(afterTheFrame, Found());

        // Once the change is undone, B must come back between A and C; a list that merely appended
        // it would read "A C B". Destruction can't be undone, so those cases end here.
        switch (change)
        {
            case Change.DeactivateObject: b.SetActive(true); break;
            case Change.DeactivateParent: holder.SetActive(true); break;
            case Change.ReparentUnderInactive: b.Transform.SetParent(holder.Transform); break;
            case Change.DisableComponent: b.GetComponent<Probe>()!.Enabled = true; break;
            default: return;
        }
        Assert.Equal("A B C", Found());
    }

    [Fact]
    public void Components_made_after_the_first_lookups_join_them_in_creation_order_whatever_type_is_asked_for()
    {
        SceneObject a = null!, b = null!;
        using var world = new TestWorld(() =>
        {
            a = new SceneObject("A");
            a.AddComponent<Probe>().Tag = "a1";
            b = new SceneObject("B");
            b.AddComponent<MarkedProbe>().Tag = "b1";
            Templates.Register("Stamp", () =>
            {
                var stamp = new SceneObject("Stamp");
                stamp.AddComponent<MarkedProbe>().Tag = "t";
                return stamp;
            });
        }).Started();
        // Neither lookup lists "t", the template's own component, although the template holds a
        // MarkedProbe.
        Assert.Equal("a1 b1", Tags<Probe>());
        Assert.Equal("b1", Tags<IMarked>());

        // On the first object, but made after B's: creation order puts it after.
        a.AddComponent<MarkedProbe>().Tag = "a2";
        new SceneObject("C").AddComponent<Probe>().Tag = "c1";
        // GetComponent asks for the base class and finds the MarkedProbe. The new tag tells the
        // copy from its source.
        Templates.Instantiate("Stamp").GetComponent<Probe>()!.Tag = "t copy";
        Scenes.Instantiate(b).GetComponent<Probe>()!.Tag = "b1 copy";

        Assert.Equal("a1 b1 a2 c1 t copy b1 copy", Tags<Probe>());
        // The plain Probes a1 and c1 drop out here, while the rest keep the order they have in the
        // wider lookup.
        Assert.Equal("b1 a2 t copy b1 copy", Tags<IMarked>());
        Assert.Equal("b1 a2 t copy b1 copy", Tags<MarkedProbe>());
        // Object A appears twice because it holds a1 and a2, and the copies carry the names of
        // what they were copied from.
        Assert.Equal(new[] { "A", "B", "A", "C", "Stamp", "B" }, Scenes.FindActive<Probe>().Select(p => p.Name));
    }

    [Fact]
    public void A_scene_unloaded_leaves_every_lookup_and_kept_list_and_a_kept_object_stays_first()
    {
        using var world = new TestWorld(() => new SceneObject("Test").AddComponent<Probe>()).Started();
        world.Host.Scenes.Register("Other", () => new SceneObject("Other").AddComponent<Probe>());
        var kept = new SceneObject("Kept");
        kept.AddComponent<Probe>();
        kept.AddComponent<Camera>();
        Scenes.KeepAcrossLoads(kept);
        Assert.Equal("Test Kept", Found());

        for (int i = 0; i < 5; i++)
        {
            // Even values of i load "Other" and odd ones "Test", so the fifth load ends in
            // "Other".
            Scenes.Load(i % 2 == 0 ? "Other" : "Test");
            world.Step();
        }

        // Kept came after the first Test object but is older than anything built by the later
        // loads, so it has moved to the front.
        Assert.Equal("Kept Other", Found());
        Assert.Same(kept.GetComponent<Camera>(), Camera.Main);
        // Seven Probes have been made by now: the first scene's, Kept's and one for each of the
        // five loads. A count of two shows that the five belonging to unloaded scenes were let go.
        Assert.Equal(2, world.Host.Engine.Registered(typeof(Probe)).Count);
    }

    public enum CameraChange
    {
        None,
        Disable,
        Deactivate,
        NotMain,
        Destroy,
        ReparentUnderInactive,
        AnotherMainCameraMadeLater,
    }

    [Theory]
    [InlineData(CameraChange.None, "First")]
    [InlineData(CameraChange.Disable, "Second")]
    [InlineData(CameraChange.Deactivate, "Second")]
    [InlineData(CameraChange.NotMain, "Second")]
    [InlineData(CameraChange.Destroy, "Second")]
    [InlineData(CameraChange.ReparentUnderInactive, "Second")]
    [InlineData(CameraChange.AnotherMainCameraMadeLater, "First")]
    public void The_main_camera_is_the_first_live_main_one_in_creation_order(CameraChange change, string expected)
    {
        Camera first = null!, second = null!;
        SceneObject shelf = null!;
        using var world = new TestWorld(() =>
        {
            // Created first but not a main camera, so the lookup can't pass by simply taking the
            // oldest one.
            new SceneObject("Side").AddComponent<Camera>().IsMain = false;
            first = new SceneObject("First").AddComponent<Camera>();
            second = new SceneObject("Second").AddComponent<Camera>();
            shelf = new SceneObject("Shelf");
            shelf.SetActive(false);
        }).Started();
        Assert.Same(first, Camera.Main);

        switch (change)
        {
            case CameraChange.Disable: first.Enabled = false; break;
            case CameraChange.Deactivate: first.SceneObject.SetActive(false); break;
            case CameraChange.NotMain: first.IsMain = false; break;
            // Unlike FindActive, which still lists a marked component, Camera.Main must pass over
            // a marked camera straight away.
            case CameraChange.Destroy: EngineObject.Destroy(first.SceneObject); break;
            case CameraChange.ReparentUnderInactive: first.Transform.SetParent(shelf.Transform); break;
            case CameraChange.AnotherMainCameraMadeLater: new SceneObject("Later").AddComponent<Camera>(); break;
        }
        // Asked at once (a destroyed camera is only marked until the destroy point) and after a frame.
        Assert.Equal(expected, Camera.Main?.Name);
        world.Step();
        Assert.Equal(expected, Camera.Main?.Name);

        // With the second one off too: the first if it still counts, else the one made later, if any.
        second.Enabled = false;
        if (expected == "First") first.Enabled = false;
        // In the None case, for example, First and Second are now both disabled and Side isn't
        // main, so there is no camera and the name is null.
        Assert.Equal(change == CameraChange.AnotherMainCameraMadeLater ? "Later" : null, Camera.Main?.Name);
    }

    private static string Found()
    {
        var found = Scenes.FindActive<Probe>();
        // Checks on every call that the single lookup agrees with the head of the list; when
        // nothing is found, both are null.
        Assert.Same(found.FirstOrDefault(), Scenes.FindFirstActive<Probe>());
        return string.Join(" ", found.Select(p => p.Name));
    }

    /// <summary>
    /// The cast goes through object because C# has no direct conversion from an open type parameter
    /// to an unrelated class. It throws if T matches a component that isn't a Probe.
    /// </summary>
    private static string Tags<T>() where T : class => string.Join(" ", Scenes.FindActive<T>().Select(p => ((Probe)(object)p).Tag));
}

/// <summary>
/// Has no members; it lets the tests look components up by an interface as well as by class.
/// </summary>
internal interface IMarked;

/// <summary>A component with no handlers, told apart by its tag.</summary>
internal class Probe : Component
{
    public string Tag = "";
}

internal sealed class MarkedProbe : Probe, IMarked;
