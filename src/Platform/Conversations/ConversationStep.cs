namespace DispatchDesk.Platform.Conversations;

/// <summary>One thing the player did, or let happen, that decided where a conversation went: a reply picked (by its
/// index as written, not as shown), a timed decision left to run out, a dead line called back or given up, or the call
/// closed from outside. Walking the definition again with a conversation's steps in order retraces it. Immutable.</summary>
public readonly record struct ConversationStep(ConversationStepKind Kind, int Index = 0)
{
    public static ConversationStep Reply(int index) => new(ConversationStepKind.Reply, index);
}

/// <summary>The kinds of <see cref="ConversationStep"/>.</summary>
public enum ConversationStepKind
{
    /// <summary>A reply was picked; the step's index is its place among the decision's replies as written.</summary>
    Reply,

    /// <summary>A timed decision ran out and the call went on at its timeout.</summary>
    TimedOut,

    /// <summary>A dead line was called back and went on at the drop's <c>to</c>.</summary>
    CalledBack,

    /// <summary>A dead line was given up and went on at the drop's <c>lost</c>.</summary>
    LineLost,

    /// <summary>The call was closed from outside before its own end (help arrived).</summary>
    Closed,
}
