using System.Numerics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Triangle winding as seen in window pixels, where +Y points down the screen.</summary>
internal static class ScreenWinding
{
    public static bool IsCounterClockwise(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f;
}
