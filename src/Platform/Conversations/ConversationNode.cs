namespace DispatchDesk.Platform.Conversations;

/// <summary>One step of a conversation: a line said by a speaker that leads to the next node or to reply choices,
/// or an end that sets its variables and closes the conversation. Part of an immutable
/// <see cref="ConversationDefinition"/>; lives as long as that.</summary>
public sealed class ConversationNode
{
    private static readonly IReadOnlyDictionary<string, bool> NoAssignments = new Dictionary<string, bool>().AsReadOnly();

    private ConversationNode(string id, string path, int line, string speaker, string text, string? next,
        IReadOnlyList<ConversationChoice> choices, bool isEnd, IReadOnlyDictionary<string, bool> assignments)
    {
        Id = id;
        Path = path;
        Line = line;
        Speaker = speaker;
        Text = text;
        Next = next;
        Choices = choices;
        IsEnd = isEnd;
        Assignments = assignments;
    }

    internal static ConversationNode Said(string id, string path, int line, string speaker, string text, string? next,
        IReadOnlyList<ConversationChoice> choices) =>
        new(id, path, line, speaker, text, next, choices, isEnd: false, NoAssignments);

    internal static ConversationNode End(string id, string path, int line, IReadOnlyDictionary<string, bool> assignments) =>
        new(id, path, line, "", "", null, [], isEnd: true, assignments);

    public string Id { get; }

    public string Path { get; }

    public int Line { get; }

    /// <summary>Who says the line, as the file names them; empty on an end.</summary>
    public string Speaker { get; }

    /// <summary>The line; empty on an end.</summary>
    public string Text { get; }

    /// <summary>The node that follows the line on its own; null when the line offers choices, and on an end.</summary>
    public string? Next { get; }

    /// <summary>The replies offered once the line is shown; empty unless the line asks for a reply.</summary>
    public IReadOnlyList<ConversationChoice> Choices { get; }

    public bool IsEnd { get; }

    /// <summary>The values an end gives variables when it is reached; empty on a line.</summary>
    public IReadOnlyDictionary<string, bool> Assignments { get; }
}
