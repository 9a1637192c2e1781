using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace DispatchDesk.Game.Levels;

/// <summary>Reads map.yaml into a <see cref="MapDefinition"/> and checks it: no unknown keys; every place and point on
/// the map, every name given once and written where its place is; every route has the points it needs, runs along the
/// drawn roads (a roaming loop's closing stretch too), and every incident drive at the dispatch speed takes 8 to 15
/// seconds. Reports every problem with its line; never throws for bad content.</summary>
public static class MapLoader
{
    public const float MinDriveSeconds = 8f;
    public const float MaxDriveSeconds = 15f;
    private const float OnRoad = 1e-4f;

    private static readonly string[] MapKeys = ["size", "roads", "water", "parks", "districts", "landmarks", "buildings", "routes"];
    private static readonly string[] RoadKeys = ["name", "from", "to", "name-at"];
    private static readonly string[] AreaKeys = ["name", "area", "name-at"];
    private static readonly string[] LandmarkKeys = ["name", "kind", "at", "name-at", "name-width"];
    private static readonly string[] BuildingKeys = ["name", "at", "name-at", "name-width"];

    // Bytes that are not UTF-8 are refused rather than read as replacement characters.
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Far past any real map; a coordinate beyond it is a typing mistake, not a place.
    private const float MaxCoordinate = 1e6f;

