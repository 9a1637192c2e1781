using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;

namespace DispatchDesk.Platform.Ui;

/// <summary>The root of a UI tree. A screen-space canvas covers the window and scales its reference resolution to
/// fit it whole; a world-space canvas lies on its object's plane in the 3D world, <see cref="WorldSize"/> canvas
/// units across, shrunk to world units by its transform's scale. Lives with its scene object.</summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.ScreenSpace;
    public Vector2 ReferenceResolution = new(1920f, 1080f);
    public Vector2 WorldSize = new(1024f, 640f);
    public int SortOrder;

    /// <summary>Canvas units to window pixels; 1 for world-space canvases, whose pixels are their render texture's.</summary>
    public float ScaleFactor =>
        Mode == CanvasMode.WorldSpace
            ? 1f
            : MathF.Max(1e-4f, MathF.Min(Screen.Width / ReferenceResolution.X, Screen.Height / ReferenceResolution.Y));

    /// <summary>The canvas's own rectangle size, in canvas units.</summary>
    public Vector2 Size => Mode == CanvasMode.WorldSpace ? WorldSize : Screen.Size / ScaleFactor;

    /// <summary>Makes a UI object (with a rect transform) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateUiObject(string name, Transform? parent)
    {
        var obj = new SceneObject(name, new RectTransform());
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }
}
