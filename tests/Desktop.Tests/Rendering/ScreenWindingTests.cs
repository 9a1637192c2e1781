using System.Numerics;
using DispatchDesk.Desktop.Rendering;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Which way round a triangle goes on a y-down screen, which decides whether raylib culls it. Pure.</summary>
public sealed class ScreenWindingTests
{
    [Fact]
    public void Winding_is_judged_as_seen_on_a_y_down_screen()
    {
        // Top-left, down to bottom-left, across to bottom-right: counter-clockwise to the eye.
        Assert.True(ScreenWinding.IsCounterClockwise(new Vector2(0f, 0f), new Vector2(0f, 10f), new Vector2(10f, 10f)));
        Assert.False(ScreenWinding.IsCounterClockwise(new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(0f, 10f)));
    }
}
