using System.Numerics;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>What an outlined label's baked texture shows: its look, the canvas's scale, its box's size and where the
/// box starts within a pixel. Two boxes a whole number of pixels apart lay the text out alike, so they share one.
/// Pure.</summary>
internal readonly record struct OutlinedKey(LabelLook Look, float Scale, Vector2 BoxSize, Vector2 Fraction)
{
    /// <summary>The key of <paramref name="look"/> drawn in <paramref name="box"/> (target pixels, +Y down).</summary>
    public static OutlinedKey Of(LabelLook look, Rectangle box, float scale) =>
        new(look, scale, new Vector2(box.Width, box.Height), new Vector2(box.X, box.Y) - Corner(box));

    /// <summary>The whole pixel the box starts in; a baked texture is placed from it.</summary>
    public static Vector2 Corner(Rectangle box) => new(MathF.Floor(box.X), MathF.Floor(box.Y));

    /// <summary>Whether the label is drawn with an outline, and so is worth baking.</summary>
    public static bool Outlined(LabelLook look) =>
        !string.IsNullOrEmpty(look.Text) && look.Colour.A > 0f && look.OutlineWidth > 0f && look.OutlineColour.A > 0f;
}
