using System.Numerics;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the names written on the city map: streets along their streets, districts over their areas,
/// landmarks and buildings beside their symbols, and named water and parks. Each is a label whose text never changes,
/// sized to its text, so the map screen redraws a name only where a vehicle crosses it.</summary>
internal static class MapNames
{
    // Sizes in map-screen units: the map screen shows about half a pixel per unit at 1280×720 and 0.42 at 1024×600,
    // so 24 units are about 12 and 10 pixels there; each name has a dark outline that keeps it clear of what it lies on.
    public const float NameSize = 24f;
    public const float DistrictSize = 28f;
    private const float Outline = 3f;
    private const float Padding = 2f;
    private const float SymbolGap = 6f;

    private static readonly Color StreetColor = Color.Hex("#eef3f7");
    private static readonly Color PlaceColor = Color.Hex("#ffe6ad");
    private static readonly Color WaterColor = Color.Hex("#d2ecff");
    private static readonly Color DistrictColor = new(0.86f, 0.9f, 0.94f, 0.8f);
    private static readonly Color Edge = Color.Hex("#14202a");

    /// <summary>Writes every name of <paramref name="map"/> under <paramref name="space"/>, whose units are
    /// <paramref name="unit"/> to a map unit from the map's bottom-left; returns where each name is.</summary>
    public static List<RectTransform> Build(Transform space, MapDefinition map, float unit)
    {
        var names = Rect("Map Names", space, Vector2.Zero, Vector2.Zero, ((RectTransform)space).SizeDelta).Transform;
        foreach (var road in map.Roads)
            Name(names, road.Name, road.NameAt ?? (road.From + road.To) / 2f, unit, NameSize, StreetColor, road.IsVertical);
        foreach (var area in map.Water.Concat(map.Parks))
            if (area.Name is { } name)
                Name(names, name, area.NameAt ?? Middle(area.Points), unit, NameSize, WaterColor, Tall(area.Points));
        foreach (var district in map.Districts)
            Name(names, district.Name.ToUpperInvariant(), district.NameAt ?? Middle(district.Area), unit, DistrictSize, DistrictColor, false, outline: 2f);
        foreach (var mark in map.Landmarks)
            Beside(names, mark.Name, mark.At, MapPictures.SymbolRadius, mark.NameAt, mark.NameWidth, unit);
        foreach (var building in map.Buildings)
            Beside(names, building.Name, building.At, MapPictures.BuildingHalf, building.NameAt, building.NameWidth, unit);
        return names.SceneObject.GetComponentsInChildren<Label>().Select(label => label.RectTransform).ToList();
    }

    /// <summary>The rectangle a name of <paramref name="text"/> takes along its line before it is turned, on one line
    /// or broken between words to fit <paramref name="width"/>.</summary>
    private static Vector2 Size(string text, float fontSize, float? width = null)
    {
        if (width is not { } wide) return new Vector2(TextMeasure.Width(text, fontSize) + 2f * Padding, fontSize * 1.25f);
        int lines = TextMeasure.LineCount(text, fontSize, wide - 2f * Padding);
        return new Vector2(wide, fontSize * (1.25f + TextLines.LineAdvance * (lines - 1)));
    }

    private static void Name(Transform names, string text, Vector2 at, float unit, float fontSize, Color color, bool vertical,
        float outline = Outline, float? width = null)
    {
        var size = Size(text, fontSize, width * unit);
        if (vertical) size = new Vector2(size.Y, size.X);
        var label = Text(text, names, Vector2.Zero, at * unit, size, text, fontSize, color);
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        label.Wrap = width is not null;
        label.Vertical = vertical;
        label.OutlineWidth = outline;
        label.OutlineColor = Edge;
    }

    // A landmark's or building's name, where the map says or else to the right of its symbol of that half-size.
    private static void Beside(Transform names, string text, Vector2 at, float half, Vector2? nameAt, float? width, float unit)
    {
        var size = Size(text, NameSize, width * unit);
        Name(names, text, nameAt ?? at + new Vector2(half + (SymbolGap + size.X / 2f) / unit, 0f), unit, NameSize, PlaceColor, false, width: width);
    }

    private static Vector2 Middle(IReadOnlyList<Vector2> outline)
    {
        var min = outline.Aggregate(Vector2.Min);
        var max = outline.Aggregate(Vector2.Max);
        return (min + max) / 2f;
    }

    private static bool Tall(IReadOnlyList<Vector2> outline)
    {
        var size = outline.Aggregate(Vector2.Max) - outline.Aggregate(Vector2.Min);
        return size.Y > size.X;
    }
}
