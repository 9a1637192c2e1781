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

    /// <summary>The line a YAML error belongs at: the tab's own line for a tab in the indentation, else the parser's.</summary>
    public static int ErrorLine(string message, int parserLine, string text) =>
        message.Contains("tab", StringComparison.OrdinalIgnoreCase) && FirstTabIndent(text) is { } tab ? tab : parserLine;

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
