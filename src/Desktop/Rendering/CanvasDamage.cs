using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Which parts of a desk screen must be drawn again: where items that changed were and are now, and where new
/// or moved stamps lie, as a few rectangles (changes far apart stay apart, so three vehicles crossing the map cost three
/// small areas, not the span between them). A changed structure (items added, removed, or of another kind in a place,
/// a clip changed) or a stamp gone needs the whole screen. Pure.</summary>
internal static class CanvasDamage
{
    // Beyond this many separate areas one covering them all is drawn instead.
    public const int MaxAreas = 6;

    // Areas closer than this (canvas units) are drawn as one.
    private const float Closeness = 16f;

    /// <summary>False when the whole screen must be drawn. Otherwise true, with the areas to draw again in
    /// <paramref name="areas"/> (none when nothing changed) and the stamps to count as drawn once they are.</summary>
    /// <param name="reach">The area an item of this frame paints; asked only of items that changed.</param>
    public static bool TryAreas(IReadOnlyList<DrawnItem> drawn, IReadOnlyList<CanvasItem> now, Func<CanvasItem, UiRect> reach,
        IReadOnlyDictionary<MaskStamp, StampCircle> drawnStamps, IReadOnlyList<StampCircle> stamps, List<StampCircle> changedStamps,
        List<UiRect> areas)
    {
        areas.Clear();
        if (drawn.Count != now.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            var (before, item) = (drawn[i], now[i]);
            if (before.Kind != item.Kind) return false;
            // The state is all that decides how an item looks, so another part that looks the same (the same screen
            // built again by a new load of its scene) needs nothing drawn.
            if (before.State == item.State) continue;
            if (item.Kind is CanvasItemKind.BeginClip or CanvasItemKind.EndClip) return false;
            Add(areas, before.Reach);
            Add(areas, reach(item));
        }
        if (!StampRedraw.TryArea(drawnStamps, stamps, changedStamps, out _)) return false;
        foreach (var stamp in changedStamps)
            Add(areas, new UiRect(stamp.Centre - stamp.Radii - new Vector2(StampRedraw.Padding), (stamp.Radii + new Vector2(StampRedraw.Padding)) * 2f));
        if (areas.Count > MaxAreas)
        {
            var all = areas[0];
            foreach (var area in areas) all = Union(all, area);
            areas.Clear();
            areas.Add(all);
        }
        return true;
    }

    public static UiRect Union(UiRect? a, UiRect b)
    {
        if (a is not { } first) return b;
        var min = Vector2.Min(first.Min, b.Min);
        return new UiRect(min, Vector2.Max(first.Max, b.Max) - min);
    }

    // Merges the new area with every area near it, again and again, so the list stays of separate areas.
    private static void Add(List<UiRect> areas, UiRect area)
    {
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            if (!Near(areas[i], area)) continue;
            area = Union(area, areas[i]);
            areas.RemoveAt(i);
            i = areas.Count;
        }
        areas.Add(area);
    }

    private static bool Near(UiRect a, UiRect b) =>
        a.Min.X <= b.Max.X + Closeness && b.Min.X <= a.Max.X + Closeness && a.Min.Y <= b.Max.Y + Closeness && b.Min.Y <= a.Max.Y + Closeness;
}
