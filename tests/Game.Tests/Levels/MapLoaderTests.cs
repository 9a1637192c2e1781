/*
 * Tests MapLoader by feeding it YAML and checking either the map it returns or the problems it
 * reports. The fixtures build on each other: Roads opens Routes, Routes opens Pass and Places, and
 * WithRoad slips one more street into Routes. The theories spoil such a text through a route
 * argument, a Replace or an appended section, then require a null map and look for the expected
 * message among the problems. Expected line numbers are counted from the fixture layout, so adding
 * a line to Roads or Routes moves them.
 */
using DispatchDesk.Game.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

public class MapLoaderTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds DispatchDesk.slnx, so the result
    /// does not depend on the working directory. Above the root Parent is null, which ends the loop
    /// and makes the return throw.
    /// </summary>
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
        // Services need different numbers of routes, so the count comes from RoutesNeeded, and a
        // service added to the enum is covered without editing the test.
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
    private static string Routes(string crimeRoute0)
    {
        // Runs along street A. At 0.03 units a second, the allowed 8 to 15 s are 0.24 to 0.45
        // units.
        const string r = "[[0.2, 0.1], [0.5, 0.1]]";
        return Roads + "\n" + $$"""
            routes:
              Medical: { 0: {{r}}, 1: {{r}}, 2: {{r}}, 3: {{r}}, 4: {{r}} }
              Fire: { 0: {{r}}, 1: {{r}}, 2: {{r}}, 3: {{r}}, 4: {{r}} }
              Crime: { 0: {{crimeRoute0}}, 1: {{r}}, 2: {{r}}, 3: {{r}}, 4: {{r}}, 5: {{r}}, 6: {{r}} }
            """;
    }

    /// <summary>
    /// Each row is a case name, the YAML and a piece of the message to find. In the first, (0.1,
    /// 0.1) lies on A and (0.5, 0.3) on B, but the straight line between them follows no street.
    /// The 33.3 s are the full width of 1.0 at 0.03 units a second. 'Medical: { 0:' stands in both
    /// the first routes and the pass, so replacing it changes both, and the loader may report more
    /// than the row names. Crime indented by four spaces occurs only in the pass.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMaps => new()
    {
        { "a route cutting across a block", Routes("[[0.1, 0.1], [0.5, 0.3]]"), "Crime route 0 leaves the roads between (0.1, 0.1) and (0.5, 0.3)" },
        { "an incident drive that takes too long", Routes("[[0.0, 0.1], [1.0, 0.1]]"), "Crime route 0 takes 33.3 s to drive; incident drives take 8–15 s" },
        { "a route of one point", Routes("[[0.1, 0.1]]"), "Crime route 0 needs at least two points" },
        { "a point that is not a pair", Routes("[[0.1, 0.1], [0.5]]"), "a route point must be a point [x, y]" },
        { "a missing service", Roads + "\nroutes:\n  Medical: {}\n", "the Fire squad has no routes" },
        { "a missing route", Roads + "\nroutes:\n  Medical: { 0: [[0.2, 0.1], [0.5, 0.1]] }\n", "the Medical squad has no route 1" },
        { "malformed YAML", "size: [1.0, 0.5\nroads: - x\n", "malformed YAML" },
        { "a size that is not a number", Routes("[[0.2, 0.1], [0.5, 0.1]]").Replace("size: [1.0, 0.5]", "size: [NaN, NaN]"), "size must be a point [x, y] of numbers within" },
        { "a size of nothing", Routes("[[0.2, 0.1], [0.5, 0.1]]").Replace("size: [1.0, 0.5]", "size: [0, 0.5]"), "size (0, 0.5) must be wider and taller than nothing" },
        { "an infinite road end", Routes("[[0.2, 0.1], [0.5, 0.1]]").Replace("to: [1.0, 0.1]", "to: [Infinity, 0.1]"), "to must be a point [x, y] of numbers within" },
        { "a route point past a float", Routes("[[0.2, 0.1], [1e39, 0.1]]"), "a route point must be a point [x, y] of numbers within" },
        { "a numbered service", Routes("[[0.2, 0.1], [0.5, 0.1]]") + "\n  0: { 0: [[0.2, 0.1], [0.5, 0.1]] }\n", "unknown service '0'" },
        { "two services in one key", Routes("[[0.2, 0.1], [0.5, 0.1]]").Replace("  Fire:", "  Fire, Crime:"), "unknown service 'Fire, Crime'" },
        { "a list as a service", Routes("[[0.2, 0.1], [0.5, 0.1]]") + "\n  ? [Fire]\n  : {}\n", "a key must be a plain name" },
        { "a list as a route number", Routes("[[0.2, 0.1], [0.5, 0.1]]").Replace("Medical: { 0:", "Medical: { [0]:"), "a key must be a plain name" },
        { "nesting 50,000 deep", "size: " + new string('[', 50_000) + "\n", "values are nested more than 32 deep" },
        { "an alias bomb", AliasBomb(), "aliases (*name) are not supported in content files" },
        { "a typo in a section's name", Routes("[[0.2, 0.1], [0.5, 0.1]]") + "\nparcs: []\n", "the map has an unknown key 'parcs'" },
        { "a pass of its own with a route off the roads", Pass("[[0.1, 0.1], [0.5, 0.3]]"), "Crime route 0 of pass 3 leaves the roads between (0.1, 0.1) and (0.5, 0.3)" },
        { "a pass of its own with a drive too long", Pass("[[0.0, 0.1], [1.0, 0.1]]"), "Crime route 0 of pass 3 takes 33.3 s to drive" },
        { "a pass of its own missing a route", Pass("[[0.2, 0.1], [0.5, 0.1]]").Replace(", 3: [[0.2, 0.1], [0.5, 0.1]] }\n    Crime", " }\n    Crime"),
            "the Fire squad has no route 3 of pass 3" },
        { "a pass of its own giving a roaming loop", Pass("[[0.2, 0.1], [0.5, 0.1]]").Replace("Medical: { 0:", "Medical: { 4: [[0.2, 0.1], [0.5, 0.1]], 0:"),
            "Medical route '4' of pass 3 is not a route number from 0 to 3" },
        { "a pass of its own missing a service", Pass("[[0.2, 0.1], [0.5, 0.1]]")[..Pass("[[0.2, 0.1], [0.5, 0.1]]").IndexOf("    Crime", StringComparison.Ordinal)],
            "the Crime squad has no routes on pass 3" },
        { "the first pass given as a pass of its own", Pass("[[0.2, 0.1], [0.5, 0.1]]").Replace("  3:", "  1:"),
            "pass '1' is not a pass number from 2 to 99 (the first pass drives the routes above)" },
    };

    // The small valid map with a third pass of its own whose police route 0 each case replaces.
    private static string Pass(string crimeRoute0)
    {
        const string r = "[[0.2, 0.1], [0.5, 0.1]]";
        return Routes(r) + "\n" + $$"""
            passes:
              3:
                Medical: { 0: {{r}}, 1: {{r}}, 2: {{r}}, 3: {{r}} }
                Fire: { 0: {{r}}, 1: {{r}}, 2: {{r}}, 3: {{r}} }
                Crime: { 0: {{crimeRoute0}}, 1: {{r}}, 2: {{r}}, 3: {{r}} }
            """;
    }

    [Fact]
    public void A_pass_of_its_own_drives_its_routes_and_a_pass_without_drives_the_first_s()
    {
        // This route climbs street B for 0.3 units, so it meets the drive time yet ends at another
        // point than the first pass's route. That last point tells the two apart below.
        var (map, problems) = MapLoader.LoadText(Pass("[[0.5, 0.1], [0.5, 0.4]]"), "content/map.yaml");
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.4f), map!.IncidentRoute(Level_Type.Crime, 3, 0)[^1]);
        // Pass 2 has no entry under passes, so it must fall back to the first pass's route.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.1f), map.IncidentRoute(Level_Type.Crime, 2, 0)[^1]);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.1f), map.IncidentRoute(Level_Type.Crime, 1, 0)[^1]);
    }

    // Nine levels of ten aliases each: a billion values from a few hundred bytes, used as a key of the map.
    private static string AliasBomb()
    {
        var yaml = new System.Text.StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        // Each level lists the one before it ten times, so a1 stands for 100 x and a2 for 1,000.
        // YAML wants an anchor before its aliases, hence the order from the bottom up.
        for (int i = 1; i <= 9; i++)
            yaml.Append($"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}]\n");
        // The question mark opens an explicit key, so the largest alias is itself a key of the map
        // and not only a value.
        return yaml.Append("? *a9\n: 1\n").ToString();
    }

    [Fact]
    public void A_tab_in_the_indentation_is_reported_at_its_own_line()
    {
        string yaml = Roads.Replace("  - { name: B", "\t- { name: B");
        // Single also asserts that nothing else is reported: this text has no routes, yet the
        // missing squads must not show up beside the tab.
        var problem = Assert.Single(MapLoader.LoadText(yaml, "content/map.yaml").Problems);
        Assert.Equal(4, problem.Line);
        Assert.Contains("tab", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_map_that_is_a_folder_or_not_utf8_is_reported_at_its_path()
    {
        string folder = Directory.CreateTempSubdirectory("map-").FullName;
        try
        {
            string asFolder = Path.Combine(folder, "map.yaml");
            Directory.CreateDirectory(asFolder);
            Assert.Equal($"{asFolder}:1: the file is not read: it is a folder", Assert.Single(MapLoader.LoadFile(asFolder).Problems).ToString());

            string latin1 = Path.Combine(folder, "latin1.yaml");
            File.WriteAllBytes(latin1, [.. System.Text.Encoding.UTF8.GetBytes(Roads + "\n# caf"), 0xE9, (byte)'\n']);
            Assert.Equal($"{latin1}:5: the file holds bytes that are not UTF-8 text", Assert.Single(MapLoader.LoadFile(latin1).Problems).ToString());
        }
        finally
        {
            // Runs when an assertion fails too, and is recursive because the folder still holds
            // both bad entries.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_small_map_the_cases_break_is_itself_valid()
    {
        // The theories accept a match among several problems, so a fault in the shared text could
        // go unseen there; here it fails the test.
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
        // Other problems may stand beside the expected one. Only the path at the start is checked
        // here; line numbers are compared by the road and place theories.
        Assert.True(problems.Any(p => p.ToString().StartsWith("content/map.yaml:", StringComparison.Ordinal) && p.Message.Contains(expected, StringComparison.Ordinal)),
            $"{name}: expected '{expected}' among:\n{string.Join("\n", problems)}");
    }

    // The small map with one road more (at line 5) and its police incident route 0 replaced.
    private static string WithRoad(string road, string crimeRoute0) =>
        Routes(crimeRoute0).Replace("  - { name: B, from: [0.5, 0.0], to: [0.5, 0.5] }\n", "  - { name: B, from: [0.5, 0.0], to: [0.5, 0.5] }\n" + road + "\n");

    public static TheoryData<string, string, int, string> BrokenRoads => new()
    {
        { "a road of no length", Routes("[[0.2, 0.1], [0.5, 0.1]]").Replace("from: [0.5, 0.0], to: [0.5, 0.5]", "from: [0.5, 0.3], to: [0.5, 0.3]"), 4,
            "road 'B' runs from (0.5, 0.3) to the same place: a road needs a length" },
        { "a road along another", WithRoad("  - { name: C, from: [0.4, 0.1], to: [0.8, 0.1] }", "[[0.2, 0.1], [0.5, 0.1]]"), 5,
            "road 'C' runs over road 'A' (line 3): streets may cross or meet end to end, not share a stretch" },
        { "a route on a road no other reaches", WithRoad("  - { name: C, from: [0.0, 0.4], to: [0.3, 0.4] }", "[[0.0, 0.4], [0.3, 0.4]]"), 9,
            "Crime route 0 cannot be reached by road from the squad's roaming loop (route 4)" },
    };

    [Theory]
    [MemberData(nameof(BrokenRoads))]
    public void A_road_problem_is_reported_at_its_line(string name, string yaml, int line, string expected)
    {
        var (map, problems) = MapLoader.LoadText(yaml, "content/map.yaml");
        Assert.Null(map);
        // The whole message must match, where BrokenMaps asks only for a part of it.
        Assert.True(problems.Any(p => p.Line == line && p.Message == expected), $"{name}: expected line {line}: '{expected}' among:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void Roads_that_meet_end_to_end_or_cross_make_a_valid_map()
    {
        // C starts at (1.0, 0.1), just where A ends. The route comes down B and turns onto A at
        // their crossing: 0.2 + 0.2 = 0.4 units, about 13.3 s, still under 15.
        var (map, problems) = MapLoader.LoadText(WithRoad("  - { name: C, from: [1.0, 0.1], to: [1.0, 0.4] }", "[[0.5, 0.3], [0.5, 0.1], [0.7, 0.1]]"), "content/map.yaml");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.NotNull(map);
    }

    // The small valid map with a section of places after its routes, which begin at line 5; the section starts at line 9.
    private static string Places(string section) => Routes("[[0.2, 0.1], [0.5, 0.1]]") + "\n" + section;

    public static TheoryData<string, string, int, string> BrokenPlaces => new()
    {
        { "an unknown key on a landmark", Places("landmarks:\n  - { name: Pier, kind: fair, at: [0.5, 0.12], colour: red }\n"), 10,
            "landmark 'Pier' has an unknown key 'colour' (name, kind, at, name-at, name-width)" },
        { "an unknown section", Places("landmark:\n  - { name: Pier, kind: fair, at: [0.5, 0.12] }\n"), 9,
            "the map has an unknown key 'landmark'" },
        { "a name given twice", Places("districts:\n  - { name: A, area: [[0.0, 0.0], [0.4, 0.0], [0.4, 0.3]] }\n"), 10,
            "'A' names two places of the map (the first at line 3)" },
        { "a landmark off the map", Places("landmarks:\n  - { name: Pier, kind: fair, at: [1.2, 0.1] }\n"), 10,
            "landmark 'Pier' at (1.2, 0.1) lies outside the map" },
        { "a landmark of an unknown kind", Places("landmarks:\n  - { name: Pier, kind: pier, at: [0.5, 0.12] }\n"), 10,
            "landmark 'Pier' has the unknown kind 'pier'" },
        { "a building that is no mapping", Places("buildings:\n  - Block A\n"), 10, "a building is a mapping of name and at" },
        { "a building without its point", Places("buildings:\n  - { name: Block A }\n"), 10, "'at' is missing" },
        { "a district of two points", Places("districts:\n  - { name: Dockside, area: [[0.0, 0.0], [0.4, 0.0]] }\n"), 10,
            "the outline of district 'Dockside' needs at least three points" },
        { "a district reaching off the map", Places("districts:\n  - { name: Dockside, area: [[0.0, 0.0], [0.4, 0.0], [0.4, 0.9]] }\n"), 10,
            "the outline of district 'Dockside' has the point (0.4, 0.9) outside the map" },
        { "a district's name outside it", Places("districts:\n  - { name: Dockside, area: [[0.0, 0.0], [0.4, 0.0], [0.4, 0.3]], name-at: [0.9, 0.4] }\n"), 10,
            "district 'Dockside' has its name-at (0.9, 0.4) outside its area" },
        { "a street's name off its line", Roads.Replace("to: [1.0, 0.1] }", "to: [1.0, 0.1], name-at: [0.3, 0.2] }") + "\n" + Routes("[[0.2, 0.1], [0.5, 0.1]]")[Roads.Length..], 3,
            "road 'A' has its name-at (0.3, 0.2) off its line" },
        { "a road reaching off the map", Roads.Replace("to: [0.5, 0.5] }", "to: [0.5, 0.7] }") + "\n" + Routes("[[0.2, 0.1], [0.5, 0.1]]")[Roads.Length..], 4,
            "road 'B' to (0.5, 0.7) lies outside the map" },
        { "a name wider than the map", Places("buildings:\n  - { name: Block A, at: [0.5, 0.12], name-width: 2 }\n"), 10,
            "building 'Block A' has a name-width that is no width between 0 and the map's" },
        { "a key given twice on a landmark", Places("landmarks:\n  - { name: Pier, kind: fair, at: [0.5, 0.12], at: [0.6, 0.1] }\n"), 10,
            "'at' is given twice in landmark 'Pier' (the first at line 10)" },
        { "a section given twice", Places("parks: []\nparks: []\n"), 10, "'parks' is given twice in the map (the first at line 9)" },
        { "a service given twice", Places("  Fire: { 0: [[0.2, 0.1], [0.5, 0.1]] }\n"), 9, "'Fire' is given twice in the routes (the first at line 7)" },
        { "a route number given twice", Routes("[[0.2, 0.1], [0.5, 0.1]]").Replace("Fire: { 0:", "Fire: { 1: [[0.2, 0.1], [0.5, 0.1]], 0:"), 7,
            "'1' is given twice in the Fire routes (the first at line 7)" },
        { "named water with an unknown key", Places("water:\n  - { name: Canal, area: [[0.6, 0.0], [0.7, 0.0], [0.7, 0.5]], depth: 3 }\n"), 10,
            "'Canal' has an unknown key 'depth' (name, area, name-at)" },
    };

    [Theory]
    [MemberData(nameof(BrokenPlaces))]
    public void A_broken_place_is_reported_at_its_line(string name, string yaml, int line, string expected)
    {
        var (map, problems) = MapLoader.LoadText(yaml, "content/map.yaml");
        Assert.Null(map);
        // StartsWith lets a row give only the opening of a longer message, while the line must
        // match exactly.
        Assert.True(problems.Any(p => p.Line == line && p.Message.StartsWith(expected, StringComparison.Ordinal)),
            $"{name}: expected line {line}: '{expected}' among:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void Each_kind_of_place_holds_the_points_at_it_and_no_others()
    {
        var (map, problems) = MapLoader.LoadText(Places("""
            districts:
              - { name: Dockside, area: [[0.0, 0.0], [0.4, 0.0], [0.4, 0.3], [0.0, 0.3]] }
            landmarks:
              - { name: Pier, kind: fair, at: [0.5, 0.14] }
            buildings:
              - { name: Block A, at: [0.52, 0.3] }
            """), "content/map.yaml");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The hits are fixed points: Pier must reach 0.04 to street A, and Block A 0.02 to street
        // B. The misses of A, Pier and Block A are computed from the reach constants, so they stay
        // outside when a constant changes, whereas B's miss, 0.01 off its line, fails once
        // StreetReach grows past that.
        var cases = new (string Place, float X, float Y, bool At)[]
        {
            ("A", 0.8f, 0.1f, true), ("A", 0.8f, 0.1f + MapPlace.StreetReach * 2f, false),
            ("B", 0.5f, 0.45f, true), ("B", 0.51f, 0.45f, false),
            ("Dockside", 0.2f, 0.1f, true), ("Dockside", 0.45f, 0.1f, false),
            ("Pier", 0.5f, 0.1f, true), ("Pier", 0.5f, 0.14f - MapPlace.LandmarkReach - 0.005f, false),
            ("Block A", 0.5f, 0.3f, true), ("Block A", 0.52f, 0.3f - MapPlace.BuildingReach - 0.005f, false),
        };
        foreach (var (place, x, y, at) in cases)
            Assert.True(map!.Place(place)!.Holds(new System.Numerics.Vector2(x, y)) == at, $"({x}, {y}) should {(at ? "" : "not ")}be at {place}");
    }
}
