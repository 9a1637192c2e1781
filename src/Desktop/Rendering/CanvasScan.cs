using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Image = DispatchDesk.Platform.Ui.Image;
using Transform = DispatchDesk.Platform.Core.Transform;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>One walk over a canvas's live UI tree: what to draw in which order and where (images and labels in
/// hierarchy order, later in front, within rect masks), the mask stamps lying on it, and a signature of all of it that
/// changes exactly when the drawn picture would, so a world-space canvas is redrawn only then. Each item carries a hash
/// of its own too, so what changed can be drawn again alone. A nested canvas is left to be drawn on its own. Pure over
/// the engine's model; one per canvas, run again each frame.</summary>
internal sealed class CanvasScan
{
    private const int ImageTag = 1, LabelTag = 2, ClipTag = 3, ClipEndTag = 4, StampTag = 5;

    private readonly List<CanvasItem> _items = new();
    private readonly List<StampCircle> _stamps = new();
    private Signature _signature;
    private Signature _stampSignature;

    public IReadOnlyList<CanvasItem> Items => _items;

    public IReadOnlyList<StampCircle> Stamps => _stamps;

    /// <summary>Changes whenever the drawn picture would.</summary>
    public ulong Signature => _signature.Value ^ (_stampSignature.Value * 0x9E3779B97F4A7C15UL);

    public void Run(Canvas canvas)
    {
        _items.Clear();
        _stamps.Clear();
        _signature = new Signature();
        _stampSignature = new Signature();
        var size = canvas.Size;
        _signature.Add(size);
        Walk(canvas.Transform, new UiRect(Vector2.Zero, size), Vector2.One, isRoot: true);
    }

    private void Walk(Transform node, UiRect parentRect, Vector2 parentScale, bool isRoot)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (!isRoot && obj.GetComponent<Canvas>() is not null) return;
        var rect = !isRoot && node is RectTransform rectTransform ? rectTransform.Layout(parentRect) : parentRect;
        var scale = isRoot ? Vector2.One : parentScale * new Vector2(node.LocalScale.X, node.LocalScale.Y);

        if (obj.GetComponent<Image>() is { Enabled: true } image) AddImage(image, rect);
        if (obj.GetComponent<Label>() is { Enabled: true } label) AddLabel(label, rect);
        if (obj.GetComponent<MaskStamp>() is { IsLive: true } stamp && node is RectTransform stampRect)
            AddStamp(stamp, stampRect, rect, scale);
        bool clips = obj.GetComponent<RectMask>() is { Enabled: true };
        if (clips) Emit(CanvasItemKind.BeginClip, null, rect, State(ClipTag, rect));
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), rect, scale, isRoot: false);
        if (clips) Emit(CanvasItemKind.EndClip, null, rect, State(ClipEndTag, rect));
    }

    private void AddImage(Image image, UiRect rect)
    {
        var state = State(ImageTag, rect);
        state.Add(image.Color * image.Tint);
        state.Add(image.CornerRadius);
        state.Add(image.Picture?.LookHash ?? 0UL);
        state.Add((int)image.Fill);
        // An unfilled image looks the same whatever its fill amount says.
        state.Add(image.Fill == FillMethod.None ? 1f : image.FillAmount);
        state.Add(image.HiddenUnderStamps);
        Emit(CanvasItemKind.Image, image, rect, state);
    }

    private void AddLabel(Label label, UiRect rect)
    {
        var state = State(LabelTag, rect);
        state.Add(label.Text);
        state.Add(label.FontSize);
        state.Add(label.Color);
        state.Add((int)label.Alignment);
        state.Add(label.Wrap);
        state.Add(label.Vertical);
        state.Add(label.OutlineWidth);
        state.Add(label.OutlineColor);
        Emit(CanvasItemKind.Label, label, rect, state);
    }

    private static Signature State(int tag, UiRect rect)
    {
        var state = new Signature();
        state.Add(tag);
        state.Add(rect.Min);
        state.Add(rect.Size);
        return state;
    }

    private void Emit(CanvasItemKind kind, Component? part, UiRect rect, Signature state)
    {
        _items.Add(new CanvasItem(kind, part, rect, state.Value));
        _signature.Add(state.Value);
    }

    // The stamp's scale works about its pivot, as a rect transform's scale does.
    private void AddStamp(MaskStamp stamp, RectTransform transform, UiRect rect, Vector2 scale)
    {
        var pivot = rect.Min + rect.Size * transform.Pivot;
        var centre = pivot + (rect.Center - pivot) * scale;
        var radii = Vector2.Abs(rect.Size * scale) * 0.5f;
        _stamps.Add(new StampCircle(stamp, centre, radii));
        _stampSignature.Add(StampTag);
        _stampSignature.Add(centre);
        _stampSignature.Add(radii);
    }
}
