/*
 * Drives simulated mouse input through the event system and checks which UI objects receive which
 * pointer events, and in what order. Tests build a scene inside the TestWorld callback, then
 * click, drag or set the mouse state by hand and step frames so that the change is processed.
 * Button listeners and journal components write to the shared Journal, whose lines are compared as
 * a sequence, so an extra or misplaced event fails the test too.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using Xunit;
using static DispatchDesk.Platform.Tests.Ui.UiWorld;

namespace DispatchDesk.Platform.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// The event system and canvas are made before the test's own rectangles. The build callback
    /// has run by the time this returns, which is why tests can declare their buttons as null! and
    /// use them afterwards.
    /// </summary>
    private static TestWorld World(Action<Transform> build) => new TestWorld(() =>
    {
        EventSystemObject();
        build(ScreenCanvas().Transform);
    }).Started();

    [Fact]
    public void Only_the_front_most_target_is_clicked_and_a_plain_image_in_front_blocks_it()
    {
        Button back = null!;
        SceneObject cover = null!;
        using var world = World(canvas =>
        {
            // Later siblings lie in front. Back spans 100 to 300 on both axes, Front 150 to 350
            // and Cover 0 to 120, so (110, 110) hits Cover, which has no handler and swallows the
            // click. The last point, (130, 300), is exactly on Back's top edge, which counts as
            // inside.
            back = AddButton(Rect("Back", canvas, 100, 100, 200, 200), "Back");
            AddButton(Rect("Front", canvas, 150, 150, 200, 200), "Front");
            cover = Rect("Cover", canvas, 0, 0, 120, 120);
        });

        world.Host.Click(R(back.SceneObject));   // the centre (200, 200) lies under Front too
        world.Host.Click(new Vector2(110, 110)); // under the cover
        world.Host.Click(new Vector2(130, 300)); // only Back here

        Assert.Equal(new[] { "Front clicked", "Back clicked" }, Journal.Lines);
    }

    [Fact]
    public void Under_a_resting_mouse_a_destroyed_button_stops_being_hovered_and_a_new_one_starts()
    {
        Button under = null!, other = null!;
        using var world = World(canvas =>
        {
            under = AddButton(Rect("Reply", canvas, 0, 0, 100, 100), "Reply");
            other = AddButton(Rect("Other", canvas, 300, 0, 100, 100), "Other");
        });
        world.Host.Input.MousePosition = new Vector2(50, 50);
        world.Step(2);
        Assert.Equal(under.HoverTint, under.TargetImage!.Tint);

        // Clicked replies are destroyed where the mouse rests; the other buttons go on tinting without errors.
        EngineObject.Destroy(under.SceneObject);
        other.Interactable = false;
        world.Step(2);
        Assert.Equal(other.DisabledTint, other.TargetImage!.Tint);
        Assert.False(world.Host.LogBook.Contains("", LogLevel.Error));
        // The mouse has not moved since the destroy, so hover has to be worked out again from what
        // is under it now, not only on movement.
        Assert.Null(EventSystem.Current!.Hovered);

        // The canvas was only in scope inside the build callback, so it is reached here as the
        // parent of the surviving button.
        var next = AddButton(Rect("Next Reply", (Transform)R(other.SceneObject).Parent!, 0, 0, 100, 100), "Next");
        world.Step(2);
        Assert.Equal(next.HoverTint, next.TargetImage!.Tint);
    }

    [Fact]
    public void A_non_interactable_button_blocks_without_clicking_and_an_inactive_one_receives_nothing()
    {
        Button blocker = null!, hidden = null!;
        using var world = World(canvas =>
        {
            AddButton(Rect("Under", canvas, 0, 0, 400, 400), "Under");
            blocker = AddButton(Rect("Blocker", canvas, 0, 0, 100, 100), "Blocker");
            blocker.Interactable = false;
            // The click at Hidden's centre, (250, 250), falls through to Under because Hidden is
            // inactive. Blocker, though not interactable, still stops the click at (50, 50), so
            // Under is clicked once and not twice.
            hidden = AddButton(Rect("Hidden", canvas, 200, 200, 100, 100), "Hidden");
            hidden.SceneObject.SetActive(false);
        });

        world.Host.Click(R(blocker.SceneObject));
        world.Host.Click(R(hidden.SceneObject));

        Assert.Equal(new[] { "Under clicked" }, Journal.Lines);
    }

    [Fact]
    public void A_press_climbs_to_the_nearest_handler_and_a_release_elsewhere_does_not_click()
    {
        using var world = World(canvas =>
        {
            var panel = Rect("Panel", canvas, 0, 0, 500, 500);
            panel.AddComponent<PointerJournal>();
            // A plain image with no handler of its own: the press at (50, 50) lands on it and
            // climbs to Panel.
            Rect("Label Backing", panel.Transform, 10, 10, 100, 100);
            Rect("Elsewhere", canvas, 800, 800, 100, 100);
        });

        world.Host.Input.MousePosition = new Vector2(50, 50);
        world.Step();
        world.Host.Input.Press();
        world.Step();
        // A move of two pixels along each axis is too small to start a drag, so the release still
        // counts as a click.
        world.Host.Input.MousePosition = new Vector2(52, 52);
        world.Step();
        world.Host.Input.Release();
        world.Step();
        Assert.Equal(new[] { "Panel down", "Panel up", "Panel click 1" }, Journal.Lines);

        Journal.Clear();
        world.Host.Input.Press();
        world.Step();
        // Far enough to become a drag, and over another object at release. Panel keeps receiving
        // the events because it took the press, and gets its up before the end of the drag.
        world.Host.Input.MousePosition = new Vector2(850, 850);
        world.Step();
        world.Host.Input.Release();
        world.Step();
        Assert.Equal(new[] { "Panel down", "Panel begin drag", "Panel drag", "Panel up", "Panel end drag" }, Journal.Lines);
    }

    [Fact]
    public void Dragging_a_scroll_view_from_a_button_takes_the_click_away_and_ends_after_the_up()
    {
        SceneObject view = null!;
        Button button = null!;
        using var world = World(canvas =>
        {
            view = Rect("View", canvas, 0, 0, 600, 600);
            view.AddComponent<PointerJournal>();
            button = AddButton(Rect("Item", view.Transform, 100, 100, 200, 100), "Item");
            button.SceneObject.AddComponent<DownUpJournal>();
        });

        var start = world.Host.PixelOf(R(button.SceneObject));
        world.Host.Drag(start, start + new Vector2(0, 40), frames: 4);

        // Once View takes over the drag, the button gets its up straight away, before the first
        // drag event and while the mouse is still held. That early up is what cancels the click.
        Assert.Equal(new[] { "Item down", "View begin drag", "Item up", "View drag", "View drag", "View drag", "View drag", "View end drag" },
            Journal.Lines.Where(l => !l.StartsWith("View down", StringComparison.Ordinal)));
        Assert.DoesNotContain("Item clicked", Journal.Lines);
    }

    /// <summary>
    /// Implements no drag interfaces on purpose: a PointerJournal on the button would catch the
    /// drag itself, and it would not climb to the scroll view.
    /// </summary>
    private sealed class DownUpJournal : Component, IPointerDown, IPointerUp
    {
        public void OnPointerDown(PointerEventData e) => Journal.Write("Item down");

        public void OnPointerUp(PointerEventData e) => Journal.Write("Item up");
    }

    [Fact]
    public void A_listener_added_during_a_click_fires_from_the_next_click_and_presses_close_together_count_up()
    {
        Button button = null!;
        using var world = World(canvas => button = Rect("B", canvas, 0, 0, 100, 100).AddComponent<Button>());
        button.SceneObject.AddComponent<PointerJournal>();
        int late = 0;
        button.OnClick.AddListener(() =>
        {
            Journal.Write("first");
            // Each click adds one more late listener. The first click adds one without running it;
            // the second runs that one and adds another, so late is 1 after two clicks.
            button.OnClick.AddListener(() => late++);
        });

        world.Host.Click(R(button.SceneObject));
        Assert.Equal(0, late);
        world.Host.Click(R(button.SceneObject));
        Assert.Equal(1, late);
        Assert.Equal(new[] { "B click 1", "B click 2" }, Journal.Where("click"));

        // Enough idle frames for the click count to start again at 1.
        world.Step(30);
        world.Host.Click(R(button.SceneObject));
        Assert.Equal("B click 1", Journal.Where("click").Last());
    }

    [Fact]
    public void A_button_on_a_world_space_monitor_is_clicked_through_the_camera_ray()
    {
        Button button = null!;
        // Built without the World helper, since this scene needs a camera and a canvas that is not
        // a screen canvas.
        using var world = new TestWorld(() =>
        {
            EventSystemObject();
            var cameraObject = new SceneObject("Camera");
            cameraObject.AddComponent<Camera>().FieldOfView = 60f;

            var monitor = Canvas.CreateUiObject("Monitor", null);
            var canvas = monitor.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.WorldSpace;
            canvas.WorldSize = new Vector2(1000, 600);
            monitor.Transform.Position = new Vector3(0.3f, 0f, 2f);
            monitor.Transform.EulerAngles = new Vector3(0, 20, 0);
            // Shrinks the 1000 by 600 canvas units to 1 by 0.6 world units, so the child
            // rectangles can still be laid out in canvas units.
            monitor.Transform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
            button = AddButton(Rect("Accept", monitor.Transform, 700, 400, 200, 120), "Accept");
            AddButton(Rect("Decline", monitor.Transform, 100, 100, 200, 120), "Decline");
        }).Started();

        var pixel = world.Host.PixelOf(R(button.SceneObject));
        Assert.InRange(pixel.X, 960f, 1920f);
        world.Host.Click(R(button.SceneObject));

        Assert.Equal(new[] { "Accept clicked" }, Journal.Lines);
        // A hit on a world-space canvas also hands back the camera whose ray found it.
        Assert.Same(button.SceneObject, EventSystem.Current!.Hit(pixel, out var camera));
        Assert.NotNull(camera);
    }

    [Fact]
    public void Pointer_events_run_while_the_game_is_paused()
    {
        Button button = null!;
        using var world = World(canvas => button = AddButton(Rect("Resume", canvas, 0, 0, 100, 100), "Resume"));
        // Clicks must still be delivered when scaled time stands still, or a pause menu could not
        // be used.
        Clock.TimeScale = 0f;
        world.Host.Click(R(button.SceneObject));
        Assert.Equal(new[] { "Resume clicked" }, Journal.Lines);
    }
}
