namespace DispatchDesk.Platform.Conversations;

/// <summary>One conversation as loaded from its file: its id, its declared variables with their starting values,
/// its start and its nodes by id. Immutable and checked (every next exists, every node is reachable and can reach an
/// end); loaded once and shared by every play of it.</summary>
public sealed class ConversationDefinition
{
    internal ConversationDefinition(string id, string path, int line, IReadOnlyDictionary<string, bool> variables,
        string start, IReadOnlyDictionary<string, ConversationNode> nodes, IReadOnlyDictionary<string, string> meta,
        IReadOnlyDictionary<string, int> metaLines)
    {
        Meta = meta;
        MetaLines = metaLines;
        Id = id;
        Path = path;
        Line = line;
        Variables = variables;
        Start = start;
        Nodes = nodes;
    }

    public string Id { get; }

    /// <summary>The file it was loaded from, as the loader was given it.</summary>
    public string Path { get; }

    /// <summary>The line of its <c>id</c>.</summary>
    public int Line { get; }

    /// <summary>Free texts about the conversation from its <c>meta</c> section, for the game to read and check.</summary>
    public IReadOnlyDictionary<string, string> Meta { get; }

    /// <summary>The line of each <see cref="Meta"/> entry, for reporting problems with it.</summary>
    public IReadOnlyDictionary<string, int> MetaLines { get; }

    /// <summary>Declared variables and the values they start each play with.</summary>
    public IReadOnlyDictionary<string, bool> Variables { get; }

    /// <summary>The id of the first node.</summary>
    public string Start { get; }

    public IReadOnlyDictionary<string, ConversationNode> Nodes { get; }

    public ConversationNode StartNode => Nodes[Start];

    /// <summary>The node with that id; the loader has checked that every next names one.</summary>
    public ConversationNode Node(string id) => Nodes[id];
}
