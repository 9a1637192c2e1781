using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>One step of drawing a canvas, in drawing order: an image or a label in its rectangle, or the start or end
/// of a rect mask's clip, with its look and a hash of it. <see cref="Part"/> tells which component it came from (an
/// image's erase mask is kept by it); nothing is drawn from it. Made per frame by <see cref="CanvasScan"/>.</summary>
internal readonly record struct CanvasItem(CanvasItemKind Kind, Component? Part, UiRect Rect, ulong State)
{
    /// <summary>An image's look; default for the other kinds.</summary>
    public ImageLook Image { get; init; }

    /// <summary>A label's look; default for the other kinds.</summary>
    public LabelLook Label { get; init; }
}

/// <summary>What a <see cref="CanvasItem"/> does.</summary>
internal enum CanvasItemKind
{
    Image,
    Label,
    BeginClip,
    EndClip,
}
