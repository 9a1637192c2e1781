using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Levels;

/// <summary>The incident marker's name tag: the call's place, written beside the marker (to its right, left, above or
/// below, on the side where it covers least of the map's names, such as the landmark the caller gave), kept inside the
/// map and clear of the squad icons along its bottom. A child of the marker, so it shows and hides with it; the
/// marker's parent is the map. Lives with the map screen.</summary>
public sealed class PlaceTag : Component
{
    public Label? Text;          // authored: the tag's text, stretched over the tag
    public float Gap;            // authored: between the marker's edge and the tag, in map-screen units
    public float Padding;        // authored: either side of the text
    public float Margin;         // authored: kept free along the map's edges
    public float BottomClear;    // authored: the height along the map's bottom that the squad icons cover
    public List<RectTransform> Names = new();   // authored: the map's names, which the tag keeps off where it can

    // Right first, then left, above and below.
    private static readonly Vector2[] Sides = [Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY];

    /// <summary>Writes <paramref name="place"/> on the tag and puts it beside the marker where the marker now stands;
    /// no place hides the tag.</summary>
    public void Show(string? place)
    {
        if (Text is null || Transform is not RectTransform tag || tag.Parent is not RectTransform marker ||
            marker.Parent is not RectTransform map)
            return;
        if (string.IsNullOrWhiteSpace(place))
        {
            SceneObject.SetActive(false);
            return;
        }
        Text.Text = place;
        var area = map.CanvasRect;
        var own = marker.CanvasRect;
        var centre = own.Center - area.Min;
        var size = new Vector2(MathF.Min(TextMeasure.Width(place, Text.FontSize) + 2f * Padding, area.Size.X - 2f * Margin), tag.SizeDelta.Y);
        var aside = new Vector2(own.Size.X / 2f + Gap, own.Size.Y / 2f + Gap) + size / 2f;
        Vector2 best = default;
        float least = float.MaxValue;
        foreach (var side in Sides)
        {
            var at = centre + side * aside;
            at.X = Math.Clamp(at.X, Margin + size.X / 2f, area.Size.X - Margin - size.X / 2f);
            at.Y = Math.Clamp(at.Y, BottomClear + size.Y / 2f, area.Size.Y - Margin - size.Y / 2f);
            var rect = new UiRect(area.Min + at - size / 2f, size);
            // Pushed back over the marker by an edge, it would hide what the player clicks: any other side first.
            float covered = Names.Sum(name => Overlap(rect, name.CanvasRect)) + (rect.Contains(own.Center) ? area.Size.X * area.Size.Y : 0f);
            if (covered < least)
            {
                least = covered;
                best = at;
            }
        }
        tag.SizeDelta = size;
        // Anchored at the marker's middle, so the offset is from where the marker stands.
        tag.AnchoredPosition = best - centre;
        SceneObject.SetActive(true);
    }

    private static float Overlap(UiRect a, UiRect b)
    {
        float width = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float height = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return width > 0f && height > 0f ? width * height : 0f;
    }
}
