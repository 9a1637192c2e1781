namespace DispatchDesk.Platform.Conversations;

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
}
