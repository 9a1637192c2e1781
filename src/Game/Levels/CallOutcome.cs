using DispatchDesk.Game.State;

namespace DispatchDesk.Game.Levels;

/// <summary>How a call ended, made once when its end is known (the right squad sent, or the verdict reached) and handed
/// to whatever shows or plays it: the result panels, the sounds, the music and the ads. Immutable.</summary>
/// <param name="Graded">The won call's figures; null for a call lost.</param>
/// <param name="Reason">Why the end was the right or the wrong call, as the call says; empty when it gives none.</param>
/// <param name="Note">What a won call's grade lost stars for, a line a lost star (<see cref="LostStars"/>); empty for three
/// stars and for a call lost.</param>
/// <param name="Squad">The squad sent (a <see cref="Level_Type"/>), or <see cref="ShiftCall.NoSquad"/>.</param>
public sealed record CallOutcome(CallVerdict Verdict, ShiftCall? Graded, string Reason, string Note, int Squad)
{
    public bool Won => Verdict is CallVerdict.SquadSent or CallVerdict.RightlyNoSquad;
}

/// <summary>The verdicts a call can end with.</summary>
public enum CallVerdict
{
    /// <summary>The right squad was sent; the call is won when it arrives.</summary>
    SquadSent,

    /// <summary>No squad was needed and none was sent.</summary>
    RightlyNoSquad,

    /// <summary>A squad was needed and the call was closed without one.</summary>
    WronglyNoSquad,

    /// <summary>The conversation went wrong.</summary>
    Failed,
}
