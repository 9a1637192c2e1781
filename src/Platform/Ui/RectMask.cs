using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>Clips its object's children to its rectangle, for drawing and for pointer hits (a scroll view's
/// viewport). Lives with its UI object.</summary>
public sealed class RectMask : Component
{
}
