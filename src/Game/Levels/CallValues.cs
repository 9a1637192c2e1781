using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>The variables as the call walkers (the par, the best way, the house rules) carry them along a way through
/// a call: what a reply leaves, what an end leaves, and a key for a line reached with them, so a loop is walked once.</summary>
public static class CallValues
{
    /// <summary>The values after <paramref name="choice"/> is picked: the same dictionary when it sets nothing, else a
    /// copy with its assignments.</summary>
    public static Dictionary<string, bool> After(ConversationChoice choice, Dictionary<string, bool> variables)
    {
        if (choice.Assignments.Count == 0) return variables;
        var next = new Dictionary<string, bool>(variables, StringComparer.Ordinal);
        foreach (var (name, value) in choice.Assignments) next[name] = value;
        return next;
    }

    /// <summary>The value <paramref name="name"/> has once <paramref name="end"/> is reached.</summary>
    public static bool AtEnd(ConversationNode end, Dictionary<string, bool> variables, string name) =>
        end.Assignments.TryGetValue(name, out bool set) ? set : variables.GetValueOrDefault(name);

    /// <summary>A key for <paramref name="node"/> reached with these values: the node and the names that are true.</summary>
    public static string Key(ConversationNode node, Dictionary<string, bool> variables) =>
        node.Id + "|" + string.Join(",", variables.Where(v => v.Value).Select(v => v.Key).Order(StringComparer.Ordinal));
}
