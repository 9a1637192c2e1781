/*
 * Checks the motion of a horizontal scroll view after a drag: coasting inside its bounds, and
 * resisting and springing back beyond them. Both tests take the same scene from Pages, drag with
 * simulated input, and then step frames until the content rests, reading its anchored X position
 * and the view's velocity.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using Xunit;
using static DispatchDesk.Platform.Tests.Ui.UiWorld;

namespace DispatchDesk.Platform.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>
    /// The content is 1800 wide in a 600 wide view, so its X may run from 0 down to 600 - 1800 =
    /// -1200. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (TestWorld World, ScrollView View, RectTransform Content) Pages()
    {
        ScrollView view = null!;
        RectTransform content = null!;
        var world = new TestWorld(() =>
        {
            EventSystemObject();
            var canvas = ScreenCanvas().Transform;
            var viewObject = Rect("View", canvas, 0, 0, 600, 400);
            viewObject.AddComponent<RectMask>();
            var contentObject = Rect("Content", viewObject.Transform, 0, 0, 1800, 400);
            content = R(contentObject);
            view = viewObject.AddComponent<ScrollView>();
            view.Content = content;
            view.Vertical = false;
        }).Started();
        return (world, view, content);
    }

    [Fact]
    public void A_flick_coasts_with_inertia_and_comes_to_rest_inside_the_bounds()
    {
        var (world, view, content) = Pages();
        using var _ = world;
        world.Host.Drag(new Vector2(500, 200), new Vector2(300, 200), frames: 4);
        float released = content.AnchoredPosition.X;
        Assert.True(view.Velocity.X < -100f, $"velocity {view.Velocity.X}");

        // The comparison is exact, so the view has to bring its velocity to zero, not just let it
        // shrink.
        world.Host.Until("the content comes to rest", () => view.Velocity == Vector2.Zero, maxFrames: 600);
        Assert.True(content.AnchoredPosition.X < released, "it coasted on");
        Assert.InRange(content.AnchoredPosition.X, -1200f, 0f);
    }

    [Fact]
    public void Dragged_past_an_edge_the_content_is_damped_and_springs_back_even_while_paused()
    {
        var (world, view, content) = Pages();
        using var _ = world;
        Clock.TimeScale = 0f;
        world.Host.Input.MousePosition = new Vector2(100, 200);
        world.Step();
        world.Host.Input.Press();
        world.Step();
        world.Host.Input.MousePosition = new Vector2(120, 200);
        world.Step();
        // The content starts at its left edge, so any move to the right goes past it. This step
        // alone is 300 pixels; content that followed undamped would reach at least 300, hence the
        // upper limit of 299.
        world.Host.Input.MousePosition = new Vector2(420, 200);
        world.Step();
        float dragged = content.AnchoredPosition.X;
        Assert.InRange(dragged, 1f, 299f);

        world.Host.Input.Release();
        // Time scale is still zero here, so the spring has to run on unscaled time.
        world.Host.Until("the content springs back to its edge", () => MathF.Abs(content.AnchoredPosition.X) < 0.5f && view.Velocity == Vector2.Zero, maxFrames: 300);
    }
}
