using Raylib_cs;
using Canvas = DispatchDesk.Platform.Ui.Canvas;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>A desk screen as this frame shows it: its canvas (which screen it is), where it stands and the texture it
/// shows. Made per frame by <see cref="WorldCanvases.Redraw"/>.</summary>
internal readonly record struct ShownScreen(Canvas Canvas, CanvasLook Look, Texture2D Texture);
