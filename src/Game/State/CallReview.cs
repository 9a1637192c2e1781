namespace DispatchDesk.Game.State;

/// <summary>What a won call keeps for its debrief beside its figures: the way it took, the fingerprint of the call file
/// it was played from (so a file changed since is told apart), and what its grade weighed (null when it was not kept
/// or read back damaged). Immutable.</summary>
public sealed record CallReview(CallPath Path, int Fingerprint, GradeFigures? Grade);

/// <summary>What a won call's grade weighed: the points scored and the best a call could score, the par in whole seconds
/// (<see cref="NoPar"/> for a call no way wins as the player won it), the stars lost for points and for time (0 to 2
/// each, before the floor of one star), and whether an instruction hurt the caller while help drove. Immutable.</summary>
public sealed record GradeFigures(int Points, int BestPoints, int ParSeconds, int LostForPoints, int LostForTime, bool Harmed)
{
    public const int NoPar = -1;

    /// <summary>A figure out of its range, named, or null when all are in range.</summary>
    public string? Odd() =>
        LostForPoints is < 0 or > 2 ? $"{LostForPoints} stars lost for points"
        : LostForTime is < 0 or > 2 ? $"{LostForTime} stars lost for time"
        : ParSeconds < NoPar ? $"a par of {ParSeconds} seconds"
        : null;
}
