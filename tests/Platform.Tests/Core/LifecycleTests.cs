/*
 * Pins the order in which components get their lifecycle handlers during scene load, activation,
 * spawning, destruction and teardown. Each test authors a scene in the lambda given to TestWorld;
 * Started builds it and runs frame 1, so a later Step begins at frame 2. Recorder components write
 * the handlers they receive to the shared Journal, whose lines are compared, in order, with the
 * expected ones. Tests interested in later events clear the Journal first. The small components at
 * the end let a test put a callback, an exception or an action inside a chosen handler.
 */
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_pairs_Awake_with_OnEnable_per_component_and_starts_everything_before_the_first_Update()
    {
        using var world = new TestWorld(() =>
        {
            var a = new SceneObject("A");
            a.AddComponent<Recorder>().Tag = "A1";
            a.AddComponent<Recorder>().Tag = "A2";
            var child = new SceneObject("C");
            child.Transform.SetParent(a.Transform);
            child.AddComponent<Recorder>().Tag = "C1";
            var hidden = new SceneObject("H");
            hidden.AddComponent<Recorder>().Tag = "H1";
            // Switched off while the scene is still being authored, so H1 gets no Awake at all;
            // one H1 line would break the exact comparison below.
            hidden.SetActive(false);
        }).Started();

        // Awake and OnEnable alternate component by component, whereas Start, Update and
        // LateUpdate each finish for all three active components before the next row begins.
        Assert.Equal(new[]
        {
            "A1.Awake", "A1.OnEnable", "A2.Awake", "A2.OnEnable", "C1.Awake", "C1.OnEnable",
            "A1.Start", "A2.Start", "C1.Start",
            "A1.Update", "A2.Update", "C1.Update",
            "A1.LateUpdate", "A2.LateUpdate", "C1.LateUpdate",
        }, Journal.Lines);
    }

    [Fact]
    public void Authored_fields_are_set_before_any_handler_runs()
    {
        string? seenInAwake = null;
        using var world = new TestWorld(() =>
        {
            var obj = new SceneObject("Probe");
            var probe = obj.AddComponent<FieldProbe>();
            // Both the callback and the value are assigned after AddComponent returns, so the test
            // passes only if Awake is held back until the authoring lambda ends. Had AddComponent
            // run Awake at once, OnAwake would still be null and seenInAwake would stay null.
            probe.OnAwake = p => seenInAwake = p.Value;
            probe.Value = "authored";
        }).Started();

        Assert.Equal("authored", seenInAwake);
    }

    [Fact]
    public void An_object_authored_inactive_wakes_inside_its_first_activation_and_starts_before_LateUpdate()
    {
        SceneObject hidden = null!;
        using var world = new TestWorld(() =>
        {
            hidden = new SceneObject("H");
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
            // The two markers bracket SetActive, which proves that Awake and OnEnable run inside
            // the call and not later in the frame. No frame guard is needed because frame 1 is the
            // only one run here.
            new SceneObject("Switch").AddComponent<ActOnUpdate>().Action = () =>
            {
                Journal.Write("before SetActive");
                hidden.SetActive(true);
                Journal.Write("after SetActive");
            };
        }).Started();

        // There is no H.Update: the object woke while the Update row was under way, so in this
        // frame it gets Start and then LateUpdate.
        Assert.Equal(new[] { "before SetActive", "H.Awake", "H.OnEnable", "after SetActive", "H.Start", "H.LateUpdate" }, Journal.Lines);

        Journal.Clear();
        // The second round trip shows that Awake belongs to the first activation alone. No frame
        // is stepped, so both lines come from within the SetActive calls.
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(new[] { "H.OnDisable", "H.OnEnable" }, Journal.Lines);
    }

    [Fact]
    public void An_object_created_during_Update_wakes_at_once_starts_in_the_late_row_and_updates_from_the_next_frame()
    {
        using var world = new TestWorld(() =>
        {
            new SceneObject("Spawner").AddComponent<ActOnUpdate>().Action = () =>
            {
                // Without this guard the spawner would make an object in each frame. Frame 1 ran
                // inside Started, so the spawn falls in the first of the two frames stepped below.
                if (Clock.FrameCount != 2) return;
                new SceneObject("N").AddComponent<Recorder>();
                Journal.Write("spawned");
            };
        }).Started();

        world.Step(2);
        // Frame 2 gives the lines up to the first N.LateUpdate, and frame 3 gives the last two.
        // Awake and OnEnable come before "spawned" because, outside scene authoring, AddComponent
        // wakes the component before it returns.
        Assert.Equal(new[] { "N.Awake", "N.OnEnable", "spawned", "N.Start", "N.LateUpdate", "N.Update", "N.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void A_disabled_component_wakes_but_gets_no_OnEnable_Start_or_Update_until_enabled()
    {
        Recorder recorder = null!;
        using var world = new TestWorld(() =>
        {
            recorder = new SceneObject("D").AddComponent<Recorder>();
            recorder.Enabled = false;
        }).Started();
        world.Step(2);
        // Three frames have run by now, and Awake is the only handler that ignores the Enabled
        // flag.
        Assert.Equal(new[] { "D.Awake" }, Journal.Lines);

        recorder.Enabled = true;
        // Enabled between frames, the component gets Start and Update in the same frame, unlike
        // one that is spawned during the Update row.
        world.Step();
        Assert.Equal(new[] { "D.Awake", "D.OnEnable", "D.Start", "D.Update", "D.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void A_component_whose_Awake_throws_is_disabled_and_the_others_carry_on()
    {
        using var world = new TestWorld(() =>
        {
            var obj = new SceneObject("Broken");
            obj.AddComponent<ThrowsInAwake>();
            obj.AddComponent<Recorder>();
        }).Started();

        // The lookup goes by the object's activity and not by the component's Enabled flag, so it
        // still finds the component that was switched off.
        var broken = Scenes.FindFirstActive<ThrowsInAwake>()!;
        Assert.False(broken.Enabled);
        Assert.DoesNotContain("ThrowsInAwake.OnEnable", Journal.Lines);
        // This Recorder was added after the component that throws, so its Start shows that the
        // failure did not cut short the rest of the object.
        Assert.Contains("Broken.Start", Journal.Lines);
        Assert.True(world.Host.LogBook.Contains("ThrowsInAwake.Awake on 'Broken'", LogLevel.Error));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_inside_the_call_and_leaves_their_own_flags()
    {
        SceneObject parent = null!, child = null!;
        using var world = new TestWorld(() =>
        {
            parent = new SceneObject("P");
            parent.AddComponent<Recorder>();
            child = new SceneObject("C");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Recorder>();
        }).Started();
        Journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, Journal.Lines);
        // ActiveSelf is the child's own flag and stays set; ActiveInHierarchy also takes the
        // parent into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        world.Step();
        Assert.Equal(2, Journal.Lines.Count);
        // Deactivating what is already inactive must not send OnDisable again, so the count stays
        // at two.
        parent.SetActive(false);
        Assert.Equal(2, Journal.Lines.Count);
    }

    [Fact]
    public void Destroy_waits_for_the_destroy_point_and_then_the_object_equals_null()
    {
        SceneObject target = null!;
        Recorder recorder = null!;
        // Starts as true so that the test fails if the killer's action is never reached.
        bool nullInsideFrame = true;
        using var world = new TestWorld(() =>
        {
            target = new SceneObject("T");
            recorder = target.AddComponent<Recorder>();
            new SceneObject("Killer").AddComponent<ActOnUpdate>().Action = () =>
            {
                if (Clock.FrameCount != 2) return;
                EngineObject.Destroy(target);
                // Destroy only marks the object, so the comparison inside the frame must still
                // find it alive.
                nullInsideFrame = target == null;
                Journal.Write("marked");
            };
        }).Started();
        Journal.Clear();
        world.Step();

        Assert.False(nullInsideFrame);
        // T updates before the killer marks it, and gets no LateUpdate once marked.
        Assert.Equal(new[] { "T.Update", "marked", "T.OnDisable", "T.OnDestroy" }, Journal.Lines);
        // The == operator, Equals(null) and the conversion to bool all report a destroyed object
        // as gone, while "is null" bypasses the overloaded operator and sees that the reference
        // itself is still set. These checks must work without throwing, whereas using a member of
        // the dead object throws.
        Assert.True(target == null);
        Assert.True(recorder == null);
        Assert.False(target is null);
        Assert.False(target);
        Assert.True(target.Equals(null));
        Assert.Throws<ObjectDisposedException>(() => target!.Transform);
        Assert.Throws<ObjectDisposedException>(() => recorder!.Enabled);
        Assert.Throws<ObjectDisposedException>(() => target!.SetActive(false));
        Assert.Empty(Scenes.FindActive<Recorder>());
    }

    [Fact]
    public void Scene_teardown_disables_children_first_and_destroys_parents_first()
    {
        using var world = new TestWorld(() =>
        {
            var root = new SceneObject("R");
            root.AddComponent<Recorder>();
            var child = new SceneObject("C");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Recorder>();
            var grandchild = new SceneObject("G");
            grandchild.Transform.SetParent(child.Transform);
            grandchild.AddComponent<Recorder>();
        }).Started();
        world.Host.Scenes.Register("Empty", () => { });
        Journal.Clear();

        // Load only files a request; the teardown happens in the Step that follows.
        Scenes.Load("Empty");
        world.Step();

        // The filter "OnD" keeps both OnDisable and OnDestroy. The whole disable pass runs from
        // the deepest object up before the first OnDestroy, and the destroy pass then runs from
        // the root down.
        Assert.Equal(new[] { "G.OnDisable", "C.OnDisable", "R.OnDisable", "R.OnDestroy", "C.OnDestroy", "G.OnDestroy" },
            Journal.Lines.Where(l => l.Contains("OnD")).ToArray());
    }

    [Fact]
    public void A_handler_that_throws_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var world = new TestWorld(() =>
        {
            new SceneObject("Faulty").AddComponent<ActOnUpdate>().Action = () => throw new InvalidOperationException("boom");
            new SceneObject("Fine").AddComponent<Recorder>();
        }).Started();
        world.Step(3);

        // Four updates: frame 1 inside Started and the three stepped above.
        Assert.Equal(4, Journal.Where("Fine.Update").Length);
        Assert.True(world.Host.LogBook.Contains("InvalidOperationException in ActOnUpdate.Update on 'Faulty': boom", LogLevel.Error));
    }

    [Fact]
    public void FindActive_skips_inactive_objects_and_templates_but_counts_disabled_components()
    {
        using var world = new TestWorld(() =>
        {
            new SceneObject("On").AddComponent<Recorder>();
            new SceneObject("Disabled").AddComponent<Recorder>().Enabled = false;
            var off = new SceneObject("Off");
            off.AddComponent<Recorder>();
            off.SetActive(false);
            Templates.Register("Stamp", () =>
            {
                var stamp = new SceneObject("Stamp");
                stamp.AddComponent<Recorder>();
                return stamp;
            });
        }).Started();

        Assert.Equal(new[] { "On", "Disabled" }, Scenes.FindActive<Recorder>().Select(r => r.Name));
        // The template carries a Recorder too, so any handler run on it would have left a line
        // starting with its name.
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("Stamp", StringComparison.Ordinal));
    }
}

/// <summary>
/// Hands itself to a callback from Awake, so a test can read the field's value at exactly that
/// moment.
/// </summary>
internal sealed class FieldProbe : Component
{
    public string Value = "";
    public Action<FieldProbe>? OnAwake;

    private void Awake() => OnAwake?.Invoke(this);
}

internal sealed class ThrowsInAwake : Component
{
    private void Awake() => throw new InvalidOperationException("no");

    /// <summary>
    /// Journals so that a test can show, by the missing line, that OnEnable is not called after
    /// Awake has failed.
    /// </summary>
    private void OnEnable() => Journal.Write("ThrowsInAwake.OnEnable");
}

/// <summary>Runs a test's action in its Update.</summary>
internal sealed class ActOnUpdate : Component
{
    /// <summary>
    /// Update reads this field afresh each frame, so an action can set it to null while it runs in
    /// order to act just once. Null means do nothing.
    /// </summary>
    public Action? Action;

    private void Update() => Action?.Invoke();
}
