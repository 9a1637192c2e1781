using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>Moves a marker along the loading bar's filled edge while loading; the marker is a child of the bar anchored at
/// its centre. Lives with the loading screen.</summary>
public sealed class LoadingStar : Component
{
    public Image? fillImage;   // authored: the bar
    public bool isLoading;
    public float halfRectwidth;
    public float incrementFactor;

    private void Update()
    {
        if (!isLoading || fillImage is null) return;
        float w = fillImage.RectTransform.CanvasRect.Size.X;
        halfRectwidth = w * 0.5f;
        incrementFactor = fillImage.FillAmount * w - halfRectwidth;
        // The marker is anchored at the bar's centre, so its anchored position is its offset from that centre.
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = new Vector2(incrementFactor, rect.AnchoredPosition.Y);
    }
}
