using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>The layout of a UI object inside its parent's rectangle, in canvas units with +Y up: anchors (fractions of
/// the parent's rectangle), a pivot (a fraction of its own), the pivot's offset from the anchor point and the size
/// beyond the anchors' span. Under another rect its <see cref="LocalPosition"/> is its pivot's offset from the parent's
/// pivot, in the parent's canvas units, so moving it through its transform (a vehicle driving a route on the map) moves
/// its layout too. Made with its UI object.</summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The size beyond the span of the anchors; with both anchors at one point it is the size itself.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Stretches the rectangle over the parent's, with margins (left, bottom, right, top) inside it.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Puts the rectangle at one anchor point of the parent with the given size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>The rectangle within the parent rectangle <paramref name="parent"/>, in the same units.</summary>
    public UiRect Layout(UiRect parent)
    {
        var anchorLow = parent.Min + parent.Size * _anchorMin;
        var anchorHigh = parent.Min + parent.Size * _anchorMax;
        var size = anchorHigh - anchorLow + _sizeDelta;
        var pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, _pivot) + _anchoredPosition;
        return new UiRect(pivotPoint - size * _pivot, size);
    }

    /// <summary>The rectangle in its canvas's units, from the canvas's own rectangle down through every parent.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is not null) return new UiRect(Vector2.Zero, canvas.Size);
            return Parent is RectTransform parentRect ? Layout(parentRect.CanvasRect) : Layout(new UiRect(Vector2.Zero, Vector2.Zero));
        }
    }

    /// <summary>The pivot's place in its canvas, in canvas units.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            var rect = CanvasRect;
            return rect.Min + rect.Size * _pivot;
        }
        set => AnchoredPosition += value - CanvasPivot;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        field = value;
        Touch();
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (Parent is not RectTransform parent) return base.LocalPosition;
            var parentRect = parent.CanvasRect;
            var own = Layout(parentRect);
            var offset = own.Min + own.Size * _pivot - (parentRect.Min + parentRect.Size * parent._pivot);
            return new Vector3(offset, base.LocalPosition.Z);
        }
        set
        {
            if (Parent is not RectTransform parent)
            {
                base.LocalPosition = value;
                return;
            }
            var now = LocalPosition;
            _anchoredPosition += new Vector2(value.X - now.X, value.Y - now.Y);
            base.LocalPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    internal override void CopyTransformInto(Transform copy)
    {
        base.CopyTransformInto(copy);
        var rect = (RectTransform)copy;
        rect._anchorMin = _anchorMin;
        rect._anchorMax = _anchorMax;
        rect._pivot = _pivot;
        rect._anchoredPosition = _anchoredPosition;
        rect._sizeDelta = _sizeDelta;
    }
}
