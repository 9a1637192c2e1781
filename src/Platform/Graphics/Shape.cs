using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Graphics;

/// <summary>A lit solid of one colour drawn at its object's place, the office's building block. Lives with its
/// scene object.</summary>
public sealed class Shape : Component
{
    public ShapeKind Kind = ShapeKind.Box;
    public Color Color = Color.White;

    /// <summary>Glows at its own colour, unaffected by the light (lamps, screens, signs).</summary>
    public bool Unlit;
}
