using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Where one live mask stamp lies on its canvas this frame: the ellipse filling its rectangle after its
/// scale, in canvas units. Made per frame by <see cref="CanvasScan"/>.</summary>
internal readonly record struct StampCircle(MaskStamp Stamp, Vector2 Centre, Vector2 Radii);
