namespace DispatchDesk.Game.State;

/// <summary>One won call in the shift report: the level it was (which names its place), the squad sent
/// (<see cref="NoSquad"/> when the call needed none), its stars, its time in whole seconds of game time, and the squad
/// the player sent first (the squad sent, unless a wrong one was sent before it), and the level number it was played
/// at, which tells the pass and so the call (<see cref="UnknownNumber"/> in a report stored before it was kept), and
/// what its debrief retraces it from (null in a report stored before it was kept).</summary>
public sealed record ShiftCall(int LevelId, int Squad, int Stars, int Seconds, int FirstSquad, int LevelNumber = ShiftCall.UnknownNumber,
    CallReview? Review = null)
{
    public const int NoSquad = -1;
    public const int UnknownNumber = -1;

    public ShiftCall(int LevelId, int Squad, int Stars, int Seconds) : this(LevelId, Squad, Stars, Seconds, Squad)
    {
    }

    /// <summary>A wrong squad was sent to the marker before the right one.</summary>
    public bool WrongFirst => FirstSquad != Squad;
}
