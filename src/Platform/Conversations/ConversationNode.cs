namespace DispatchDesk.Platform.Conversations;

/// <summary>One step of a conversation: a line said by a speaker that leads to the next node or to reply choices,
/// or an end that sets its variables and closes the conversation. Part of an immutable
/// <see cref="ConversationDefinition"/>; lives as long as that.</summary>
public sealed class ConversationNode
{
    private static readonly IReadOnlyDictionary<string, bool> NoAssignments = new Dictionary<string, bool>().AsReadOnly();
    private static readonly IReadOnlyList<KeyValuePair<string, string>> NoReveals = [];
    private static readonly IReadOnlyList<ConversationWay> NoWays = [];

    private ConversationNode(string id, string path, int line, string speaker, string text, string? next,
        IReadOnlyList<ConversationChoice> choices, bool isEnd, IReadOnlyDictionary<string, bool> assignments,
        IReadOnlyList<KeyValuePair<string, string>> reveals, bool fixedOrder, string reason, float wait, string? timeout,
        IReadOnlyList<ConversationWay> ways, ConversationDrop? drop, string? then = null, bool harm = false)
    {
        Then = then;
        Harm = harm;
        Drop = drop;
        Ways = ways;
        Wait = wait;
        Timeout = timeout;
        Reveals = reveals;
        FixedOrder = fixedOrder;
        Reason = reason;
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
        IReadOnlyList<ConversationChoice> choices, IReadOnlyList<KeyValuePair<string, string>>? reveals = null,
        bool fixedOrder = false, float wait = 0f, string? timeout = null, IReadOnlyList<ConversationWay>? ways = null,
        ConversationDrop? drop = null) =>
        new(id, path, line, speaker, text, next, choices, isEnd: false, NoAssignments, reveals ?? NoReveals, fixedOrder, "", wait, timeout,
            ways ?? NoWays, drop);

    internal static ConversationNode End(string id, string path, int line, IReadOnlyDictionary<string, bool> assignments,
        string reason = "", string? then = null, bool harm = false) =>
        new(id, path, line, "", "", null, [], isEnd: true, assignments, NoReveals, fixedOrder: false, reason, 0f, null, NoWays, null,
            then, harm);

    public string Id { get; }

    public string Path { get; }

    public int Line { get; }

    /// <summary>Who says the line, as the file names them; empty on an end.</summary>
    public string Speaker { get; }

    /// <summary>The line; empty on an end.</summary>
    public string Text { get; }

    /// <summary>The node that follows the line on its own when none of its <see cref="Ways"/> holds; null when the
    /// line offers choices, and on an end. Walkers take <see cref="NextFor"/>, which weighs the conditions.</summary>
    public string? Next { get; }

    /// <summary>The line's conditional ways on, in written order, tried before <see cref="Next"/>; empty for a plain
    /// <c>next</c>.</summary>
    public IReadOnlyList<ConversationWay> Ways { get; }

    /// <summary>Where the line goes on to with these values: the first way whose condition holds, else <see cref="Next"/>.</summary>
    public string? NextFor(IReadOnlyDictionary<string, bool> variables) =>
        Ways.FirstOrDefault(w => w.When.Holds(variables))?.To ?? Next;

    public string? NextFor(ConversationVariables variables) =>
        Ways.FirstOrDefault(w => w.When.Holds(variables))?.To ?? Next;

    /// <summary>Every node the line can go on to by itself, whatever the values: each way's and <see cref="Next"/>,
    /// or a drop's two.</summary>
    public IEnumerable<string> Nexts => Drop is { } drop
        ? [drop.To, drop.Lost]
        : Ways.Select(w => w.To).Append(Next).OfType<string>();

    /// <summary>On a line that drops the call (<c>drop:</c>), where it goes on when the line is got back and where
    /// when it cannot be; null on every other node. Such a line has no <see cref="Next"/> and no choices.</summary>
    public ConversationDrop? Drop { get; }

    /// <summary>The replies offered once the line is shown; empty unless the line asks for a reply.</summary>
    public IReadOnlyList<ConversationChoice> Choices { get; }

    public bool IsEnd { get; }

    /// <summary>The values an end gives variables when it is reached; empty on a line.</summary>
    public IReadOnlyDictionary<string, bool> Assignments { get; }

    /// <summary>What the line tells, by field, in the order written (a call's place, a callback number…): free names
    /// for whoever shows them. Empty on an end.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Reveals { get; }

    /// <summary>The replies are shown in their written order (<c>order: fixed</c>) rather than shuffled.</summary>
    public bool FixedOrder { get; }

    /// <summary>Seconds of game time a decision waits for a reply before it goes on to <see cref="Timeout"/> by
    /// itself; 0 when it waits for ever.</summary>
    public float Wait { get; }

    /// <summary>The node a timed decision goes on to when its time runs out; null when it has no time limit.</summary>
    public string? Timeout { get; }

    /// <summary>On an end, what the right call was and why; empty when the file gives none.</summary>
    public string Reason { get; }

    /// <summary>On an end that sends help before the call is over (<c>then:</c>), the node the call goes on at once
    /// help is on its way; null on every other node. Such an end decides the call; what follows it may still earn or
    /// lose points, and ends of its own.</summary>
    public string? Then { get; }

    /// <summary>On an end after help was sent, whether the way to it gave the caller a harmful instruction, which
    /// costs the grade though help is still coming.</summary>
    public bool Harm { get; }
}
