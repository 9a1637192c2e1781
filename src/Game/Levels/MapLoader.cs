/*
 * Builds a MapDefinition from the text of a map file, collecting problems in one shared list.
 * LoadFile and LoadText give the map only when that list is empty; ReadFile gives whatever could
 * be read. The order of steps in ReadText matters: size comes first because the bounds checks use
 * it, roads come before the graph and the route checks, and the passes come last because their
 * drives start from the roaming loops among the routes. The small readers report a bad value and
 * return null or nothing, and they let a null node through in silence, so a missing key is
 * reported once.
 */
using System.Numerics;
using DispatchDesk.Platform.Content;

namespace DispatchDesk.Game.Levels;

/// <summary>Reads map.yaml into a <see cref="MapDefinition"/> and checks it: no unknown or repeated keys; every place and point on
/// the map, every name given once and written where its place is; every route has the points it needs, runs along the
/// drawn roads (a roaming loop's closing stretch too) and can be reached by road from its squad's roaming loop, and
/// every incident drive at the dispatch speed takes 8 to 15 seconds. No road is without length or runs over another.
/// Reports every problem with its line; never throws for bad content.</summary>
public static class MapLoader
{
    /// <summary>
    /// Both ends count as allowed. At the dispatch speed of 0.03 map units per second, 8 s is a
    /// route 0.24 units long and the 15 s below is 0.45 units, so a change of that speed changes
    /// which routes pass.
    /// </summary>
    public const float MinDriveSeconds = 8f;
    public const float MaxDriveSeconds = 15f;
    /// <summary>
    /// The tolerance of OnSegment, used there in two ways: as a share of the road's length along
    /// it, and as a distance in map units across it. The checks on the roads themselves and the
    /// graph use RoadGraph.OnRoad instead.
    /// </summary>
    private const float OnRoad = 1e-4f;

    private static readonly string[] MapKeys = ["size", "roads", "water", "parks", "districts", "landmarks", "buildings", "routes", "passes"];
    private static readonly string[] RoadKeys = ["name", "from", "to", "name-at"];
    private static readonly string[] AreaKeys = ["name", "area", "name-at"];
    private static readonly string[] LandmarkKeys = ["name", "kind", "at", "name-at", "name-width"];
    private static readonly string[] BuildingKeys = ["name", "at", "name-at", "name-width"];

    // Far past any real map; a coordinate beyond it is a typing mistake, not a place.
    private const float MaxCoordinate = 1e6f;

    /// <summary>
    /// One problem is enough to withhold the map, even one that leaves it readable, such as a name
    /// given twice. A map that is returned therefore comes with an empty list.
    /// </summary>
    public static (MapDefinition? Map, List<ContentProblem> Problems) LoadFile(string path)
    {
        var (read, problems) = ReadFile(path);
        return (problems.Count > 0 ? null : read, problems);
    }

    /// <summary>
    /// The same rule as LoadFile for text already in hand. The path is not opened here; it goes
    /// along so that problems can name the file.
    /// </summary>
    public static (MapDefinition? Map, List<ContentProblem> Problems) LoadText(string text, string path)
    {
        var (read, problems) = ReadText(text, path);
        return (problems.Count > 0 ? null : read, problems);
    }

    /// <summary>The map as far as it could be read, problems and all (null only when the file is no mapping), so the
    /// calls' places can be checked against it while the map itself is still being mended.</summary>
    public static (MapDefinition? Map, List<ContentProblem> Problems) ReadFile(string path)
    {
        // This list is returned only when there is no text to read. Otherwise ReadText fills and
        // returns a list of its own.
        var problems = new List<ContentProblem>();
        return ContentFile.ReadText(path, problems) is { } text ? ReadText(text, path) : (null, problems);
    }

