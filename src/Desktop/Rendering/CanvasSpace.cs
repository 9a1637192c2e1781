using System.Numerics;
using DispatchDesk.Platform.Ui;
using Rectangle = Raylib_cs.Rectangle;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Maps one screen-space canvas's units (+Y up, origin bottom-left) to raylib's window pixels (+Y down,
/// origin top-left). Made afresh for each canvas each frame, as the window may have been resized.</summary>
internal readonly record struct CanvasSpace(float Scale, float ScreenHeight)
{
    public Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X * Scale, ScreenHeight - canvasPoint.Y * Scale);

    public Rectangle ToScreen(UiRect rect) =>
        new(rect.Min.X * Scale, ScreenHeight - rect.Max.Y * Scale, rect.Size.X * Scale, rect.Size.Y * Scale);
}
