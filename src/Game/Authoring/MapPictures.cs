using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Pictures drawn for the map screen: the city map itself, each route, the vehicles, the incident marker and
/// the frame of the picked squad icon. Route pictures are drawn from the routes' own points, so picture and route
/// agree. The map's pictures are drawn once per map and kept as long as it is: every load of the scene shows the
/// same pictures, so the renderer rasterizes them once.</summary>
internal static class MapPictures
{
    public const float RoadWidth = 0.014f;

    private static readonly ConditionalWeakTable<MapDefinition, Drawn> ByMap = new();

    /// <summary>The city map: ground, blocks, parks, water, roads, landmarks and buildings.</summary>
    public static Picture City(MapDefinition map) => Of(map).City;

    /// <summary>Route <paramref name="index"/> of <paramref name="service"/>'s squad, in white for the image to tint.</summary>
    public static Picture Route(MapDefinition map, Level_Type service, int index) =>
        Of(map).Routes.GetOrAdd((service, 0, index), key => DrawRoute(map, map.Routes[key.Service][key.Index], $"{key.Service} route {key.Index}"));

    /// <summary>Incident route <paramref name="variant"/> of <paramref name="service"/>'s squad on a pass with routes of
    /// its own, in white for the image to tint.</summary>
    public static Picture PassRoute(MapDefinition map, Level_Type service, int pass, int variant) =>
        Of(map).Routes.GetOrAdd((service, pass, variant),
            key => DrawRoute(map, map.PassRoutes[key.Pass][key.Service][key.Index], $"{key.Service} route {key.Index} of pass {key.Pass}"));

    private static Drawn Of(MapDefinition map) => ByMap.GetValue(map, static m => new Drawn(m));

