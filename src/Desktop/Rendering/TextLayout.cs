using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Breaks a label's text into lines and places them in its rectangle, in window pixels (+Y down). Pure, so
/// the layout can be checked without a window; widths come from the caller's measuring function.</summary>
internal static class TextLayout
{
    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    public const float LineAdvance = 1.15f;

    /// <summary>Splits at line breaks and, when <paramref name="wrap"/> is set, between words so no line is wider than
    /// <paramref name="maxWidth"/>; a word wider than that keeps a line of its own rather than being cut.</summary>
    public static List<string> BreakLines(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Places the lines inside the rectangle at <paramref name="topLeft"/> of <paramref name="size"/> pixels,
    /// each snapped to whole pixels so glyphs stay sharp.</summary>
    public static List<TextLine> Place(string text, Vector2 topLeft, Vector2 size, float fontSize, TextAlignment alignment,
        bool wrap, Func<string, float> measure)
    {
        var lines = BreakLines(text, size.X, wrap, measure);
        var (alongX, alongY) = Fractions(alignment);
        float blockHeight = fontSize + (lines.Count - 1) * fontSize * LineAdvance;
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
