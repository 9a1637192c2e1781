using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.State;

/// <summary>The way a won call took, as the settings store keeps it, one whole number a step: a reply picked by its
/// written index (0 and up), or one of the codes below. A way longer than <see cref="MaxLength"/> keeps its first
/// steps and <see cref="Cut"/> in the last place. Immutable, compared by its steps.</summary>
public sealed class CallPath : IEquatable<CallPath>
{
    public const int TimedOut = -1;
    public const int CalledBack = -2;
    public const int LineLost = -3;
    public const int Closed = -4;

    /// <summary>Stands last in a way that went on past what was kept (or was read back damaged).</summary>
    public const int Cut = -5;

    /// <summary>The most steps kept: a call meets a handful of decisions, and a caller left to time out again and again
    /// is cut off here rather than filling the store.</summary>
    public const int MaxLength = 48;

    /// <summary>The highest written index a reply step may have: a decision offers at most four replies, and a little
    /// room is left for a call that later offers more.</summary>
    public const int MaxReply = 15;

    public static readonly CallPath Empty = new([]);

    private readonly int[] _codes;

    public CallPath(IEnumerable<int> codes)
    {
        ArgumentNullException.ThrowIfNull(codes);
        _codes = codes.ToArray();
    }

    /// <summary>The stored codes, in order.</summary>
    public IReadOnlyList<int> Codes => _codes;

    /// <summary>Whether the way went on past what was kept.</summary>
    public bool IsCut => _codes.Length > 0 && _codes[^1] == Cut;

    /// <summary>A stored code that stands for a step, or <see cref="Cut"/>.</summary>
    public static bool IsCode(int code) => code is >= Cut and <= MaxReply;

    /// <summary>The way of <paramref name="steps"/>, cut at <see cref="MaxLength"/>.</summary>
    public static CallPath Of(IEnumerable<ConversationStep> steps)
    {
        var codes = steps.Select(Code).ToList();
        if (codes.Count > MaxLength) codes = [.. codes.Take(MaxLength - 1), Cut];
        return new CallPath(codes);
    }

    private static int Code(ConversationStep step) => step.Kind switch
    {
        ConversationStepKind.Reply => Math.Clamp(step.Index, 0, MaxReply),
        ConversationStepKind.TimedOut => TimedOut,
        ConversationStepKind.CalledBack => CalledBack,
        ConversationStepKind.LineLost => LineLost,
        _ => Closed,
    };

    /// <summary>The steps the codes stand for, up to a <see cref="Cut"/>.</summary>
    public IReadOnlyList<ConversationStep> Steps() =>
        _codes.TakeWhile(c => c != Cut).Select(c => c switch
        {
            TimedOut => new ConversationStep(ConversationStepKind.TimedOut),
            CalledBack => new ConversationStep(ConversationStepKind.CalledBack),
            LineLost => new ConversationStep(ConversationStepKind.LineLost),
            Closed => new ConversationStep(ConversationStepKind.Closed),
            _ => ConversationStep.Reply(c),
        }).ToArray();

    public bool Equals(CallPath? other) => other is not null && _codes.AsSpan().SequenceEqual(other._codes);

    public override bool Equals(object? obj) => Equals(obj as CallPath);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (int code in _codes) hash.Add(code);
        return hash.ToHashCode();
    }

    public override string ToString() => "[" + string.Join(", ", _codes) + "]";
}
