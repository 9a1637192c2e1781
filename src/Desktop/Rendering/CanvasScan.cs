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
    private readonly List<SpriteScan> _sprites = new();
    private int _spritesUsed;
    private Signature _signature;
    private Signature _stampSignature;
    private Signature _spriteSignature;
    // While a sprite's subtree is walked: where its items go, and the corner they are placed from.
    private CanvasScan? _into;
    private Vector2 _origin;

    public IReadOnlyList<CanvasItem> Items => _items;

    public IReadOnlyList<StampCircle> Stamps => _stamps;

    /// <summary>The sprites of a world-space canvas, in hierarchy order, each with its own scan: its items placed from
    /// the sprite's bottom-left corner, as if it were a canvas of its own size. None on a screen-space canvas.</summary>
    public IReadOnlyList<SpriteScan> Sprites => _sprites.GetRange(0, _spritesUsed);

    /// <summary>Changes whenever the drawn picture would; the sprites are not part of it.</summary>
    public ulong Signature => _signature.Value ^ (_stampSignature.Value * 0x9E3779B97F4A7C15UL);

    /// <summary>Changes whenever a sprite moves, changes, comes or goes.</summary>
    public ulong SpriteSignature => _spriteSignature.Value;

    public void Run(Canvas canvas)
    {
        Clear();
        var size = canvas.Size;
        _signature.Add(size);
        Walk(canvas.Transform, new UiRect(Vector2.Zero, size), Vector2.One, isRoot: true, sprites: canvas.Mode == CanvasMode.WorldSpace);
        foreach (var sprite in Sprites)
        {
            _spriteSignature.Add(sprite.Rect.Min);
            _spriteSignature.Add(sprite.Rect.Size);
            _spriteSignature.Add(sprite.Scan.Signature);
        }
    }

    private void Clear()
    {
        _items.Clear();
        _stamps.Clear();
        _spritesUsed = 0;
        _signature = new Signature();
        _stampSignature = new Signature();
        _spriteSignature = new Signature();
    }

    private void Walk(Transform node, UiRect parentRect, Vector2 parentScale, bool isRoot, bool sprites)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (!isRoot && obj.GetComponent<Canvas>() is not null) return;
        var rect = !isRoot && node is RectTransform rectTransform ? rectTransform.Layout(parentRect) : parentRect;
        var scale = isRoot ? Vector2.One : parentScale * new Vector2(node.LocalScale.X, node.LocalScale.Y);
        if (sprites && !isRoot && _into is null && obj.GetComponent<CanvasSprite>() is { Enabled: true } sprite)
        {
            WalkSprite(sprite, node, parentRect, parentScale, rect);
            return;
        }

        if (obj.GetComponent<Image>() is { Enabled: true } image) AddImage(image, rect);
        if (obj.GetComponent<Label>() is { Enabled: true } label) AddLabel(label, rect);
        if (obj.GetComponent<MaskStamp>() is { IsLive: true } stamp && node is RectTransform stampRect)
            AddStamp(stamp, stampRect, rect, scale);
        bool clips = obj.GetComponent<RectMask>() is { Enabled: true };
        if (clips) Emit(CanvasItemKind.BeginClip, null, rect, State(ClipTag, rect));
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), rect, scale, isRoot: false, sprites);
        if (clips) Emit(CanvasItemKind.EndClip, null, rect, State(ClipEndTag, rect));
    }

    // The sprite's subtree goes into a scan of its own, placed from the sprite's corner, and adds nothing to this one.
    private void WalkSprite(CanvasSprite sprite, Transform node, UiRect parentRect, Vector2 parentScale, UiRect rect)
    {
        if (_spritesUsed == _sprites.Count) _sprites.Add(new SpriteScan());
        var entry = _sprites[_spritesUsed++];
        entry.Sprite = sprite;
        entry.Rect = rect;
        var scan = entry.Scan;
        scan.Clear();
        scan._signature.Add(rect.Size);
        scan._into = scan;
        scan._origin = rect.Min;
        try
        {
            scan.Walk(node, parentRect, parentScale, isRoot: false, sprites: false);
        }
        finally
        {
            scan._into = null;
        }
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
        state.Add(label.MinFontSize);
        state.Add(label.Color);
        state.Add((int)label.Alignment);
        state.Add(label.Wrap);
        state.Add(label.Vertical);
        state.Add(label.OutlineWidth);
        state.Add(label.OutlineColor);
        Emit(CanvasItemKind.Label, label, rect, state);
    }

    private Signature State(int tag, UiRect rect)
    {
        rect = Placed(rect);
        var state = new Signature();
        state.Add(tag);
        state.Add(rect.Min);
        state.Add(rect.Size);
        return state;
    }

    /// <summary>Moves every item by <paramref name="by"/> canvas units (a sprite's items, to the corner of all they
    /// paint); their states stay as scanned.</summary>
    public void Shift(Vector2 by)
    {
        for (int i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Rect = new UiRect(_items[i].Rect.Min + by, _items[i].Rect.Size) };
    }

    private UiRect Placed(UiRect rect) => _into is null ? rect : new UiRect(rect.Min - _origin, rect.Size);

    private void Emit(CanvasItemKind kind, Component? part, UiRect rect, Signature state)
    {
        _items.Add(new CanvasItem(kind, part, Placed(rect), state.Value));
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

/// <summary>One sprite of a scanned canvas: where it lies on the canvas and the scan of what it draws. Reused from
/// frame to frame by its canvas's scan.</summary>
internal sealed class SpriteScan
{
    public CanvasSprite? Sprite { get; set; }

    /// <summary>In canvas units.</summary>
    public UiRect Rect { get; set; }

    public CanvasScan Scan { get; } = new();
}