    private static (MapDefinition? Map, List<ContentProblem> Problems) ReadText(string text, string path)
    {
        // The parser below writes into the reporter's own list, so syntax problems and content
        // problems reach the caller together, in the order they were found.
        var report = new Reporter(path);
        var problems = report.Problems;
        void Report(YamlTree.Value? node, string message) => report.At(node, message);

        var read = YamlTree.Read(text, path, problems);
        if (read is null) return (null, problems);
        if (read is not YamlTree.Map root)
        {
            Report(read, "the map file is one mapping of size, roads, water, parks, districts, landmarks, buildings and routes");
            return (null, problems);
        }

        Keys(root, MapKeys, "the map", report);
        var sizeNode = Field(root, "size", report);
        // A missing or unusable size becomes 1 by 1 so that the rest can still be checked. The
        // problem is already listed by then, so the Load methods return no map, but ReadFile's map
        // carries this size, and a point such as (1.6, 0.5) is then reported as outside it.
        var size = Point(sizeNode, "size", report) ?? Vector2.One;
        if (size.X <= 0f || size.Y <= 0f)
        {
            Report(sizeNode, $"size {Show(size)} must be wider and taller than nothing");
            size = Vector2.One;
        }
        // The edges belong to the map: on a 1 by 1 map (1, 0) is inside. The local functions here
        // read the size variable itself, so it must have its final value before the first of them
        // runs.
        bool OnMap(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
        // Every name on the map is one place, so a call's location can only mean one.
        var named = new Dictionary<string, int>(StringComparer.Ordinal);
        // Names are compared exactly, so a difference in case makes two names. The first line is
        // kept, and a third use is reported against the first, not the second. Roads, water,
        // parks, districts, landmarks and buildings share this one table.
        void Named(YamlTree.Value node, string name)
        {
            int line = node.Line;
            if (named.TryGetValue(name, out int first)) Report(node, $"'{name}' names two places of the map (the first at line {first})");
            else named[name] = line;
        }
        // Null means either that no width was given or that a bad one was reported. "NaN" parses
        // as a number but fails the comparison with 0, so it is refused like a negative width.
        float? Width(YamlTree.Map mark, string what)
        {
            if (Optional(mark, "name-width") is not { } node) return null;
            if (node is YamlTree.Text { Content: var text } &&
                float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float width) &&
                width > 0f && width <= size.X)
                return width;
            Report(node, $"{what} has a name-width that is no width between 0 and the map's");
            return null;
        }
        // A point off the map is reported and still returned, so the checks that follow can use
        // it. Null means the point is missing or could not be read. Field has already reported a
        // missing required one, and Point stays silent on null.
        Vector2? Place(YamlTree.Map mark, string key, string what, bool required)
        {
            var node = required ? Field(mark, key, report) : Optional(mark, key);
            var p = Point(node, key, report);
            if (p is { } at && !OnMap(at)) Report(node, $"{what} {key} {Show(at)} lies outside the map");
            return p;
        }

        var roads = new List<MapRoad>();
        foreach (var item in Items(Field(root, "roads", report), "roads", report))
        {
            if (item is not YamlTree.Map road)
            {
                Report(item, "a road is a mapping of name, from and to");
                continue;
            }
            // A road without a name is reported but kept under "?", so that routes running along
            // it are not reported as leaving the roads as well. It is not entered in the table of
            // names.
            var name = Text(Field(road, "name", report), "name", report);
            string what = $"road '{name ?? "?"}'";
            Keys(road, RoadKeys, what, report);
            var from = Place(road, "from", what, required: true);
            var to = Place(road, "to", what, required: true);
            var nameAt = Place(road, "name-at", what, required: false);
            if (from is null || to is null) continue;
            // The comparison is exact: [0, 0.5] to [1, 0.5] passes because both y values are
            // equal. A slanting road is reported and kept, whereas one without length is dropped,
            // since RunsOver and OnSegment divide by the length and would get no usable number
            // from zero.
            if (from.Value.X != to.Value.X && from.Value.Y != to.Value.Y) Report(road, $"{what} must run straight across or up the map");
            else if (Vector2.Distance(from.Value, to.Value) <= RoadGraph.OnRoad)
            {
                Report(road, $"{what} runs from {Show(from.Value)} to the same place: a road needs a length");
                continue;
            }
            var street = new MapRoad(name ?? "?", from.Value, to.Value, nameAt, road.Line);
            if (nameAt is { } at && !street.Holds(at)) Report(Optional(road, "name-at"), $"{what} has its name-at {Show(at)} off its line");
            if (name is not null) Named(road, name);
            // The street is compared with the roads read before it and added afterwards, so it
            // never meets itself and a pair is tested once. Only the first road it runs over is
            // named.
            if (roads.FirstOrDefault(other => RunsOver(street, other)) is { } under)
                Report(road, $"{what} runs over road '{under.Name}' (line {under.Line}): streets may cross or meet end to end, not share a stretch");
            roads.Add(street);
        }
        var graph = new RoadGraph(roads);
        var water = Areas(Optional(root, "water"), "water", OnMap, Named, report);
        var parks = Areas(Optional(root, "parks"), "parks", OnMap, Named, report);

        var districts = new List<MapDistrict>();
        foreach (var item in Items(Optional(root, "districts"), "districts", report))
        {
            if (item is not YamlTree.Map district)
            {
                Report(item, "a district is a mapping of name and area");
                continue;
            }
            var name = Text(Field(district, "name", report), "name", report);
            string what = $"district '{name ?? "?"}'";
            Keys(district, AreaKeys, what, report);
            var area = Outline(Field(district, "area", report), what, OnMap, report);
            var nameAt = Place(district, "name-at", what, required: false);
            // What is needed to build the district has been reported as missing or bad by now, so
            // it is dropped without another word. Its name stays free, because Named runs only
            // after this.
            if (name is null || area is null) continue;
            if (nameAt is { } at && !MapArea.Contains(area, at)) Report(Optional(district, "name-at"), $"{what} has its name-at {Show(at)} outside its area");
            Named(district, name);
            districts.Add(new MapDistrict(name, area, nameAt, district.Line));
        }

        var landmarks = new List<MapLandmark>();
        foreach (var item in Items(Optional(root, "landmarks"), "landmarks", report))
        {
            if (item is not YamlTree.Map mark)
            {
                Report(item, "a landmark is a mapping of name, kind and at");
                continue;
            }
            var name = Text(Field(mark, "name", report), "name", report);
            string what = $"landmark '{name ?? "?"}'";
            Keys(mark, LandmarkKeys, what, report);
            var kindNode = Field(mark, "kind", report);
            var kind = Text(kindNode, "kind", report);
            // An unknown kind is reported, but the landmark is still built with it, so a call that
            // names the landmark finds it in ReadFile's map.
            if (kind is not null && !MapLandmark.Symbols.Contains(kind))
                Report(kindNode, $"{what} has the unknown kind '{kind}' ({string.Join(", ", MapLandmark.Symbols)})");
            var at = Place(mark, "at", what, required: true);
            var nameAt = Place(mark, "name-at", what, required: false);
            var nameWidth = Width(mark, what);
            if (at is null || name is null || kind is null) continue;
            Named(mark, name);
            landmarks.Add(new MapLandmark(name, kind, at.Value, nameAt, mark.Line, nameWidth));
        }

        var buildings = new List<MapBuilding>();
        foreach (var item in Items(Optional(root, "buildings"), "buildings", report))
        {
            if (item is not YamlTree.Map house)
            {
                Report(item, "a building is a mapping of name and at");
                continue;
            }
            var name = Text(Field(house, "name", report), "name", report);
            string what = $"building '{name ?? "?"}'";
            Keys(house, BuildingKeys, what, report);
            var at = Place(house, "at", what, required: true);
            var nameAt = Place(house, "name-at", what, required: false);
            var nameWidth = Width(house, what);
            if (at is null || name is null) continue;
            Named(house, name);
            buildings.Add(new MapBuilding(name, at.Value, nameAt, house.Line, nameWidth));
        }

        var routes = new Dictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>();
        // ReadRoutes fills in the line of each route it keeps, and Reachable reads it back to
        // place its own reports. A route that is in the dictionary of routes therefore needs an
        // entry here too.
        var routeLines = new Dictionary<(Level_Type, int), int>();
        if (Field(root, "routes", report) is { } routesNode)
        {
            if (routesNode is not YamlTree.Map byService) Report(routesNode, "routes map each service to its routes");
            else
            {
                // No list of known keys is passed, so Keys looks for repeats only; the loop below
                // reports unknown services itself. For a repeated service the first entry counts.
                Keys(byService, null, "the routes", report);
                foreach (var entry in byService.Entries)
                {
                    // By name only: Enum.TryParse would also take "0" or "Fire, Crime".
                    if (!Enum.GetNames<Level_Type>().Contains(entry.Key) || !Enum.TryParse<Level_Type>(entry.Key, out var service))
                    {
                        report.At(entry.Line, $"unknown service '{entry.Key}' (Medical, Fire or Crime)");
                        continue;
                    }
                    if (!routes.ContainsKey(service)) routes[service] = ReadRoutes(service, entry.Value, roads, size, report, routeLines);
                }
                // A service whose routes could not be read still has an entry, an empty one, so it
                // is not also reported as having no routes.
                foreach (var service in Enum.GetValues<Level_Type>())
                    if (!routes.ContainsKey(service)) Report(routesNode, $"the {service} squad has no routes");
                Reachable(routes, routeLines, graph, report);
            }
        }
        var passes = ReadPasses(Optional(root, "passes"), routes, roads, size, graph, report);
        return (new MapDefinition
        {
            Size = size,
            Roads = roads,
            Graph = graph,
            Water = water,
            Parks = parks,
            Districts = districts,
            Landmarks = landmarks,
            Buildings = buildings,
            Routes = routes,
            PassRoutes = passes,
        }, problems);
    }

