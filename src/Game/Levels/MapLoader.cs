using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace DispatchDesk.Game.Levels;

/// <summary>Reads map.yaml into a <see cref="MapDefinition"/> and checks it: every route has the points it needs,
/// runs along the drawn roads (a roaming loop's closing stretch too), and every incident drive at the dispatch speed
/// takes 8 to 15 seconds. Reports every problem with its line; never throws for bad content.</summary>
public static class MapLoader
{
    public const float MinDriveSeconds = 8f;
    public const float MaxDriveSeconds = 15f;
    private const float OnRoad = 1e-4f;

    public static (MapDefinition? Map, List<ContentProblem> Problems) LoadFile(string path)
    {
        try
        {
            return LoadText(File.ReadAllText(path), path);
        }
        catch (IOException ex)
        {
            return (null, new List<ContentProblem> { new(path, 0, $"the map cannot be read: {ex.Message}") });
        }
    }

    public static (MapDefinition? Map, List<ContentProblem> Problems) LoadText(string text, string path)
    {
        var problems = new List<ContentProblem>();
        void Report(YamlNode? node, string message) => problems.Add(new ContentProblem(path, node is null ? 1 : (int)node.Start.Line, message));

        YamlMappingNode root;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode map)
            {
                problems.Add(new ContentProblem(path, 1, "the map file is one mapping of size, roads, water, parks, landmarks and routes"));
                return (null, problems);
            }
            root = map;
        }
        catch (YamlException ex)
        {
            problems.Add(new ContentProblem(path, (int)ex.Start.Line, $"this is not valid YAML: {ex.Message}"));
            return (null, problems);
        }
        catch (InvalidOperationException)
        {
            // The YAML scanner gives up this way on some broken flow collections, without a position.
            problems.Add(new ContentProblem(path, 1, "this is not valid YAML: an unclosed [ or { list"));
            return (null, problems);
        }

        var size = Point(Field(root, "size", Report), "size", Report) ?? Vector2.One;
        var roads = new List<MapRoad>();
        foreach (var item in Items(Field(root, "roads", Report), "roads", Report))
        {
            if (item is not YamlMappingNode road)
            {
                Report(item, "a road is a mapping of name, from and to");
                continue;
            }
            var name = Text(Field(road, "name", Report), "name", Report) ?? "?";
            var from = Point(Field(road, "from", Report), "from", Report);
            var to = Point(Field(road, "to", Report), "to", Report);
            if (from is null || to is null) continue;
            if (from.Value.X != to.Value.X && from.Value.Y != to.Value.Y) Report(road, $"road '{name}' must run straight across or up the map");
            roads.Add(new MapRoad(name, from.Value, to.Value));
        }
        var water = Shapes(Optional(root, "water"), "water", Report);
        var parks = Shapes(Optional(root, "parks"), "parks", Report);
        var landmarks = new List<MapLandmark>();
        foreach (var item in Items(Optional(root, "landmarks"), "landmarks", Report))
        {
            if (item is not YamlMappingNode mark)
            {
                Report(item, "a landmark is a mapping of name, kind and at");
                continue;
            }
            var at = Point(Field(mark, "at", Report), "at", Report);
            var name = Text(Field(mark, "name", Report), "name", Report);
            var kind = Text(Field(mark, "kind", Report), "kind", Report);
            if (at is not null && name is not null && kind is not null) landmarks.Add(new MapLandmark(name, kind, at.Value));
        }

        var routes = new Dictionary<Level_Type, IReadOnlyDictionary<int, IReadOnlyList<Vector2>>>();
        if (Field(root, "routes", Report) is { } routesNode)
        {
            if (routesNode is not YamlMappingNode byService) Report(routesNode, "routes map each service to its routes");
            else
            {
                foreach (var (key, value) in byService.Children)
                {
                    if (!Enum.TryParse<Level_Type>(((YamlScalarNode)key).Value, out var service))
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
        return (new MapDefinition { Size = size, Roads = roads, Water = water, Parks = parks, Landmarks = landmarks, Routes = routes }, problems);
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
            if (!int.TryParse(((YamlScalarNode)key).Value, out int index) || index < 0 || index >= MapDefinition.RoutesNeeded(service))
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
            if (!result.ContainsKey(index) && !byIndex.Children.Keys.Any(k => ((YamlScalarNode)k).Value == index.ToString()))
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
            return new Vector2(px, py);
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

    private static List<IReadOnlyList<Vector2>> Shapes(YamlNode? node, string what, Action<YamlNode?, string> report)
    {
        var shapes = new List<IReadOnlyList<Vector2>>();
        foreach (var item in Items(node, what, report))
        {
            var points = Items(item, $"a shape of {what}", report).Select(p => Point(p, "a shape point", report)).ToList();
            if (points.All(p => p is not null) && points.Count >= 3) shapes.Add(points.Select(p => p!.Value).ToList());
            else if (points.Count < 3) report(item, $"a shape of {what} needs at least three points");
        }
        return shapes;
    }
}
