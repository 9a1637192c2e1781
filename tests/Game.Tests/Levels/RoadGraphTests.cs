/*
 * Checks junctions, shortest ways and planned drives on the loaded city map, and on one small
 * graph built by hand. The expected points and lengths are written out as map coordinates, so
 * moving a street in the map data means changing the tables here too. Those tables pin exact
 * results, while the sweep over the roaming loops checks only what must hold from any start: the
 * legs follow streets, the drive is no longer than by the route's start, and it ends at the
 * incident. Points count as the same within 1e-4, which leaves room for float rounding.
 */
using System.Numerics;
using DispatchDesk.Game.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

/// <summary>The road graph of the real city map: its junctions, its shortest ways and the drives it plans.</summary>
public class RoadGraphTests
{
    private static MapDefinition Map => LevelContent.Current.Map;

    private static Vector2 P(float x, float y) => new(x, y);

    // Each leg of a way runs along one street.
    private static void AssertOnRoads(IReadOnlyList<Vector2> way)
    {
        // A way of one point, or none, has no legs and passes.
        for (int i = 1; i < way.Count; i++)
        {
            var (a, b) = (way[i - 1], way[i]);
            // One and the same street must hold both ends. Two ends on different streets could
            // otherwise be joined by a leg that cuts across a block.
            Assert.True(Map.Roads.Any(r => r.DistanceTo(a) < 1e-4f && r.DistanceTo(b) < 1e-4f),
                $"the leg {a}–{b} of {string.Join(" ", way)} should run along one street");
        }
    }

    private static void AssertSame(string what, IEnumerable<Vector2> expected, IEnumerable<Vector2> actual)
    {
        var (e, a) = (expected.ToList(), actual.ToList());
        // The counts are compared first because Zip stops at the shorter list and would let
        // missing points at the end go unnoticed. Order counts too, as points are paired by
        // position.
        Assert.True(e.Count == a.Count && e.Zip(a).All(p => Vector2.Distance(p.First, p.Second) < 1e-4f),
            $"{what}: expected {string.Join(" ", e)}, got {string.Join(" ", a)}");
    }

    [Fact]
    public void Junctions_stand_where_roads_cross_meet_end_to_end_or_end_on_another_and_nowhere_else()
    {
        var junctions = Map.Graph.Junctions;
        bool Has(Vector2 p) => junctions.Any(j => Vector2.Distance(j, p) < 1e-4f);
        foreach (var (at, why) in new[]
                 {
                     (P(0.28f, 0.27f), "Cooper's Lane crosses Market Street"),
                     (P(0.10f, 0.27f), "Willow Crescent and Quay Road meet on Market Street"),
                     (P(0.45f, 0.46f), "Harbour Promenade and Orchard Rise meet end to end on Chandler Street"),
                     (P(0.97f, 0.27f), "Ring Road crosses Market Street"),
                     (P(0.64f, 0.46f), "Riverside Terrace crosses Orchard Rise"),
                 })
            Assert.True(Has(at), $"a junction at {at}: {why}");
        Assert.False(Has(P(0.28f, 0.17f)), "no junction in the middle of a street's stretch");
        // Every junction is on a road and every road's end is a junction.
        Assert.All(junctions, j => Assert.True(Map.Graph.IsOnRoad(j)));
        Assert.All(Map.Roads, r => Assert.True(Has(r.From) && Has(r.To), $"the ends of '{r.Name}'"));
    }

