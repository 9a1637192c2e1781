using DispatchDesk.Game.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

public class MapLoaderTests
{
    private static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DispatchDesk.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), relative);
    }

    [Fact]
    public void The_city_map_loads_with_every_route_on_the_roads_and_every_drive_in_time()
    {
        var (map, problems) = MapLoader.LoadFile(RepoFile("src/Game/content/map.yaml"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        foreach (var service in Enum.GetValues<Level_Type>())
            Assert.Equal(MapDefinition.RoutesNeeded(service), map!.Routes[service].Count);
    }

    private const string Roads = """
        size: [1.0, 0.5]
        roads:
          - { name: A, from: [0.0, 0.1], to: [1.0, 0.1] }
          - { name: B, from: [0.5, 0.0], to: [0.5, 0.5] }
        """;

    // A small valid map whose police incident route 0 each case replaces. Incidents are 0.3 units (10 s) long.
    private static string Routes(string crimeRoute0) => Roads + "\n" + $$"""
        routes:
          Medical: { 0: &r [[0.2, 0.1], [0.5, 0.1]], 1: *r, 2: *r, 3: *r, 4: [[0.2, 0.1], [0.5, 0.1]] }
          Fire: { 0: *r, 1: *r, 2: *r, 3: *r, 4: *r }
          Crime: { 0: {{crimeRoute0}}, 1: *r, 2: *r, 3: *r, 4: *r, 5: *r, 6: *r }
        """;

    public static TheoryData<string, string, string> BrokenMaps => new()
    {
        { "a route cutting across a block", Routes("[[0.1, 0.1], [0.5, 0.3]]"), "Crime route 0 leaves the roads between (0.1, 0.1) and (0.5, 0.3)" },
        { "an incident drive that takes too long", Routes("[[0.0, 0.1], [1.0, 0.1]]"), "Crime route 0 takes 33.3 s to drive; incident drives take 8–15 s" },
        { "a route of one point", Routes("[[0.1, 0.1]]"), "Crime route 0 needs at least two points" },
        { "a point that is not a pair", Routes("[[0.1, 0.1], [0.5]]"), "a route point must be a point [x, y]" },
        { "a missing service", Roads + "\nroutes:\n  Medical: {}\n", "the Fire squad has no routes" },
        { "a missing route", Roads + "\nroutes:\n  Medical: { 0: [[0.2, 0.1], [0.5, 0.1]] }\n", "the Medical squad has no route 1" },
        { "malformed YAML", "size: [1.0, 0.5\nroads: - x\n", "this is not valid YAML" },
    };

    [Fact]
    public void The_small_map_the_cases_break_is_itself_valid()
    {
        var (map, problems) = MapLoader.LoadText(Routes("[[0.2, 0.1], [0.5, 0.1]]"), "content/map.yaml");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.NotNull(map);
    }

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_reported_with_its_line_and_gives_no_map(string name, string yaml, string expected)
    {
        var (map, problems) = MapLoader.LoadText(yaml, "content/map.yaml");
        Assert.Null(map);
        Assert.True(problems.Any(p => p.ToString().StartsWith("content/map.yaml:", StringComparison.Ordinal) && p.Message.Contains(expected, StringComparison.Ordinal)),
            $"{name}: expected '{expected}' among:\n{string.Join("\n", problems)}");
    }
}
