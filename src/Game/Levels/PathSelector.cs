using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Routes;

namespace DispatchDesk.Game.Levels;

/// <summary>The routes of one service's vehicle on the map: 0–3 incident routes, 4 the roaming loop, and for the
/// police 5 the tutorial's incident route and 6 its tutorial roaming loop; and the incident routes of the passes that
/// have their own. Lives with its map object.</summary>
public sealed class PathSelector : Component
{
    public List<WaypointRoute> Paths = new();   // authored
    public bool isActive;                       // authored; kept because the game's design names it, though nothing reads it

    /// <summary>Authored: per pass with routes of its own, by pass number, its incident routes 0–3.</summary>
    public Dictionary<int, List<WaypointRoute>> PassPaths = new();

    /// <summary>The incident route of <paramref name="variant"/> on pass <paramref name="pass"/> (from 1).</summary>
    public WaypointRoute Incident(int pass, int variant) =>
        PassPaths.TryGetValue(pass, out var own) ? own[variant] : Paths[RouteSlot.FirstIncident + variant];
}
