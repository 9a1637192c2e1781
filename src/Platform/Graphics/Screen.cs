using System.Numerics;

namespace DispatchDesk.Platform.Graphics;

/// <summary>The size of the window's drawing area in pixels, set by the host each frame (1920×1080 headless).</summary>
public static class Screen
{
    public static int Width { get; set; } = 1920;

    public static int Height { get; set; } = 1080;

    public static Vector2 Size => new(Width, Height);
}