    public static (MapDefinition? Map, List<ContentProblem> Problems) LoadFile(string path)
    {
        if (Directory.Exists(path)) return (null, [new(path, 0, "the map is a folder, not a file")]);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, [new(path, 0, $"the map cannot be read: {ex.Message}")]);
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes);
        }
        catch (System.Text.DecoderFallbackException ex)
        {
            int at = ex.Index >= 0 && ex.Index <= bytes.Length ? ex.Index : 0;
            int line = 1 + bytes.AsSpan(0, at).Count((byte)'\n');
            return (null, [new(path, line, "the map holds bytes that are not UTF-8 text")]);
        }
        return LoadText(text, path);
    }

    public static (MapDefinition? Map, List<ContentProblem> Problems) LoadText(string text, string path)
    {
        var problems = new List<ContentProblem>();
        void Report(YamlNode? node, string message) => problems.Add(new ContentProblem(path, node is null ? 1 : (int)node.Start.Line, message));

        if (Hazard(text, path) is { } hazard) return (null, [hazard]);
        YamlMappingNode root;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode map)
            {
                problems.Add(new ContentProblem(path, 1, "the map file is one mapping of size, roads, water, parks, districts, landmarks, buildings and routes"));
                return (null, problems);
            }
            root = map;
        }
        catch (YamlException ex)
        {
            problems.Add(new ContentProblem(path, Platform.Conversations.YamlText.ErrorLine(ex.Message, (int)ex.Start.Line, text), $"this is not valid YAML: {ex.Message}"));
            return (null, problems);
        }
        catch (InvalidOperationException)
        {
            // The YAML scanner gives up this way on some broken flow collections, without a position.
            problems.Add(new ContentProblem(path, 1, "this is not valid YAML: an unclosed [ or { list"));
            return (null, problems);
        }

        Keys(root, MapKeys, "the map", Report);
        var sizeNode = Field(root, "size", Report);
        var size = Point(sizeNode, "size", Report) ?? Vector2.One;
        if (size.X <= 0f || size.Y <= 0f)
        {
            Report(sizeNode, $"size {Show(size)} must be wider and taller than nothing");
            size = Vector2.One;
        }
        bool OnMap(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
        // Every name on the map is one place, so a call's location can only mean one.
        var named = new Dictionary<string, int>(StringComparer.Ordinal);
        void Named(YamlNode node, string name)
        {
            int line = (int)node.Start.Line;
            if (named.TryGetValue(name, out int first)) Report(node, $"'{name}' names two places of the map (the first at line {first})");
            else named[name] = line;
        }
        float? Width(YamlMappingNode mark, string what)
        {
            if (Optional(mark, "name-width") is not { } node) return null;
            if (node is YamlScalarNode { Value: { } text } &&
                float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float width) &&
                width > 0f && width <= size.X)
                return width;
            Report(node, $"{what} has a name-width that is no width between 0 and the map's");
            return null;
        }
        Vector2? Place(YamlMappingNode mark, string key, string what, bool required)
        {
            var node = required ? Field(mark, key, Report) : Optional(mark, key);
            var p = Point(node, key, Report);
            if (p is { } at && !OnMap(at)) Report(node, $"{what} {key} {Show(at)} lies outside the map");
            return p;
        }

        var roads = new List<MapRoad>();
        foreach (var item in Items(Field(root, "roads", Report), "roads", Report))
        {
            if (item is not YamlMappingNode road)
            {
                Report(item, "a road is a mapping of name, from and to");
                continue;
            }
            var name = Text(Field(road, "name", Report), "name", Report);
            string what = $"road '{name ?? "?"}'";
            Keys(road, RoadKeys, what, Report);
            var from = Place(road, "from", what, required: true);
            var to = Place(road, "to", what, required: true);
            var nameAt = Place(road, "name-at", what, required: false);
            if (from is null || to is null) continue;
            if (from.Value.X != to.Value.X && from.Value.Y != to.Value.Y) Report(road, $"{what} must run straight across or up the map");
            var street = new MapRoad(name ?? "?", from.Value, to.Value, nameAt, (int)road.Start.Line);
            if (nameAt is { } at && !street.Holds(at)) Report(Optional(road, "name-at"), $"{what} has its name-at {Show(at)} off its line");
            if (name is not null) Named(road, name);
            roads.Add(street);
        }
        var water = Areas(Optional(root, "water"), "water", OnMap, Named, Report);
        var parks = Areas(Optional(root, "parks"), "parks", OnMap, Named, Report);

        var districts = new List<MapDistrict>();
        foreach (var item in Items(Optional(root, "districts"), "districts", Report))
        {
            if (item is not YamlMappingNode district)
            {
                Report(item, "a district is a mapping of name and area");
                continue;
            }
            var name = Text(Field(district, "name", Report), "name", Report);
            string what = $"district '{name ?? "?"}'";
            Keys(district, AreaKeys, what, Report);
            var area = Outline(Field(district, "area", Report), what, OnMap, Report);
            var nameAt = Place(district, "name-at", what, required: false);
            if (name is null || area is null) continue;
            if (nameAt is { } at && !MapArea.Contains(area, at)) Report(Optional(district, "name-at"), $"{what} has its name-at {Show(at)} outside its area");
            Named(district, name);
            districts.Add(new MapDistrict(name, area, nameAt, (int)district.Start.Line));
        }

        var landmarks = new List<MapLandmark>();
        foreach (var item in Items(Optional(root, "landmarks"), "landmarks", Report))
        {
            if (item is not YamlMappingNode mark)
            {
                Report(item, "a landmark is a mapping of name, kind and at");
                continue;
            }
            var name = Text(Field(mark, "name", Report), "name", Report);
            string what = $"landmark '{name ?? "?"}'";
            Keys(mark, LandmarkKeys, what, Report);
            var kindNode = Field(mark, "kind", Report);
            var kind = Text(kindNode, "kind", Report);
            if (kind is not null && !MapLandmark.Symbols.Contains(kind))
                Report(kindNode, $"{what} has the unknown kind '{kind}' ({string.Join(", ", MapLandmark.Symbols)})");
            var at = Place(mark, "at", what, required: true);
            var nameAt = Place(mark, "name-at", what, required: false);
            var nameWidth = Width(mark, what);
            if (at is null || name is null || kind is null) continue;
            Named(mark, name);
            landmarks.Add(new MapLandmark(name, kind, at.Value, nameAt, (int)mark.Start.Line, nameWidth));
        }

        var buildings = new List<MapBuilding>();
        foreach (var item in Items(Optional(root, "buildings"), "buildings", Report))
        {
            if (item is not YamlMappingNode house)
            {
                Report(item, "a building is a mapping of name and at");
                continue;
            }
            var name = Text(Field(house, "name", Report), "name", Report);
            string what = $"building '{name ?? "?"}'";
            Keys(house, BuildingKeys, what, Report);
            var at = Place(house, "at", what, required: true);
            var nameAt = Place(house, "name-at", what, required: false);
            var nameWidth = Width(house, what);
            if (at is null || name is null) continue;
            Named(house, name);
            buildings.Add(new MapBuilding(name, at.Value, nameAt, (int)house.Start.Line, nameWidth));
        }

        var routes = new Dictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>();
        if (Field(root, "routes", Report) is { } routesNode)
        {
            if (routesNode is not YamlMappingNode byService) Report(routesNode, "routes map each service to its routes");
            else
            {
                foreach (var (key, value) in byService.Children)
                {
                    // By name only: Enum.TryParse would also take "0" or "Fire, Crime".
                    if (key is not YamlScalarNode { Value: { } serviceName } || !Enum.GetNames<Level_Type>().Contains(serviceName) ||
                        !Enum.TryParse<Level_Type>(serviceName, out var service))
                    {
                        Report(key, $"unknown service '{key}' (Medical, Fire or Crime)");
                        continue;
                    }
                    routes[service] = ReadRoutes(service, value, roads, size, Report);
                }
                foreach (var service in Enum.GetValues<Level_Type>())
                    if (!routes.ContainsKey(service)) Report(routesNode, $"the {service} squad has no routes");
            }
        }
        if (problems.Count > 0) return (null, problems);
        return (new MapDefinition
        {
            Size = size, Roads = roads, Water = water, Parks = parks, Districts = districts, Landmarks = landmarks, Buildings = buildings,
            Routes = routes,
        }, problems);
    }

    // Deeper than any map needs: the map's reader builds its tree recursively, and a hostile nesting would end the program.
    private const int MaxDepth = 32;

    // Values a map may hold once its aliases are written out: far past the real one, far short of an alias bomb.
    private const long MaxValues = 100_000;

    // A first pass over the file's events, which keeps no tree: nesting too deep to read safely, or aliases that would
    // expand a small file past any memory (each alias counts as all it stands for). Malformed YAML is left to the reader.
    private static ContentProblem? Hazard(string text, string path)
    {
        if (Platform.Conversations.YamlText.FlowNestingPast(text, MaxDepth) is { } deep)
            return new ContentProblem(path, deep, $"values are nested more than {MaxDepth} deep");
        var parser = new YamlDotNet.Core.Parser(new StringReader(text));
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        var open = new Stack<(string? Anchor, long Start)>();
        long values = 0;
        try
        {
            while (parser.MoveNext())
            {
                var current = parser.Current!;
                switch (current)
                {
                    case YamlDotNet.Core.Events.AnchorAlias alias:
                        values += sizes.GetValueOrDefault(alias.Value.Value, 1);
                        break;
                    case YamlDotNet.Core.Events.Scalar scalar:
                        values++;
                        if (!scalar.Anchor.IsEmpty) sizes[scalar.Anchor.Value] = 1;
                        break;
                    case YamlDotNet.Core.Events.NodeEvent collection and (YamlDotNet.Core.Events.MappingStart or YamlDotNet.Core.Events.SequenceStart):
                        if (open.Count >= MaxDepth)
                            return new ContentProblem(path, (int)current.Start.Line, $"values are nested more than {MaxDepth} deep");
                        open.Push((collection.Anchor.IsEmpty ? null : collection.Anchor.Value, values));
                        values++;
                        break;
                    case YamlDotNet.Core.Events.MappingEnd or YamlDotNet.Core.Events.SequenceEnd when open.Count > 0:
                        var (anchor, first) = open.Pop();
                        if (anchor is not null) sizes[anchor] = values - first;
                        break;
                }
                if (values > MaxValues)
                    return new ContentProblem(path, (int)current.Start.Line, $"the map holds more than {MaxValues} values once its aliases are written out");
            }
        }
        catch (Exception ex) when (ex is YamlException or InvalidOperationException)
        {
            // Reported, with its line, by the reader that follows.
        }
        return null;
    }

    private static IReadOnlyDictionary<int, IReadOnlyList<Vector2>> ReadRoutes(Level_Type service, YamlNode node,
        List<MapRoad> roads, Vector2 size, Action<YamlNode?, string> report)
    {
        var result = new Dictionary<int, IReadOnlyList<Vector2>>();
        if (node is not YamlMappingNode byIndex)
        {
            report(node, $"the {service} routes map each route number to its points");
            return result;
        }
        foreach (var (key, value) in byIndex.Children)
        {
            if (key is not YamlScalarNode { Value: { } number } ||
                !int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) ||
                index >= MapDefinition.RoutesNeeded(service))
            {
                report(key, $"{service} route '{key}' is not a route number from 0 to {MapDefinition.RoutesNeeded(service) - 1}");
                continue;
            }
            var points = new List<Vector2>();
            foreach (var item in Items(value, "a route", report))
                if (Point(item, "a route point", report) is { } p) points.Add(p);
            if (points.Count < 2)
            {
                report(value, $"{service} route {index} needs at least two points");
                continue;
            }
            bool loop = MapDefinition.IsLoop(service, index);
            for (int i = 0; i + 1 < points.Count + (loop ? 1 : 0); i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Count];
                if (!OnSomeRoad(a, b, roads))
                    report(value, $"{service} route {index} leaves the roads between {Show(a)} and {Show(b)}{(i + 1 == points.Count ? " (closing the loop)" : "")}");
            }
            foreach (var p in points)
                if (p.X < 0 || p.Y < 0 || p.X > size.X || p.Y > size.Y) report(value, $"{service} route {index} point {Show(p)} lies outside the map");
            if (!loop)
            {
                float length = 0f;
                for (int i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
                float seconds = length / MapDefinition.DispatchSpeed;
                if (seconds < MinDriveSeconds || seconds > MaxDriveSeconds)
                    report(value, $"{service} route {index} takes {seconds:0.0} s to drive; incident drives take {MinDriveSeconds:0}–{MaxDriveSeconds:0} s");
            }
            result[index] = points;
        }
        for (int index = 0; index < MapDefinition.RoutesNeeded(service); index++)
            if (!result.ContainsKey(index) && !byIndex.Children.Keys.Any(k => k is YamlScalarNode { Value: { } v } && v == index.ToString()))
                report(node, $"the {service} squad has no route {index}");
        return result;
    }

    private static bool OnSomeRoad(Vector2 a, Vector2 b, List<MapRoad> roads)
    {
        foreach (var road in roads)
            if (OnSegment(a, road) && OnSegment(b, road)) return true;
        return false;
    }

    private static bool OnSegment(Vector2 p, MapRoad road)
    {
        var d = road.To - road.From;
        float t = Vector2.Dot(p - road.From, d) / d.LengthSquared();
        if (t < -OnRoad || t > 1f + OnRoad) return false;
        return Vector2.Distance(road.From + d * Math.Clamp(t, 0f, 1f), p) < OnRoad;
    }

    private static string Show(Vector2 p) => $"({p.X:0.###}, {p.Y:0.###})";

    private static YamlNode? Field(YamlMappingNode map, string key, Action<YamlNode?, string> report)
    {
        if (map.Children.TryGetValue(new YamlScalarNode(key), out var value)) return value;
        report(map, $"'{key}' is missing");
        return null;
    }

    private static YamlNode? Optional(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private static IEnumerable<YamlNode> Items(YamlNode? node, string what, Action<YamlNode?, string> report)
    {
        if (node is null) return [];
        if (node is YamlSequenceNode sequence) return sequence.Children;
        report(node, $"{what} must be a list");
        return [];
    }

    private static Vector2? Point(YamlNode? node, string what, Action<YamlNode?, string> report)
    {
        if (node is null) return null;
        if (node is YamlSequenceNode { Children.Count: 2 } pair &&
            pair.Children[0] is YamlScalarNode x && float.TryParse(x.Value, System.Globalization.CultureInfo.InvariantCulture, out float px) &&
            pair.Children[1] is YamlScalarNode y && float.TryParse(y.Value, System.Globalization.CultureInfo.InvariantCulture, out float py))
        {
            if (float.IsFinite(px) && float.IsFinite(py) && MathF.Abs(px) <= MaxCoordinate && MathF.Abs(py) <= MaxCoordinate)
                return new Vector2(px, py);
            report(node, $"{what} must be a point [x, y] of numbers within ±{MaxCoordinate:0}, not [{x.Value}, {y.Value}]");
            return null;
        }
        report(node, $"{what} must be a point [x, y]");
        return null;
    }

    private static string? Text(YamlNode? node, string what, Action<YamlNode?, string> report)
    {
        if (node is null) return null;
        if (node is YamlScalarNode { Value: { Length: > 0 } value }) return value;
        report(node, $"{what} must be a text");
        return null;
    }

    private static void Keys(YamlMappingNode map, string[] known, string what, Action<YamlNode?, string> report)
    {
        foreach (var key in map.Children.Keys)
            if (key is not YamlScalarNode { Value: { } name } || !known.Contains(name))
                report(key, $"{what} has an unknown key '{key}' ({string.Join(", ", known)})");
    }

    // An outline of at least three points, all on the map; null when it is not one.
    private static List<Vector2>? Outline(YamlNode? node, string what, Func<Vector2, bool> onMap, Action<YamlNode?, string> report)
    {
        if (node is null) return null;
        var points = Items(node, $"the outline of {what}", report).Select(p => Point(p, "an outline point", report)).ToList();
        if (points.Count < 3)
        {
            report(node, $"the outline of {what} needs at least three points");
            return null;
        }
        if (points.Any(p => p is null)) return null;
        foreach (var p in points)
            if (!onMap(p!.Value)) report(node, $"the outline of {what} has the point {Show(p.Value)} outside the map");
        return points.Select(p => p!.Value).ToList();
    }

    // Water and parks: each a bare outline, or a mapping that names it.
    private static List<MapArea> Areas(YamlNode? node, string what, Func<Vector2, bool> onMap, Action<YamlNode, string> named,
        Action<YamlNode?, string> report)
    {
        var areas = new List<MapArea>();
        foreach (var item in Items(node, what, report))
        {
            if (item is not YamlMappingNode area)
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
            if (nameAt is { } at && !MapArea.Contains(points, at)) report(nameAtNode, $"{shape} has its name-at {Show(at)} outside its area");
            if (name is not null) named(area, name);
            areas.Add(new MapArea(points, name, nameAt));
        }
        return areas;
    }
}
