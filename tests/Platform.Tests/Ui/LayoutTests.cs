/*
 * Checks the arithmetic that turns anchors, pivot, position and size into rectangles, plus canvas
 * scaling and the range of an image's fill. The anchor cases call Layout directly with a fixed
 * parent rectangle, while the other tests build objects under a screen canvas through UiWorld and
 * read the results from their properties. Each test starts its own TestWorld before creating UI
 * objects and disposes it on leaving.
 */
using System.Numerics;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Its minimum is off the origin and its sides differ, so a dropped parent offset or swapped
    /// axes shows up in the results.
    /// </summary>
    private static readonly UiRect Parent = new(new Vector2(100, 50), new Vector2(400, 200));

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta; the minimum is the anchor
    /// point at the pivot's share of that span, plus the position, less pivot times size. For
    /// "stretched with margins", the width is 400 - 30 = 370 and the left edge is 100 + 200 + 5 -
    /// 185 = 120.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new(new(250, 130), new(100, 40)) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 5), new(50, 20), new(new(110, 55), new(50, 20)) },
        { "top-right pivot", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 20), new(new(440, 220), new(50, 20)) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Parent },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(5, 0), new(-30, -20), new(new(120, 60), new(370, 180)) },
        { "horizontal band on top", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), new(new(100, 220), new(400, 30)) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rect_lays_out_from_its_anchors_pivot_position_and_size(string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 sizeDelta, UiRect expected)
    {
        using var world = new Core.TestWorld().Started();
        // No parent object is needed, because the parent rectangle is handed to Layout below.
        var rect = (RectTransform)Canvas.CreateUiObject(name, null).Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        var laid = rect.Layout(Parent);
        Assert.True(Vector2.Distance(expected.Min, laid.Min) < 1e-3f && Vector2.Distance(expected.Size, laid.Size) < 1e-3f,
            $"{name}: {laid}");
    }

    /// <summary>
    /// The smaller of width / 1920 and height / 1080 is the scale, and the canvas size is the
    /// window divided by it. At 1000 by 1000 that is 1000 / 1920, so the canvas grows to 1920 high
    /// rather than cutting off width.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.6666667f, 1920, 1080)]
    [InlineData(1000, 1000, 0.5208333f, 1920, 1920)]
    public void A_screen_canvas_fits_its_reference_resolution_whole(int width, int height, float scale, float canvasW, float canvasH)
    {
        using var world = new Core.TestWorld().Started();
        Screen.Width = width;
        Screen.Height = height;
        var canvas = UiWorld.ScreenCanvas().GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.Size.X, 1);
        Assert.Equal(canvasH, canvas.Size.Y, 1);
    }

    [Fact]
    public void Fill_amount_is_held_within_zero_and_one()
    {
        using var world = new Core.TestWorld().Started();
        var image = UiWorld.Rect("Bar", UiWorld.ScreenCanvas().Transform, 0, 0, 10, 10).GetComponent<Image>()!;
        // An image starts full, before anything sets it.
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_rect_moved_through_its_transform_moves_its_layout_and_reads_back_from_it()
    {
        using var world = new Core.TestWorld().Started();
        var canvasObject = UiWorld.ScreenCanvas();
        var map = UiWorld.Rect("Map", canvasObject.Transform, 100, 100, 400, 200);
        var car = UiWorld.Rect("Car", map.Transform, 0, 0, 20, 20);
        var rect = UiWorld.R(car);

        // The map's pivot is its centre; the car's pivot (its bottom-left) sits at the map's bottom-left.
        UiWorld.R(map).Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot at the centre, (300, 200) keeps the map's bottom-left at (100, 100), so
        // the car's local position is (100 - 300, 100 - 200).
        UiWorld.R(map).AnchoredPosition = new Vector2(300f, 200f);
        Assert.Equal(new Vector3(-200f, -100f, 0f), rect.LocalPosition);
        rect.LocalPosition = new Vector3(50f, 25f, 0f);
        // The anchored position counts from the map's corner, not its pivot: 50 + 200 and 25 +
        // 100. Adding the map's own corner gives the canvas minimum below.
        Assert.Equal(new Vector2(250f, 125f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(350f, 225f), rect.CanvasRect.Min);

        // World positions go through the same numbers, so a mover and the layout agree.
        var before = rect.Position;
        rect.Position = before + new Vector3(10f, 0f, 0f);
        Assert.Equal(360f, rect.CanvasRect.Min.X, 3);
    }
}