    /// <summary>
    /// The lengths are written as the sum of the legs. Across the grid goes 0.10 from y 0.17 to
    /// Market Street at y 0.27, 0.73 along it from x 0.10 to 0.83, then 0.10 on to y 0.37.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float> Ways => new()
    {
        { "along one street", P(0.30f, 0.27f), P(0.40f, 0.27f), 0.10f },
        { "round one corner", P(0.45f, 0.40f), P(0.35f, 0.27f), 0.13f + 0.10f },
        { "across the grid", P(0.10f, 0.17f), P(0.83f, 0.37f), 0.10f + 0.73f + 0.10f },
        { "to itself", P(0.64f, 0.15f), P(0.64f, 0.15f), 0f },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_shortest_way_runs_along_the_streets_turning_only_at_junctions(string name, Vector2 from, Vector2 to, float length)
    {
        var way = Map.Graph.Path(from, to);
        Assert.NotNull(way);
        Assert.True(Vector2.Distance(from, way[0]) < 1e-4f && Vector2.Distance(to, way[^1]) < 1e-4f, name);
        AssertOnRoads(way);
        // Compared at three decimals, so the rounding error of a sum such as 0.10 + 0.73 + 0.10
        // does not matter.
        Assert.Equal(length, SquadDrive.Length(way), 3);
    }

    /// <summary>
    /// Each row holds a name, the start, the route, then the expected approach, skipped and driven
    /// parts. The join point ends the first two parts and begins the third. A part without length
    /// still has points: a start already on the route gives an approach of the same point twice,
    /// and a join at the route's start gives a skipped part of one point.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], Vector2[], Vector2[], Vector2[]> Plans => new()
    {
        // The tutorial's police car on Market Street west of Cooper's Lane, sent south down Cooper's Lane.
        { "the tutorial's police join where they meet the route, not at its north end", P(0.20f, 0.27f), [P(0.28f, 0.46f), P(0.28f, 0.095f)],
            [P(0.20f, 0.27f), P(0.28f, 0.27f)], [P(0.28f, 0.46f), P(0.28f, 0.27f)], [P(0.28f, 0.27f), P(0.28f, 0.095f)] },
        { "the tutorial's police on Quay Road go south to Market Street, where the drive is shortest, not north to the route's start",
            P(0.10f, 0.40f), [P(0.28f, 0.46f), P(0.28f, 0.095f)],
            [P(0.10f, 0.40f), P(0.10f, 0.27f), P(0.28f, 0.27f)], [P(0.28f, 0.46f), P(0.28f, 0.27f)], [P(0.28f, 0.27f), P(0.28f, 0.095f)] },
        { "a fire engine already on its route drives on from where it is", P(0.83f, 0.08f), [P(0.64f, 0.08f), P(0.97f, 0.08f), P(0.97f, 0.19f)],
            [P(0.83f, 0.08f), P(0.83f, 0.08f)], [P(0.64f, 0.08f), P(0.83f, 0.08f)], [P(0.83f, 0.08f), P(0.97f, 0.08f), P(0.97f, 0.19f)] },
        { "an ambulance up Chandler Street turns at Market Street to the route's start", P(0.45f, 0.40f), [P(0.28f, 0.27f), P(0.10f, 0.27f), P(0.10f, 0.17f)],
            [P(0.45f, 0.40f), P(0.45f, 0.27f), P(0.28f, 0.27f)], [P(0.28f, 0.27f)], [P(0.28f, 0.27f), P(0.10f, 0.27f), P(0.10f, 0.17f)] },
        { "a squad at the incident is there", P(0.83f, 0.22f), [P(0.45f, 0.27f), P(0.83f, 0.27f), P(0.83f, 0.22f)],
            [P(0.83f, 0.22f), P(0.83f, 0.22f)], [P(0.45f, 0.27f), P(0.83f, 0.27f), P(0.83f, 0.22f)], [P(0.83f, 0.22f), P(0.83f, 0.22f)] },
        { "a squad by a turn of the route joins at the turn", P(0.55f, 0.27f), [P(0.45f, 0.46f), P(0.45f, 0.27f), P(0.32f, 0.27f)],
            [P(0.55f, 0.27f), P(0.45f, 0.27f)], [P(0.45f, 0.46f), P(0.45f, 0.27f)], [P(0.45f, 0.27f), P(0.32f, 0.27f)] },
    };

    /// <summary>
    /// Several joins can give the same whole drive. From (0.55, 0.27), joining at the turn (0.45,
    /// 0.27) costs 0.10 + 0.13 = 0.23, and going straight to the route's end at (0.32, 0.27) costs
    /// 0.23 as well. The earlier join is expected, since it leaves more of the route to drive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void A_drive_joins_its_route_where_the_whole_drive_is_shortest_and_the_most_of_the_route_is_driven(string name, Vector2 from, Vector2[] route, Vector2[] approach,
        Vector2[] skipped, Vector2[] driven)
    {
        var drive = Map.Graph.Plan(from, route);
        Assert.NotNull(drive);
        AssertSame(name + ": the approach", approach, drive.Approach);
        AssertSame(name + ": the part skipped", skipped, drive.Skipped);
        AssertSame(name + ": the part driven", driven, drive.Driven);
    }

