using System.Numerics;

namespace DispatchDesk.Game.Levels;

/// <summary>The city map as loaded from map.yaml: its size in map units, roads, water, parks, landmarks and every
/// squad's routes. Immutable; loaded once and shared by every load of the gameplay scene.</summary>
public sealed class MapDefinition
{
    public required Vector2 Size { get; init; }
    public required IReadOnlyList<MapRoad> Roads { get; init; }
    public required IReadOnlyList<IReadOnlyList<Vector2>> Water { get; init; }
    public required IReadOnlyList<IReadOnlyList<Vector2>> Parks { get; init; }
    public required IReadOnlyList<MapLandmark> Landmarks { get; init; }

    /// <summary>Per service, its routes by index (0–3 incidents, 4 roaming, police 5 and 6 for the tutorial).</summary>
    public required IReadOnlyDictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>> Routes { get; init; }

    /// <summary>The speed of a dispatched squad on its incident route, in map units per second.</summary>
    public const float DispatchSpeed = 0.03f;

    /// <summary>How many routes each service needs: the incidents and roaming loop, and for the police the tutorial's two.</summary>
    public static int RoutesNeeded(Level_Type service) => service == Level_Type.Crime ? 7 : 5;

    /// <summary>The roaming loops, which close back to their first point.</summary>
    public static bool IsLoop(Level_Type service, int index) => index == 4 || (service == Level_Type.Crime && index == 6);
}

/// <summary>A straight road of the map, in map units.</summary>
public sealed record MapRoad(string Name, Vector2 From, Vector2 To);

/// <summary>A named place drawn on the map.</summary>
public sealed record MapLandmark(string Name, string Kind, Vector2 At);
