namespace DispatchDesk.Platform.Conversations;

/// <summary>What a reply or a way on asks of the variables before it is taken (<c>when:</c>): every listed variable
/// has its listed value. Empty holds always. Immutable; part of a <see cref="ConversationDefinition"/>.</summary>
public sealed class ConversationCondition
{
    public static readonly ConversationCondition Always = new(new Dictionary<string, bool>().AsReadOnly());

    internal ConversationCondition(IReadOnlyDictionary<string, bool> values) => Values = values;

    /// <summary>The variables and the values they must have, as written.</summary>
    public IReadOnlyDictionary<string, bool> Values { get; }

    public bool IsAlways => Values.Count == 0;

    public bool Holds(IReadOnlyDictionary<string, bool> variables) =>
        Values.All(v => variables.GetValueOrDefault(v.Key) == v.Value);

    public bool Holds(ConversationVariables variables) => Values.All(v => variables.GetBool(v.Key) == v.Value);
}

/// <summary>One of a line's conditional ways on: the node it goes to when its condition holds.</summary>
public sealed record ConversationWay(ConversationCondition When, string To);

/// <summary>A line that drops the call: <see cref="To"/> when the line is got back (someone else may answer),
/// <see cref="Lost"/> when it cannot be.</summary>
public sealed record ConversationDrop(string To, string Lost);
