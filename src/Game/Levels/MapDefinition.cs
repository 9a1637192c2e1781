using System.Numerics;

namespace DispatchDesk.Game.Levels;

/// <summary>The city map as loaded from map.yaml: its size in map units, streets, water, parks, districts, landmarks,
/// buildings and every squad's routes. Immutable; loaded once and shared by every load of the gameplay scene.</summary>
public sealed class MapDefinition
{
    public required Vector2 Size { get; init; }
    public required IReadOnlyList<MapRoad> Roads { get; init; }

    /// <summary>The roads as a graph, for the squads' drives.</summary>
    public required RoadGraph Graph { get; init; }
    public required IReadOnlyList<MapArea> Water { get; init; }
    public required IReadOnlyList<MapArea> Parks { get; init; }
    public required IReadOnlyList<MapDistrict> Districts { get; init; }
    public required IReadOnlyList<MapLandmark> Landmarks { get; init; }
    public required IReadOnlyList<MapBuilding> Buildings { get; init; }

    /// <summary>Per service, its routes by index (0–3 incidents, 4 roaming, police 5 and 6 for the tutorial). Routes 0–3
    /// are driven on every pass that has none of its own.</summary>
    public required IReadOnlyDictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>> Routes { get; init; }

    /// <summary>The passes with incident routes of their own, by pass number (2 and up): per service, its routes 0–3 on
    /// that pass, so a slot's call on it stands at a place of its own.</summary>
    public IReadOnlyDictionary<int, IReadOnlyDictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>> PassRoutes { get; init; } =
        new Dictionary<int, IReadOnlyDictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>>();

    /// <summary>The incident route <paramref name="variant"/> of <paramref name="service"/>'s squad on pass
    /// <paramref name="pass"/> (1 for the first): the pass's own, else the one of <see cref="Routes"/>.</summary>
    public IReadOnlyList<Vector2> IncidentRoute(Level_Type service, int pass, int variant) =>
        PassRoutes.TryGetValue(pass, out var own) ? own[service][variant] : Routes[service][RouteSlot.FirstIncident + variant];

    /// <summary>The speed of a dispatched squad on its incident route, in map units per second.</summary>
    public const float DispatchSpeed = 0.03f;

    /// <summary>Incident routes per service, one per route variant.</summary>
    public const int IncidentRoutes = RouteSlot.Roaming - RouteSlot.FirstIncident;

    /// <summary>The police route of the tutorial's incident.</summary>
    public const int TutorialIncidentRoute = RouteSlot.TutorialIncident;

    /// <summary>How many routes each service needs: the incidents and roaming loop, and for the police the tutorial's two.</summary>
    public static int RoutesNeeded(Level_Type service) => (service == Level_Type.Crime ? RouteSlot.TutorialRoaming : RouteSlot.Roaming) + 1;

    /// <summary>The roaming loops, which close back to their first point.</summary>
    public static bool IsLoop(Level_Type service, int index) =>
        index == RouteSlot.Roaming || (service == Level_Type.Crime && index == RouteSlot.TutorialRoaming);

    /// <summary>Every place a call can name, streets first, then districts, landmarks and buildings.</summary>
    public IEnumerable<MapPlace> Places => Roads.Concat<MapPlace>(Districts).Concat(Landmarks).Concat(Buildings);

    /// <summary>The place of that name, or null.</summary>
    public MapPlace? Place(string name) => Places.FirstOrDefault(p => p.Name == name);
}

/// <summary>Water or a park: a shape of the map, with the name written on it when it has one.</summary>
public sealed record MapArea(IReadOnlyList<Vector2> Points, string? Name = null, Vector2? NameAt = null)
{
    /// <summary>Whether <paramref name="point"/> lies inside the outline (even-odd rule, so any simple outline works).</summary>
    public static bool Contains(IReadOnlyList<Vector2> outline, Vector2 point)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
