using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Where a canvas is drawn, captured once a frame: for a desk screen its place in the world and its size (so a
/// screen moved on its own is drawn where it went), for an overlay its scale and order on the window. The renderer
/// places the canvas from this alone, and the frame's signature hashes it. Immutable.</summary>
internal readonly record struct CanvasLook(CanvasMode Mode, Matrix4x4 LocalToWorld, Vector2 WorldSize, float ScaleFactor, int SortOrder)
{
    public static CanvasLook Of(Canvas canvas) =>
        new(canvas.Mode, canvas.Transform.LocalToWorld, canvas.WorldSize, canvas.ScaleFactor, canvas.SortOrder);

    public void AddTo(ref Signature picture)
    {
        picture.Add((int)Mode);
        picture.Add(LocalToWorld);
        picture.Add(WorldSize);
        picture.Add(ScaleFactor);
        picture.Add(SortOrder);
    }
}
