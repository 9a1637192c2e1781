using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>How much of a desk screen must be drawn again when nothing but its stamps changed. Stamps only ever hide
/// more, so new or moved ones need only the area they now cover; a stamp that has gone needs the whole screen, since
/// what it hid must come back. Pure.</summary>
internal static class StampRedraw
{
    /// <summary>Canvas units around a stamp drawn again too: its edge is smoothed over a pixel or two of the mask.</summary>
    public const float Padding = 3f;

    /// <summary>False when a drawn stamp has gone. Otherwise true, with the stamps that are new or have moved in
    /// <paramref name="changed"/> and the area covering them, or null when there are none.</summary>
    public static bool TryArea(IReadOnlyDictionary<MaskStamp, StampCircle> drawn, IReadOnlyList<StampCircle> current,
        List<StampCircle> changed, out UiRect? area)
    {
        area = null;
        changed.Clear();
        int kept = 0;
        foreach (var stamp in current)
        {
            if (drawn.TryGetValue(stamp.Stamp, out var before))
            {
                kept++;
                if (before == stamp) continue;
            }
            changed.Add(stamp);
        }
        if (kept < drawn.Count) return false;
        if (changed.Count == 0) return true;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var stamp in changed)
        {
            min = Vector2.Min(min, stamp.Centre - stamp.Radii - new Vector2(Padding));
            max = Vector2.Max(max, stamp.Centre + stamp.Radii + new Vector2(Padding));
        }
        area = new UiRect(min, max - min);
        return true;
    }
}
