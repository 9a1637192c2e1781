using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>One step of drawing a canvas, in drawing order: an image or a label in its rectangle, or the start or end
/// of a rect mask's clip, with a hash of everything that decides how it is drawn. Made per frame by
/// <see cref="CanvasScan"/>.</summary>
internal readonly record struct CanvasItem(CanvasItemKind Kind, Component? Part, UiRect Rect, ulong State);

/// <summary>What a <see cref="CanvasItem"/> does.</summary>
internal enum CanvasItemKind
{
    Image,
    Label,
    BeginClip,
    EndClip,
}
