using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Routes;

namespace DispatchDesk.Game.Levels;

/// <summary>The routes of one service's vehicle on the map: 0–3 incident routes, 4 the roaming loop, and for the
/// police 5 the tutorial's incident route and 6 its tutorial roaming loop. Lives with its map object.</summary>
public sealed class PathSelector : Component
{
    public List<WaypointRoute> Paths = new();   // authored
    public bool isActive;                       // authored; kept because the game's design names it, though nothing reads it
}
