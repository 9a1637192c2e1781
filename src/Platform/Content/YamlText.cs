namespace DispatchDesk.Platform.Content;

/// <summary>What YAML's own errors do not say well about a content file's text. Stateless.</summary>
public static class YamlText
{
    /// <summary>The line (from 1) of the first tab in a line's indentation, which YAML forbids and its parser reports at
    /// the start of the enclosing mapping instead; null when no line is indented with a tab.</summary>
    public static int? FirstTabIndent(string text)
    {
        int line = 1;
        bool inIndent = true;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                line++;
                inIndent = true;
            }
            else if (inIndent && c == '\t') return line;
            else if (c != ' ') inIndent = false;
        }
        return null;
    }

    /// <summary>The line a YAML error belongs at: the tab's own line for a tab in the indentation, the line before the
    /// parser's when that one is indented out of step with the lines around it, else the parser's.</summary>
    public static int ErrorLine(string message, int parserLine, string text)
    {
        if (message.Contains("tab", StringComparison.OrdinalIgnoreCase) && FirstTabIndent(text) is { } tab) return tab;
        bool indentation = message.Contains("mapping", StringComparison.Ordinal) || message.Contains("expected key", StringComparison.Ordinal) ||
            message.Contains("'-' indicator", StringComparison.Ordinal);
        return indentation && MisindentedBefore(text.Split('\n'), parserLine) is { } before ? before : parserLine;
    }

    // The parser finds a misindented line only at the next one, which breaks the block it opened or joined. That line
    // is the one out of step when the next goes on as the lines before it did: at their column, or one step in under a
    // key that opens a block.
    private static int? MisindentedBefore(string[] lines, int parserLine)
    {
        int at = parserLine - 1;
        if (at <= 0 || at >= lines.Length || !IsContent(lines[at])) return null;
        int before = PreviousContent(lines, at), earlier = before < 0 ? -1 : PreviousContent(lines, before);
        if (earlier < 0) return null;
        int here = Indent(lines[at]), odd = Indent(lines[before]), last = Indent(lines[earlier]);
        if (odd == here) return null;
        string opener = lines[earlier].Trim();
        int hashAt = opener.IndexOf(" #", StringComparison.Ordinal);
        if (hashAt >= 0) opener = opener[..hashAt].TrimEnd();
        // A list item's keys stand past its dash.
        bool IsItem(int i) => lines[i].TrimStart(' ').StartsWith("- ", StringComparison.Ordinal);
        int keys = IsItem(earlier) ? last + 2 : last;
        bool goesOn = opener.EndsWith(':')
            ? here == keys + Step(lines) || (IsItem(before) && !IsItem(at) && here == keys + Step(lines) + 2)
            : IsItem(at) ? IsItem(earlier) && here == last : here == keys;
        return goesOn ? before + 1 : null;
    }

    private static bool IsContent(string line)
    {
        string trimmed = line.Trim();
        return trimmed.Length > 0 && !trimmed.StartsWith('#');
    }

    private static int PreviousContent(string[] lines, int at)
    {
        for (int i = at - 1; i >= 0; i--)
            if (IsContent(lines[i])) return i;
        return -1;
    }

    private static int Indent(string line) => line.Length - line.TrimStart(' ').Length;

    // The file's usual step in: the most common increase of indentation from one line to the next.
    private static int Step(string[] lines)
    {
        var steps = new Dictionary<int, int>();
        int previous = -1;
        foreach (string line in lines.Where(IsContent))
        {
            int indent = Indent(line);
            if (previous >= 0 && indent > previous) steps[indent - previous] = steps.GetValueOrDefault(indent - previous) + 1;
            previous = indent;
        }
        return steps.Count == 0 ? 2 : steps.MaxBy(s => s.Value).Key;
    }

    /// <summary>The line (from 1) where brackets and braces first open more than <paramref name="deepest"/> deep, counted
    /// over the raw text (a quoted bracket counts too, which no real content nests that far); null when they never do.
    /// YAML's scanner slows with the square of such nesting, so it is looked for before the file is parsed.</summary>
    public static int? FlowNestingPast(string text, int deepest)
    {
        int line = 1, depth = 0;
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n':
                    line++;
                    break;
                case '[' or '{' when ++depth > deepest:
                    return line;
                case ']' or '}' when depth > 0:
                    depth--;
                    break;
            }
        }
        return null;
    }
}
