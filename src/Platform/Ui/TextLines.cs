namespace DispatchDesk.Platform.Ui;

/// <summary>How a label's text is broken into lines, the same for the renderer that draws it and the game that sizes
/// boxes for it. Pure; widths come from the caller's measuring function.</summary>
public static class TextLines
{
    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    public const float LineAdvance = 1.15f;

    /// <summary>Splits at line breaks and, when <paramref name="wrap"/> is set, between words so no line is wider than
    /// <paramref name="maxWidth"/>; a word wider than that keeps a line of its own rather than being cut.</summary>
    public static List<string> Break(string text, float maxWidth, bool wrap, Func<string, float> measure)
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
}
