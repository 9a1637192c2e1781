using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>How the call walkers read a line that drops the call: the player can call back only once the card shows
/// the callback number, so the walk goes on at the drop's <c>to</c> node when a line on the way revealed it, else at
/// its <c>lost</c> end. Whether the number was told is carried among the walk's values under a name no call
/// declares.</summary>
public static class CallDrop
{
    /// <summary>The walk's value that is true once a line on the way revealed the callback number.</summary>
    public const string NumberKnown = "(callback number known)";

    /// <summary>The values after <paramref name="node"/> is said: the same ones, or a copy that knows the number when
    /// the line reveals it.</summary>
    public static Dictionary<string, bool> Said(ConversationNode node, Dictionary<string, bool> variables)
    {
        if (!node.Reveals.Any(r => r.Key == "callback") || variables.GetValueOrDefault(NumberKnown)) return variables;
        return new Dictionary<string, bool>(variables, StringComparer.Ordinal) { [NumberKnown] = true };
    }

    /// <summary>Where a line without replies goes on to with these values, a drop read as above.</summary>
    public static string? NextFor(ConversationNode node, IReadOnlyDictionary<string, bool> variables) =>
        node.Drop is { } drop ? (variables.GetValueOrDefault(NumberKnown) ? drop.To : drop.Lost) : node.NextFor(variables);
}
