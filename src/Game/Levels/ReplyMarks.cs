using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>How a reply weighs at its decision, as the debrief marks it.</summary>
public enum ReplyMark
{
    /// <summary>The reply the best way from the decision takes.</summary>
    Best,

    /// <summary>A reply that neither loses the call nor costs points: a harmless needless question, or a way on with
    /// fewer points than the best.</summary>
    Acceptable,

    /// <summary>A reply that loses the call, hurts the caller after help was sent, or costs points.</summary>
    Mistake,
}

/// <summary>The marks of a decision's replies, as met with some values on a way through a call: the best reply is the
/// first reply of the best way from there (the most points on a way that still wins, and of those the fewest
/// replies, as <see cref="CallWays"/> finds it among the replies shown); a mistake leaves no way that wins (or, once
/// help was sent, only ways that end in harm), or scores below zero; every other reply is acceptable. Stateless.</summary>
public static class ReplyMarks
{
    /// <summary>The marks of <paramref name="decision"/>'s replies met with <paramref name="variables"/> (as the walkers
    /// carry them) and, once help was sent, <paramref name="sentAt"/>: one per written reply, null for a reply its
    /// <c>when</c> hides; and the written index of the best reply, or -1 when no reply shown leads to a win.</summary>
    public static (IReadOnlyList<ReplyMark?> Marks, int Best) Of(ConversationDefinition call, ConversationNode decision,
        IReadOnlyDictionary<string, bool> variables, ConversationNode? sentAt)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(decision);
        var values = new Dictionary<string, bool>(variables, StringComparer.Ordinal);
        var ways = new (int Points, int Replies)?[decision.Choices.Count];
        int best = -1;
        for (int i = 0; i < decision.Choices.Count; i++)
        {
            var choice = decision.Choices[i];
            if (!choice.When.Holds(values)) continue;
            if (CallWays.BestFrom(call, call.Node(choice.Next), CallValues.After(choice, values), sentAt) is not { } way) continue;
            ways[i] = (choice.Score + way.Points, way.Replies.Count + 1);
            if (best < 0 || ways[i]!.Value.Points > ways[best]!.Value.Points
                || (ways[i]!.Value.Points == ways[best]!.Value.Points && ways[i]!.Value.Replies < ways[best]!.Value.Replies)) best = i;
        }
        var marks = new ReplyMark?[decision.Choices.Count];
        for (int i = 0; i < marks.Length; i++)
        {
            var choice = decision.Choices[i];
            if (!choice.When.Holds(values)) continue;
            marks[i] = i == best ? ReplyMark.Best
                : ways[i] is null || choice.Score < 0 ? ReplyMark.Mistake
                : ReplyMark.Acceptable;
        }
        return (marks, best);
    }
}
