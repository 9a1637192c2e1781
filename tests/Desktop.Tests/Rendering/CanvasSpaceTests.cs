using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Canvas units (+Y up) to window pixels (+Y down). Pure.</summary>
public sealed class CanvasSpaceTests
{
    // A 1920x1080 canvas shown in a 1280x720 window: two thirds of a pixel per canvas unit.
    private static readonly CanvasSpace Space = new(Scale: 2f / 3f, ScreenHeight: 720f);

    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]         // the canvas's bottom-left is the window's bottom-left
    [InlineData(1920f, 1080f, 1280f, 0f)]  // and its top-right the window's top-right
    [InlineData(960f, 540f, 640f, 360f)]
    [InlineData(300f, 900f, 200f, 120f)]   // high on the canvas is near the top of the window
    public void Points_flip_to_y_down_and_scale(float x, float y, float screenX, float screenY)
    {
        var p = Space.ToScreen(new Vector2(x, y));
        Assert.Equal(screenX, p.X, 3);
        Assert.Equal(screenY, p.Y, 3);
    }

    [Fact]
    public void A_rectangle_keeps_its_size_and_is_placed_by_its_top_edge()
    {
        var r = Space.ToScreen(new UiRect(new Vector2(300f, 600f), new Vector2(600f, 300f)));
        Assert.Equal(200f, r.X, 3);
        Assert.Equal(720f - 900f * 2f / 3f, r.Y, 3);
        Assert.Equal(400f, r.Width, 3);
        Assert.Equal(200f, r.Height, 3);
    }
}
