namespace DispatchDesk.Game.State;

/// <summary>One won call in the shift report: the level it was (which names its place), the squad sent
/// (<see cref="NoSquad"/> when the call needed none), its stars and its time in whole seconds of game time.</summary>
public sealed record ShiftCall(int LevelId, int Squad, int Stars, int Seconds)
{
    public const int NoSquad = -1;
}
