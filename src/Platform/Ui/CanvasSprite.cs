using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>Marks a UI object that moves often on a world-space canvas (a vehicle crossing a map): it is drawn, with
/// its children, over the canvas's picture rather than into it, so that moving it costs no drawing of what lies
/// beneath. Sprites come over every other part of their canvas, one over another in hierarchy order; a rect mask
/// above a sprite does not clip it. Pointer hits are as for any UI object. Lives with its UI object.</summary>
public sealed class CanvasSprite : Component
{
}
