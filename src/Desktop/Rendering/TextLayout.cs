using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Breaks a label's text into lines and places them in its rectangle, in window pixels (+Y down). Pure, so
/// the layout can be checked without a window; widths come from the caller's measuring function.</summary>
internal static class TextLayout
{
    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    public const float LineAdvance = TextLines.LineAdvance;

    /// <summary>The thickest outline drawn, in pixels; each pixel of thickness costs a ring of copies of the text.</summary>
    public const float MaxOutline = 8f;

    // Glyph edges are smoothed a pixel or so beyond the measured line.
    private const float SmoothedEdge = 2f;

    /// <summary>Splits at line breaks and, when <paramref name="wrap"/> is set, between words so no line is wider than
    /// <paramref name="maxWidth"/>; as the game breaks it when it sizes a box for the text.</summary>
    public static List<string> BreakLines(string text, float maxWidth, bool wrap, Func<string, float> measure) =>
        TextLines.Break(text, maxWidth, wrap, measure);

    /// <summary>The height of a block of <paramref name="lines"/> lines of text at a font size, in its units.</summary>
    public static float BlockHeight(int lines, float fontSize) => fontSize + (Math.Max(1, lines) - 1) * fontSize * LineAdvance;

    /// <summary>Places the lines inside the rectangle at <paramref name="topLeft"/> of <paramref name="size"/> pixels,
    /// each snapped to whole pixels so glyphs stay sharp.</summary>
    public static List<TextLine> Place(string text, Vector2 topLeft, Vector2 size, float fontSize, TextAlignment alignment,
        bool wrap, Func<string, float> measure)
    {
        var lines = BreakLines(text, size.X, wrap, measure);
        var (alongX, alongY) = Fractions(alignment);
        float blockHeight = BlockHeight(lines.Count, fontSize);
        float top = topLeft.Y + (size.Y - blockHeight) * alongY;
        var placed = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            float left = topLeft.X + (size.X - measure(lines[i])) * alongX;
            placed.Add(new TextLine(lines[i], new Vector2(MathF.Round(left), MathF.Round(top + i * fontSize * LineAdvance))));
        }
        return placed;
    }

    /// <summary>For text running up a box at <paramref name="topLeft"/> of <paramref name="size"/> (+Y down): where a
    /// point of the text, laid out in the box turned a quarter (<paramref name="size"/> swapped, origin at the box's
    /// bottom-left), lies in the box itself.</summary>
    public static Vector2 TurnUp(Vector2 turned, Vector2 topLeft, Vector2 size) => new(topLeft.X + turned.Y, topLeft.Y + size.Y - turned.X);

    /// <summary>The area a rectangle of the turned layout (see <see cref="TurnUp(Vector2, Vector2, Vector2)"/>) covers
    /// in the box.</summary>
    public static (Vector2 Min, Vector2 Size) TurnUp(Vector2 min, Vector2 extent, Vector2 topLeft, Vector2 size) =>
        (TurnUp(min + extent with { Y = 0f }, topLeft, size), new Vector2(extent.Y, extent.X));

    /// <summary>The outline's thickness in pixels for a label whose letters are <paramref name="fontSize"/> pixels:
    /// its width at the canvas's <paramref name="scale"/>, kept within a quarter of the letters and
    /// <see cref="MaxOutline"/>; 0 when there is none to draw.</summary>
    public static float OutlinePixels(float outlineWidth, float outlineAlpha, float scale, float fontSize)
    {
        float pixels = outlineWidth * scale;
        if (!(pixels > 0f) || !(outlineAlpha > 0f) || !(fontSize > 0f)) return 0f;
        return MathF.Min(pixels, MathF.Min(fontSize * 0.25f, MaxOutline));
    }

    /// <summary>Where copies of a line are drawn in the outline's colour, about the line's own place: rings a pixel
    /// apart from <paramref name="radius"/> inwards, each of points about a pixel apart, so thin strokes get an
    /// unbroken edge. None for no outline.</summary>
    public static List<Vector2> OutlineOffsets(float radius)
    {
        var offsets = new List<Vector2>();
        if (!(radius > 0f)) return offsets;
        radius = MathF.Min(radius, MaxOutline);
        for (float ring = radius; ring > 0f; ring -= 1f)
        {
            int points = Math.Max(8, (int)MathF.Ceiling(MathF.Tau * ring));
            for (int i = 0; i < points; i++)
            {
                float angle = MathF.Tau * i / points;
                offsets.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ring);
            }
        }
        return offsets;
    }

    /// <summary>The pixels a drawn line may touch (+Y down): its measured box of <paramref name="width"/> by
    /// <paramref name="fontSize"/>, grown by the glyphs' smoothed edges and by the outline.</summary>
    public static (Vector2 Min, Vector2 Size) Ink(TextLine line, float width, float fontSize, float outlinePixels)
    {
        float margin = SmoothedEdge + MathF.Max(0f, outlinePixels);
        return (line.Position - new Vector2(margin), new Vector2(width, fontSize) + new Vector2(2f * margin));
    }

    /// <summary>Where the text block sits in its rectangle: 0 is the left or top edge, 1 the right or bottom.</summary>
    public static (float X, float Y) Fractions(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Center => (0.5f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        TextAlignment.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };
}
