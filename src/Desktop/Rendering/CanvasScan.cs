using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Image = DispatchDesk.Platform.Ui.Image;
using Transform = DispatchDesk.Platform.Core.Transform;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>One walk over a canvas's live UI tree: what to draw in which order and where (images and labels in
/// hierarchy order, later in front, within rect masks), the mask stamps lying on it, and a signature of all of it that
/// changes exactly when the drawn picture would, so a world-space canvas is redrawn only then. Each item carries a hash
/// of its own too, so what changed can be drawn again alone, and the look it is drawn from. A nested canvas is left to be drawn on its own. Pure over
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
        if (clips) Emit(new CanvasItem(CanvasItemKind.BeginClip, null, Placed(rect), State(ClipTag, rect).Value));
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), rect, scale, isRoot: false, sprites);
        if (clips) Emit(new CanvasItem(CanvasItemKind.EndClip, null, Placed(rect), State(ClipEndTag, rect).Value));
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
        var look = ImageLook.Of(image);
        var state = State(ImageTag, rect);
        look.AddTo(ref state);
        Emit(new CanvasItem(CanvasItemKind.Image, image, Placed(rect), state.Value) { Image = look });
    }

    private void AddLabel(Label label, UiRect rect)
    {
        var look = LabelLook.Of(label);
        var state = State(LabelTag, rect);
        look.AddTo(ref state);
        Emit(new CanvasItem(CanvasItemKind.Label, label, Placed(rect), state.Value) { Label = look });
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

    private void Emit(CanvasItem item)
    {
        _items.Add(item);
        _signature.Add(item.State);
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
