namespace DispatchDesk.Game.Levels;

/// <summary>What a won call is measured against: the most points any winning path of the call earns, and the seconds
/// that path takes from the call's acceptance to the win, margins included. Made by <see cref="CallGrade.Par"/>.</summary>
public readonly record struct CallPar(int BestPoints, double Seconds);
