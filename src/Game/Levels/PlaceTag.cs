using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Levels;

/// <summary>The incident marker's name tag: the call's place, written beside the marker, to its right unless the map's
/// edge is nearer than the tag is wide, and kept inside the map and clear of the squad icons along its bottom. A child
/// of the marker, so it shows and hides with it; the marker's parent is the map. Lives with the map screen.</summary>
public sealed class PlaceTag : Component
{
    public Label? Text;          // authored: the tag's text, stretched over the tag
    public float Gap;            // authored: between the marker's edge and the tag, in map-screen units
    public float Padding;        // authored: either side of the text
    public float Margin;         // authored: kept free along the map's edges
    public float BottomClear;    // authored: the height along the map's bottom that the squad icons cover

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
        var size = new Vector2(MathF.Min(TextWidth.Of(place, Text.FontSize) + 2f * Padding, area.Size.X - 2f * Margin), tag.SizeDelta.Y);
        float reach = own.Size.X / 2f + Gap + size.X / 2f;
        float x = centre.X + reach + size.X / 2f <= area.Size.X - Margin ? centre.X + reach : centre.X - reach;
        x = Math.Clamp(x, Margin + size.X / 2f, area.Size.X - Margin - size.X / 2f);
        float y = Math.Clamp(centre.Y, BottomClear + size.Y / 2f, area.Size.Y - Margin - size.Y / 2f);
        tag.SizeDelta = size;
        // Anchored at the marker's middle, so the offset is from where the marker stands.
        tag.AnchoredPosition = new Vector2(x, y) - centre;
        SceneObject.SetActive(true);
    }
}
