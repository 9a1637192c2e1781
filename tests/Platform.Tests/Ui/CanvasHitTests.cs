/*
 * Builds a small scene with two overlapping canvases, changes the front one, or the canvases
 * around it, in one way per case, and asks the event system which object lies under a fixed point.
 * The answer must follow the change immediately and stay the same after one engine step.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using Xunit;
using static DispatchDesk.Platform.Tests.Ui.UiWorld;

namespace DispatchDesk.Platform.Tests.Ui;

/// <summary>The hit test reads the engine's kept list of canvases. Each case changes the front canvas in a way that
/// could leave that list stale, and asks at once and after a frame.</summary>
public class CanvasHitTests
{
    public enum CanvasChange
    {
        None,
        Deactivate,
        Disable,
        Destroy,
        ReparentUnderInactive,
        SameSortOrder,
        NewCanvasInFront,
    }

    [Theory]
    [InlineData(CanvasChange.None, "Front image")]
    [InlineData(CanvasChange.Deactivate, "Back image")]
    [InlineData(CanvasChange.Disable, "Back image")]
    [InlineData(CanvasChange.Destroy, "Back image")]
    [InlineData(CanvasChange.ReparentUnderInactive, "Back image")]
    [InlineData(CanvasChange.SameSortOrder, "Back image")] // a tie goes to the canvas made first
    [InlineData(CanvasChange.NewCanvasInFront, "Newest image")]
    public void The_front_most_image_is_found_on_the_canvases_as_they_now_are(CanvasChange change, string expected)
    {
        // The delegate passed to TestWorld assigns both, so they are usable once the world has
        // started.
        SceneObject front = null!, shelf = null!;
        using var world = new TestWorld(() =>
        {
            EventSystemObject();
            Rect("Back image", ScreenCanvas(sortOrder: 0).Transform, 0, 0, 200, 200);
            front = ScreenCanvas(sortOrder: 1);
            // Both images have the same rectangle, which holds the tested point (50, 50), so the
            // canvases' state and sort order alone decide the winner.
            Rect("Front image", front.Transform, 0, 0, 200, 200);
            shelf = new SceneObject("Shelf");
            shelf.SetActive(false);
        }).Started();
        // Asking before the change gives the engine the chance to build its list, which the change
        // could then make stale.
        Assert.Equal("Front image", Hit());

        switch (change)
        {
            case CanvasChange.Deactivate: front.SetActive(false); break;
            case CanvasChange.Disable: front.GetComponent<Canvas>()!.Enabled = false; break;
            case CanvasChange.Destroy: EngineObject.Destroy(front); break;
            // The front object's own active flag stays on; it drops out because its new parent is
            // inactive.
            case CanvasChange.ReparentUnderInactive: front.Transform.SetParent(shelf.Transform); break;
            // Lowering 1 to 0 ties it with the back canvas.
            case CanvasChange.SameSortOrder: front.GetComponent<Canvas>()!.SortOrder = 0; break;
            case CanvasChange.NewCanvasInFront: Rect("Newest image", ScreenCanvas(sortOrder: 2).Transform, 0, 0, 200, 200); break;
        }
        Assert.Equal(expected, Hit());
        world.Step();
        Assert.Equal(expected, Hit());
    }

    /// <summary>
    /// Gives null when nothing is hit, so a miss shows up as a failed name comparison and not as an
    /// exception.
    /// </summary>
    private static string? Hit() => EventSystem.Current!.Hit(new Vector2(50, 50), out _)?.Name;
}