    // Wherever a squad roams when it is sent, for every incident route of its service.
    public static IEnumerable<object[]> RoamingSpots()
    {
        foreach (var service in Enum.GetValues<Level_Type>())
        {
            // Every service pairs loop 4 with each of its incident routes; only Crime adds loop 6
            // with the tutorial's route. The rows carry indexes, and the test looks the routes up
            // again.
            var routes = LevelContent.Current.Map.Routes[service];
            var pairs = Enumerable.Range(0, MapDefinition.IncidentRoutes).Select(i => (Loop: 4, Incident: i)).ToList();
            if (service == Level_Type.Crime) pairs.Add((6, MapDefinition.TutorialIncidentRoute));
            foreach (var (loop, incident) in pairs)
                yield return [service, loop, incident];
        }
    }

    [Theory]
    [MemberData(nameof(RoamingSpots))]
    public void From_anywhere_on_its_roaming_loop_a_squad_reaches_its_route_by_road_never_farther_than_by_its_start_nor_past_the_incident(
        Level_Type service, int loop, int incident)
    {
        var roaming = Map.Routes[service][loop];
        var route = Map.Routes[service][incident];
        // Planning faults are gathered so that one run lists every bad spot on the loop, but a leg
        // off the streets fails at once in AssertOnRoads.
        var problems = new List<string>();
        for (int i = 0; i < roaming.Count; i++)
        {
            // The remainder closes the loop: the last point leads back to the first.
            var (a, b) = (roaming[i], roaming[(i + 1) % roaming.Count]);
            for (float t = 0f; t < 1f; t += 0.05f)
            {
                var at = Vector2.Lerp(a, b, t);
                var drive = Map.Graph.Plan(at, route);
                if (drive is null)
                {
                    problems.Add($"no drive from {at}");
                    continue;
                }
                AssertOnRoads(drive.Approach);
                AssertOnRoads(drive.Driven);
                // The yardstick is the plain drive: to the route's first point, then the whole
                // route. A plan may equal it but not exceed it.
                float byStart = SquadDrive.Length(Map.Graph.Path(at, route[0])!) + SquadDrive.Length(route);
                if (drive.ApproachLength + SquadDrive.Length(drive.Driven) > byStart + 1e-4f)
                    problems.Add($"from {at} the drive is longer than by the route's start");
                // The approach's last point is left out because it is the join, which may rightly
                // be the incident itself.
                if (drive.Approach.Take(drive.Approach.Count - 1).Any(p => Vector2.Distance(p, route[^1]) < 1e-4f))
                    problems.Add($"from {at} the approach passes the incident");
                // The route from the join on is the route's own last part: the drive ends at the incident.
                if (Vector2.Distance(drive.Driven[^1], route[^1]) > 1e-4f) problems.Add($"from {at} the drive ends off the incident");
                float whole = SquadDrive.Length(route), split = SquadDrive.Length(drive.Skipped) + SquadDrive.Length(drive.Driven);
                if (MathF.Abs(whole - split) > 1e-4f) problems.Add($"from {at} the skipped and driven parts are not the route");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Roads_that_never_meet_give_no_way_between_them()
    {
        // Two parallel streets, half a unit apart, share no junction. The last check plans along
        // street A from the same start, so the nulls before it come from the gap and not from a
        // bad start.
        var graph = new RoadGraph([new MapRoad("A", P(0f, 0f), P(1f, 0f)), new MapRoad("B", P(0f, 0.5f), P(1f, 0.5f))]);
        Assert.Null(graph.Path(P(0.2f, 0f), P(0.2f, 0.5f)));
        Assert.Null(graph.Plan(P(0.2f, 0f), [P(0.1f, 0.5f), P(0.6f, 0.5f)]));
        Assert.NotNull(graph.Plan(P(0.2f, 0f), [P(0.1f, 0f), P(0.6f, 0f)]));
    }
}