    private static Picture DrawCity(MapDefinition map)
    {
        var draw = Picture.Draw("City Map", map.Size.X, map.Size.Y);
        draw.Box(Vector2.Zero, map.Size, P.MapGround);
        // City blocks fill the spaces between the roads; roads, river and park are drawn over them.
        var xs = map.Roads.Where(r => r.From.X == r.To.X).Select(r => r.From.X).Append(0f).Append(map.Size.X).Distinct().Order().ToList();
        var ys = map.Roads.Where(r => r.From.Y == r.To.Y).Select(r => r.From.Y).Append(0f).Append(map.Size.Y).Distinct().Order().ToList();
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < ys.Count; j++)
            {
                var min = new Vector2(xs[i] + 0.014f, ys[j] + 0.014f);
                var size = new Vector2(xs[i + 1] - xs[i] - 0.028f, ys[j + 1] - ys[j] - 0.028f);
                if (size.X > 0.01f && size.Y > 0.01f) draw.Box(min, size, (i + j) % 3 == 0 ? P.MapBlockWarm : P.MapBlock, 0.006f);
            }
        foreach (var park in map.Parks) draw.Polygon(park.Points, P.MapPark);
        foreach (var water in map.Water) draw.Polygon(water.Points, P.MapWater);
        foreach (var road in map.Roads) draw.Line(new[] { road.From, road.To }, RoadWidth, P.MapRoad);
        foreach (var mark in map.Landmarks)
        {
            draw.Disc(mark.At, SymbolRadius, Color.White);
            draw.Disc(mark.At, SymbolRadius - 0.004f, LandmarkColor(mark.Symbol));
        }
        foreach (var building in map.Buildings)
        {
            var half = new Vector2(BuildingHalf);
            draw.Box(building.At - half, half * 2f, Color.White, 0.003f);
            draw.Box(building.At - half + new Vector2(0.003f), half * 2f - new Vector2(0.006f), P.MapBuilding, 0.002f);
        }
        return draw.Build();
    }

    /// <summary>The radius of a landmark's symbol and half the side of a building's, in map units.</summary>
    public const float SymbolRadius = 0.016f;
    public const float BuildingHalf = 0.012f;

    public static Color LandmarkColor(string kind) => kind switch
    {
        "hospital" => P.Ambulance,
        "fire-station" => P.Fire,
        "police" => P.Police,
        "school" => Color.Hex("#b388ff"),
        "park" => Color.Hex("#66bb6a"),
        "square" => Color.Hex("#ffd54f"),
        "fair" => Color.Hex("#f06292"),
        _ => Color.Hex("#cfd8dc"),
    };

    private static Picture DrawRoute(MapDefinition map, IReadOnlyList<Vector2> points, string name)
    {
        var draw = Picture.Draw(name, map.Size.X, map.Size.Y);
        draw.Line(points, 0.009f, Color.White);
        draw.Disc(points[0], 0.01f, Color.White);
        draw.Ring(points[^1], 0.016f, 0.005f, Color.White);
        return draw.Build();
    }

    /// <summary>A vehicle seen from above, told apart by its shape: a boxy ambulance with a cross, a long fire engine
    /// with a ladder, a police car with a light bar.</summary>
    public static Picture Vehicle(Level_Type type)
    {
        var draw = Picture.Draw($"{type} Vehicle", 40f, 40f);
        switch (type)
        {
            case Level_Type.Medical:
                draw.Box(new Vector2(6, 4), new Vector2(28, 32), Color.White, 5f);
                draw.Box(new Vector2(17, 10), new Vector2(6, 20), P.Ambulance);
                draw.Box(new Vector2(10, 17), new Vector2(20, 6), P.Ambulance);
                break;
            case Level_Type.Fire:
                draw.Box(new Vector2(9, 1), new Vector2(22, 38), P.Fire, 4f);
                draw.Box(new Vector2(13, 5), new Vector2(14, 26), Color.Hex("#c0c6cc"));
                for (int i = 0; i < 5; i++) draw.Box(new Vector2(13, 8 + i * 5), new Vector2(14, 1.5f), Color.Hex("#6b7177"));
                break;
            default:
                draw.Box(new Vector2(8, 5), new Vector2(24, 30), P.Police, 8f);
                draw.Box(new Vector2(10, 18), new Vector2(20, 5), Color.White, 2f);
                draw.Box(new Vector2(10, 18), new Vector2(10, 5), Color.Hex("#ff5252"), 2f);
                break;
        }
        return draw.Build();
    }

    public static Picture Marker()
    {
        var draw = Picture.Draw("Incident Marker", 40f, 40f);
        draw.Ring(new Vector2(20, 20), 18f, 4f, Color.Hex("#ff5252"));
        draw.Disc(new Vector2(20, 20), 9f, Color.Hex("#ff5252"));
        draw.Box(new Vector2(18.5f, 14f), new Vector2(3f, 8f), Color.White);
        draw.Box(new Vector2(18.5f, 24f), new Vector2(3f, 3f), Color.White);
        return draw.Build();
    }

    /// <summary>The outline of a pill of <paramref name="size"/>, the shape of a squad icon, drawn round the picked one.</summary>
    public static Picture IconFrame(Vector2 size, float width, Color color)
    {
        float radius = size.Y / 2f - width / 2f;
        var left = new Vector2(size.Y / 2f, size.Y / 2f);
        var right = new Vector2(size.X - size.Y / 2f, size.Y / 2f);
        const int half = 16;
        var points = new List<Vector2>();
        for (int k = 0; k <= half; k++)
        {
            float a = MathF.PI * (k / (float)half - 0.5f);
            points.Add(right + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        for (int k = 0; k <= half; k++)
        {
            float a = MathF.PI * (k / (float)half + 0.5f);
            points.Add(left + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        points.Add(points[0]);
        return Picture.Draw("Icon Frame", size.X, size.Y).Line(points, width, color).Build();
    }

    public static Picture Stamp()
    {
        var draw = Picture.Draw("Route Stamp", 10f, 10f);
        draw.Disc(new Vector2(5, 5), 5f, Color.White);
        return draw.Build();
    }

    private sealed class Drawn(MapDefinition map)
    {
        public Picture City { get; } = DrawCity(map);

        // Pass 0 holds the routes every pass without its own drives.
        public ConcurrentDictionary<(Level_Type Service, int Pass, int Index), Picture> Routes { get; } = new();
    }
}