    // A pass of its own gives every service its four incident routes, each driven from the squad's roaming loop.
    private static Dictionary<int, IReadOnlyDictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>> ReadPasses(
        YamlTree.Value? node, Dictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>> routes, List<MapRoad> roads, Vector2 size,
        RoadGraph graph, Reporter report)
    {
        var passes = new Dictionary<int, IReadOnlyDictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>>();
        if (node is null) return passes;
        if (node is not YamlTree.Map byPass)
        {
            report.At(node, "passes map each pass number to its services' incident routes");
            return passes;
        }
        Keys(byPass, null, "the passes", report);
        foreach (var (number, line, value) in byPass.Entries)
        {
            // NumberStyles.None takes digits alone, so "-2", "+2" and " 2" fail to parse. Pass 1
            // is refused because its routes are the ones under "routes".
            if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pass) ||
                pass < 2 || pass > MaxPass)
            {
                report.At(line, $"pass '{number}' is not a pass number from 2 to {MaxPass} (the first pass drives the routes above)");
                continue;
            }
            if (passes.ContainsKey(pass)) continue;
            if (value is not YamlTree.Map byService)
            {
                report.At(value, $"pass {pass} maps each service to its incident routes");
                continue;
            }
            Keys(byService, null, $"pass {pass}", report);
            var own = new Dictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>();
            // A fresh table for each pass: the key is service and route number, so the lines of
            // another pass or of the first routes would collide with these.
            var lines = new Dictionary<(Level_Type, int), int>();
            foreach (var entry in byService.Entries)
            {
                if (!Enum.GetNames<Level_Type>().Contains(entry.Key) || !Enum.TryParse<Level_Type>(entry.Key, out var service))
                {
                    report.At(entry.Line, $"unknown service '{entry.Key}' in pass {pass} (Medical, Fire or Crime)");
                    continue;
                }
                if (!own.ContainsKey(service)) own[service] = ReadRoutes(service, entry.Value, roads, size, report, lines, pass);
            }
            foreach (var service in Enum.GetValues<Level_Type>())
                if (!own.ContainsKey(service)) report.At(value, $"the {service} squad has no routes on pass {pass}");
            foreach (var (service, byIndex) in own)
            {
                // The loop comes from the first routes, as a pass has no roaming route of its own.
                // Without a loop, or with its start off the graph, there is nowhere to plan from
                // and the check is left out. Taking the first point is sound because ReadRoutes
                // keeps no route with fewer than two.
                if (!routes.TryGetValue(service, out var first) || !first.TryGetValue(RouteSlot.Roaming, out var loop) || !graph.IsOnRoad(loop[0])) continue;
                foreach (var (index, route) in byIndex)
                    if (route.All(graph.IsOnRoad) && graph.Plan(loop[0], route) is null)
                        report.At(lines[(service, index)], $"{service} route {index} of pass {pass} cannot be reached by road from the squad's roaming loop (route {RouteSlot.Roaming})");
            }
            // A pass is kept only when complete: every service present, each with all its incident
            // routes. MapDefinition.IncidentRoute relies on this, since it looks up service and
            // variant without a test once the pass is found. An incomplete pass is left out, and
            // the lookup then falls back to the first routes.
            if (own.Count == Enum.GetValues<Level_Type>().Length && own.Values.All(r => r.Count == MapDefinition.IncidentRoutes)) passes[pass] = own;
        }
        return passes;
    }

    // Far past any career: a larger pass number is a typing mistake.
    private const int MaxPass = 99;

    // The routes of one service: all it needs, or on a pass of its own (<paramref name="pass"/>) its incident routes.
    private static IReadOnlyDictionary<int, IReadOnlyList<Vector2>> ReadRoutes(Level_Type service, YamlTree.Value node,
        List<MapRoad> roads, Vector2 size, Reporter report, Dictionary<(Level_Type, int), int> lines, int? pass = null)
    {
        var result = new Dictionary<int, IReadOnlyList<Vector2>>();
        // Route numbers must lie below this count. On the first pass the police need two more than
        // the others, for the tutorial; on a later pass it is the incident routes alone for every
        // service.
        int needed = pass is null ? MapDefinition.RoutesNeeded(service) : MapDefinition.IncidentRoutes;
        string of = pass is null ? "" : $" of pass {pass}";
        if (node is not YamlTree.Map byIndex)
        {
            report.At(node, $"the {service} routes{of} map each route number to its points");
            return result;
        }
        Keys(byIndex, null, $"the {service} routes{of}", report);
        foreach (var (number, line, value) in byIndex.Entries)
        {
            // No lower bound is tested because a minus sign does not parse here.
            if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) ||
                index >= needed)
            {
                report.At(line, $"{service} route '{number}'{of} is not a route number from 0 to {needed - 1}");
                continue;
            }
            if (result.ContainsKey(index)) continue;
            var points = new List<Vector2>();
            // A point that cannot be read is reported and left out, so its two neighbours are then
            // checked as if they followed each other.
            foreach (var item in Items(value, "a route", report))
                if (Point(item, "a route point", report) is { } p) points.Add(p);
            if (points.Count < 2)
            {
                report.At(value, $"{service} route {index}{of} needs at least two points");
                continue;
            }
            // On a later pass no route is a loop, so every one is timed as a drive.
            bool loop = pass is null && MapDefinition.IsLoop(service, index);
            // An open route of four points has three stretches, i from 0 to 2. A loop has a
            // fourth: at i = 3 the remainder of 4 by 4 is 0, which leads from the last point back
            // to the first.
            for (int i = 0; i + 1 < points.Count + (loop ? 1 : 0); i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];
                if (!OnSomeRoad(a, b, roads))
                    report.At(value, $"{service} route {index}{of} leaves the roads between {Show(a)} and {Show(b)}{(i + 1 == points.Count ? " (closing the loop)" : "")}");
            }
            foreach (var p in points)
                if (p.X < 0 || p.Y < 0 || p.X > size.X || p.Y > size.Y) report.At(value, $"{service} route {index}{of} point {Show(p)} lies outside the map");
            if (!loop)
            {
                // The time covers the route's own points, not the way from the roaming loop to its
                // start. For (0.2, 0.5), (0.5, 0.5), (0.5, 0.6) the length is 0.3 + 0.1 = 0.4, and
                // 0.4 / 0.03 is about 13.3 s, which passes.
                float length = 0f;
                for (int i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
                float seconds = length / MapDefinition.DispatchSpeed;
                if (seconds < MinDriveSeconds || seconds > MaxDriveSeconds)
                    report.At(value, $"{service} route {index}{of} takes {seconds:0.0} s to drive; incident drives take {MinDriveSeconds:0}–{MaxDriveSeconds:0} s");
            }
            // The route is kept even if it leaves the roads or takes too long. Those problems are
            // listed already, and the entry lets the later checks run.
            result[index] = points;
            lines[(service, index)] = value.Line;
        }
        // A number counts as missing only when its key was not written at all. A route that was
        // written but dropped above, for having too few points, is not reported a second time.
        for (int index = 0; index < needed; index++)
            if (!result.ContainsKey(index) && !byIndex.Entries.Any(e => e.Key == index.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                report.At(node, $"the {service} squad has no route {index}{of}");
        return result;
    }

    // A squad roams its loop until it is sent, so every incident route of its service must be reached from there.
    private static void Reachable(Dictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>> routes,
        Dictionary<(Level_Type, int), int> lines, RoadGraph graph, Reporter report)
    {
        foreach (var (service, byIndex) in routes)
        {
            for (int index = 0; index < MapDefinition.RoutesNeeded(service); index++)
            {
                if (MapDefinition.IsLoop(service, index) || !byIndex.TryGetValue(index, out var route)) continue;
                // The tutorial's police incident is driven from the tutorial's own roaming loop,
                // the other incidents from the ordinary one, so each route is tested from the loop
                // its squad would be on.
                int roaming = service == Level_Type.Crime && index == RouteSlot.TutorialIncident ? RouteSlot.TutorialRoaming : RouteSlot.Roaming;
                // A plan is asked for only when the loop's start and all the route's points are on
                // the graph, so a null plan means that no road leads there and not that a point is
                // misplaced.
                if (!byIndex.TryGetValue(roaming, out var loop) || !graph.IsOnRoad(loop[0]) || !route.All(graph.IsOnRoad)) continue;
                if (graph.Plan(loop[0], route) is null)
                    report.At(lines[(service, index)], $"{service} route {index} cannot be reached by road from the squad's roaming loop (route {roaming})");
            }
        }
    }

    // Two roads along one line that share more than a point.
    private static bool RunsOver(MapRoad road, MapRoad other)
    {
        // The cross product divided by the length is a point's distance from the endless line
        // through the road. If either end of the other road is off that line, the two merely
        // cross, meet or run side by side. The road must have a length, which the caller has
        // ensured.
        var d = road.To - road.From;
        float Cross(Vector2 p) => d.X * (p.Y - road.From.Y) - d.Y * (p.X - road.From.X);
        float length = d.Length();
        if (MathF.Abs(Cross(other.From)) / length > RoadGraph.OnRoad || MathF.Abs(Cross(other.To)) / length > RoadGraph.OnRoad) return false;
        // Both ends of the other road are measured along this one, and the shared stretch is what
        // lies between 0 and the length. For a road from x = 0 to 0.6, another from 0.4 to 1
        // shares 0.6 - 0.4 = 0.2 and runs over it; one from 0.6 to 1 shares 0 and only meets its
        // end.
        float a = Vector2.Dot(other.From - road.From, d) / length, b = Vector2.Dot(other.To - road.From, d) / length;
        return MathF.Min(MathF.Max(a, b), length) - MathF.Max(MathF.Min(a, b), 0f) > RoadGraph.OnRoad;
    }

    private static bool OnSomeRoad(Vector2 a, Vector2 b, List<MapRoad> roads)
    {
        // Both points must lie on the same road; as a road is straight, the stretch between them
        // then does too. A route that turns needs a point at the corner: (0.2, 0.5) to (0.5, 0.8)
        // fails where (0.5, 0.5) in between would pass.
        foreach (var road in roads)
            if (OnSegment(a, road) && OnSegment(b, road)) return true;
        return false;
    }

    private static bool OnSegment(Vector2 p, MapRoad road)
    {
        // t is how far along the road the point falls, 0 at its start and 1 at its end. On a road
        // from (0, 0.5) to (1, 0.5), the point (0.3, 0.52) has t = 0.3 but lies 0.02 away from the
        // line, so it is off the road. Clamping measures a point just past an end from that end.
        var d = road.To - road.From;
        float t = Vector2.Dot(p - road.From, d) / d.LengthSquared();
        if (t < -OnRoad || t > 1f + OnRoad) return false;
        return Vector2.Distance(road.From + d * Math.Clamp(t, 0f, 1f), p) < OnRoad;
    }

    /// <summary>
    /// Rounds to three decimals for messages only, so two points that differ by less may read alike
    /// in a report.
    /// </summary>
    private static string Show(Vector2 p) => $"({p.X:0.###}, {p.Y:0.###})";

    /// <summary>
    /// A missing key has no line of its own, so it is reported at the mapping that should hold it.
    /// </summary>
    private static YamlTree.Value? Field(YamlTree.Map map, string key, Reporter report)
    {
        if (Optional(map, key) is { } value) return value;
        report.At(map, $"'{key}' is missing");
        return null;
    }

    // The first value given for the key: a repeat is reported by Keys.
    private static YamlTree.Value? Optional(YamlTree.Map map, string key)
    {
        foreach (var entry in map.Entries)
            if (entry.Key == key) return entry.Value;
        return null;
    }

    private static IEnumerable<YamlTree.Value> Items(YamlTree.Value? node, string what, Reporter report)
    {
        // Null is an optional list left out, or a required one that Field has already reported.
        if (node is null) return [];
        if (node is YamlTree.List list) return list.Items;
        report.At(node, $"{what} must be a list");
        return [];
    }

    private static Vector2? Point(YamlTree.Value? node, string what, Reporter report)
    {
        if (node is null) return null;
        if (node is YamlTree.List { Items.Count: 2 } pair &&
            pair.Items[0] is YamlTree.Text x && float.TryParse(x.Content, System.Globalization.CultureInfo.InvariantCulture, out float px) &&
            pair.Items[1] is YamlTree.Text y && float.TryParse(y.Content, System.Globalization.CultureInfo.InvariantCulture, out float py))
        {
            // Parsing accepts "NaN" and "Infinity", which would slip through or spoil later
            // comparisons, so finiteness is tested as well as the range.
            if (float.IsFinite(px) && float.IsFinite(py) && MathF.Abs(px) <= MaxCoordinate && MathF.Abs(py) <= MaxCoordinate)
                return new Vector2(px, py);
            report.At(node, $"{what} must be a point [x, y] of numbers within ±{MaxCoordinate:0}, not [{x.Content}, {y.Content}]");
            return null;
        }
        report.At(node, $"{what} must be a point [x, y]");
        return null;
    }

    private static string? Text(YamlTree.Value? node, string what, Reporter report)
    {
        if (node is null) return null;
        // An empty text is refused like a list or a mapping, so a name that is returned has at
        // least one character.
        if (node is YamlTree.Text { Content: { Length: > 0 } value }) return value;
        report.At(node, $"{what} must be a text");
        return null;
    }

    // A key not among the known (when they are given), or given again, is reported at its line.
    private static void Keys(YamlTree.Map map, string[]? known, string what, Reporter report)
    {
        // An unknown key is not entered here, so when repeated it is reported as unknown each time
        // and not as given twice.
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, line, _) in map.Entries)
        {
            if (known is not null && !known.Contains(key))
                report.At(line, $"{what} has an unknown key '{key}' ({string.Join(", ", known)})");
            else if (!first.TryAdd(key, line))
                report.At(line, $"'{key}' is given twice in {what} (the first at line {first[key]})");
        }
    }

    // An outline of at least three points, all on the map; null when it is not one.
    private static List<Vector2>? Outline(YamlTree.Value? node, string what, Func<Vector2, bool> onMap, Reporter report)
    {
        if (node is null) return null;
        // Unreadable points stay in the list as nulls, so the count is of the points as written:
        // two good and one bad give a report on the bad one, not on too few. ToList runs the query
        // once; left lazy, each later pass over it would report the same points again.
        var points = Items(node, $"the outline of {what}", report).Select(p => Point(p, "an outline point", report)).ToList();
        if (points.Count < 3)
        {
            report.At(node, $"the outline of {what} needs at least three points");
            return null;
        }
        if (points.Any(p => p is null)) return null;
        foreach (var p in points)
            if (!onMap(p!.Value)) report.At(node, $"the outline of {what} has the point {Show(p.Value)} outside the map");
        return points.Select(p => p!.Value).ToList();
    }

    // Water and parks: each a bare outline, or a mapping that names it.
    private static List<MapArea> Areas(YamlTree.Value? node, string what, Func<Vector2, bool> onMap, Action<YamlTree.Value, string> named,
        Reporter report)
    {
        // The place of a name is tested against the shape's own outline, not the map's bounds. The
        // name is entered only once the outline is good, so a dropped shape does not claim it.
        var areas = new List<MapArea>();
        foreach (var item in Items(node, what, report))
        {
            if (item is not YamlTree.Map area)
            {
                if (Outline(item, $"a shape of {what}", onMap, report) is { } outline) areas.Add(new MapArea(outline));
                continue;
            }
            var name = Text(Optional(area, "name"), "name", report);
            string shape = name is null ? $"a shape of {what}" : $"'{name}'";
            Keys(area, AreaKeys, shape, report);
            var points = Outline(Field(area, "area", report), shape, onMap, report);
            var nameAtNode = Optional(area, "name-at");
            var nameAt = Point(nameAtNode, "name-at", report);
            if (points is null) continue;
            if (nameAt is { } at && !MapArea.Contains(points, at)) report.At(nameAtNode, $"{shape} has its name-at {Show(at)} outside its area");
            if (name is not null) named(area, name);
            areas.Add(new MapArea(points, name, nameAt));
        }
        return areas;
    }

    /// <summary>The problems of one map file, each at a value's line or a key's.</summary>
    private sealed class Reporter(string path)
    {
        /// <summary>
        /// Problems stand in the order the checks found them, which need not be the order of lines
        /// in the file: reachability, for one, is reported after all the routes have been read.
        /// </summary>
        public List<ContentProblem> Problems { get; } = [];

        // A value that is not there stands for the whole file.
        public void At(YamlTree.Value? node, string message) => At(node?.Line ?? 1, message);

        public void At(int line, string message) => Problems.Add(new ContentProblem(path, line, message));
    }
}
