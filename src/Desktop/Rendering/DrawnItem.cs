using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>What a desk screen's texture holds of one canvas item: the item as it was drawn and the area it painted
/// (a label's text may reach past its rectangle), in canvas units. Kept per screen from one redraw to the next.</summary>
internal readonly record struct DrawnItem(CanvasItemKind Kind, Component? Part, ulong State, UiRect Reach);
