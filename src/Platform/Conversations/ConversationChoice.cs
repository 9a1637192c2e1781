namespace DispatchDesk.Platform.Conversations;

/// <summary>A reply the player can pick: its text, the node it leads to and the variables it sets. Part of an
/// immutable <see cref="ConversationDefinition"/>; lives as long as that.</summary>
public sealed class ConversationChoice
{
    internal ConversationChoice(string path, int line, string text, string next, IReadOnlyDictionary<string, bool> assignments,
        int score, ConversationCondition when, string why)
    {
        Why = why;
        When = when;
        Path = path;
        Line = line;
        Text = text;
        Next = next;
        Assignments = assignments;
        Score = score;
    }

    public string Path { get; }

    public int Line { get; }

    public string Text { get; }

    /// <summary>The id of the node this reply leads to.</summary>
    public string Next { get; }

    /// <summary>The values this reply gives variables when it is picked.</summary>
    public IReadOnlyDictionary<string, bool> Assignments { get; }

    /// <summary>What the variables must be for the reply to be shown (<c>when:</c>); <see cref="ConversationCondition.Always"/>
    /// when the file gives none.</summary>
    public ConversationCondition When { get; }

    /// <summary>The points picking this reply earns (0 unless the file gives some; a needless question may cost).</summary>
    public int Score { get; }

    /// <summary>One line on why a call-taker would or would not say this (<c>why:</c>), shown beside it when the call is
    /// looked back on; empty when the file gives none.</summary>
    public string Why { get; }
}
