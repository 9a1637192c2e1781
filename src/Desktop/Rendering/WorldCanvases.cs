using System.Numerics;
using DispatchDesk.Platform.Ui;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The desk screens: each live world-space canvas drawn into a texture of its own size (shrunk to fit
/// <see cref="MaxSide"/>), which the scene shows on the canvas's rectangle. A texture is redrawn only in a frame whose
/// scan shows a change, since redrawing a screen costs far more than scanning it, and then only where the change is:
/// where changed items were and are (a vehicle icon crossing the map) and where new stamps lie (a route being erased).
/// Textures of canvases destroyed, or gone for a while, are unloaded. One per drawer.</summary>
internal sealed class WorldCanvases : IDisposable
{
    public const int MaxSide = 2048;

    // Frames a screen's texture outlives its canvas's last appearance, so a screen switched off and on is not rebuilt.
    private const int KeepFrames = 600;

    // By where the canvas stands in its scene, so the same screen built again by the next load of the scene finds the
    // texture it left, and draws again only what looks different.
    private readonly Dictionary<string, DeskScreen> _screens = new(StringComparer.Ordinal);
    private readonly Dictionary<Canvas, string> _keys = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _gone = new();
    private readonly List<ShownScreen> _shown = new();
    private readonly List<(Canvas Canvas, Rectangle Pixels)> _changed = new();
    private readonly List<DeskScreen> _live = new();
    private long _frame;

    private readonly List<StampCircle> _newStamps = new();
    private readonly List<UiRect> _areas = new();
    private readonly List<Rectangle> _pixels = new();

    /// <summary>Times a screen's texture has been redrawn, whole or in part, since the drawer started.</summary>
    public long Redraws { get; private set; }

    /// <summary>Of <see cref="Redraws"/>, those that drew only part of the screen.</summary>
    public long PartialRedraws { get; private set; }

    /// <summary>Where the textures redrawn in the last <see cref="Redraw"/> changed, in texture pixels (+Y down), one
    /// entry for each area drawn.</summary>
    public IReadOnlyList<(Canvas Canvas, Rectangle Pixels)> Changed => _changed;

    /// <summary>Scans the live world-space canvases and prepares their pictures and masks. First step of a frame.</summary>
    public void Prepare(IEnumerable<Canvas> canvases, CanvasPainter painter)
    {
        _frame++;
        _live.Clear();
        foreach (var canvas in canvases)
        {
            string key = KeyOf(canvas);
            if (!_screens.TryGetValue(key, out var screen))
            {
                screen = new DeskScreen();
                _screens.Add(key, screen);
            }
            screen.Canvas = canvas;
            screen.Look = CanvasLook.Of(canvas);
            screen.LastSeen = _frame;
            screen.Scan.Run(canvas);
            var size = screen.Look.WorldSize;
            screen.Scale = MathF.Min(1f, MaxSide / MathF.Max(1f, MathF.Max(size.X, size.Y)));
            painter.Prepare(screen.Scan, screen.Scale, PixelsHigh(screen));
            foreach (var sprite in screen.Scan.Sprites) painter.Prepare(sprite.Scan, screen.Scale);
            _live.Add(screen);
        }
    }

    /// <summary>Redraws the textures whose canvases changed and lists every screen to show. Second step of a frame,
    /// before the window's own drawing starts.</summary>
    /// <param name="inView">Whether the camera sees the canvas where it stands; one it does not see keeps its texture as
    /// it is, and is brought up to date with all that changed when it comes into view.</param>
    /// <param name="pixelsPerTexel">The most window pixels one texel of a canvas's texture of the given size covers;
    /// a sprite is moved on it in steps of a window pixel.</param>
    /// <param name="keep">False to draw every screen and sprite whole, as if nothing had been drawn before.</param>
    public IReadOnlyList<ShownScreen> Redraw(CanvasPainter painter, Func<CanvasLook, bool> inView,
        Func<CanvasLook, int, int, float> pixelsPerTexel, bool keep = true)
    {
        _shown.Clear();
        _changed.Clear();
        foreach (var screen in _live)
        {
            var canvas = screen.Canvas!;
            if (keep && screen.Target is { } kept && !inView(screen.Look))
            {
                _shown.Add(new ShownScreen(canvas, screen.Look, kept.Texture));
                screen.ShownSprites.Clear();
                continue;
            }
            int width = Math.Clamp((int)MathF.Round(screen.Look.WorldSize.X * screen.Scale), 1, MaxSide);
            int height = PixelsHigh(screen);
            var screenTarget = screen.Target;
            if (Sized(ref screenTarget, width, height)) screen.Drawn = false;
            screen.Target = screenTarget;
            var target = screen.Target.Value;
            var space = new CanvasSpace(screen.Scale, height);
            var items = screen.Scan.Items;
            bool whole = !keep || !screen.Drawn ||
                         !CanvasDamage.TryAreas(screen.DrawnItems, items, item => painter.Reach(item, space), screen.DrawnStamps,
                             screen.Scan.Stamps, _newStamps, _areas);
            _pixels.Clear();
            float dirty = 0f;
            if (!whole)
            {
                foreach (var area in _areas)
                {
                    if (Snap(space.ToScreen(area), width, height) is not { } pixels) continue;
                    _pixels.Add(pixels);
                    dirty += pixels.Width * pixels.Height;
                }
            }
            // Past half the screen, drawing the whole of it costs no more.
            if (dirty > width * height / 2f) whole = true;
            if (whole)
            {
                Draw(painter, screen, target, space, areas: null);
                _changed.Add((canvas, new Rectangle(0, 0, width, height)));
                screen.DrawnItems.Clear();
                foreach (var item in items) screen.DrawnItems.Add(new DrawnItem(item.Kind, item.Part, item.State, painter.Reach(item, space)));
                screen.DrawnStamps.Clear();
                foreach (var stamp in screen.Scan.Stamps) screen.DrawnStamps[stamp.Stamp] = stamp;
            }
            else if (_areas.Count > 0)
            {
                // Brought up to date first: the redraw leaves out what paints nothing in its areas.
                for (int i = 0; i < items.Count; i++)
                    if (screen.DrawnItems[i].State != items[i].State || !ReferenceEquals(screen.DrawnItems[i].Part, items[i].Part))
                        screen.DrawnItems[i] = new DrawnItem(items[i].Kind, items[i].Part, items[i].State, painter.Reach(items[i], space));
                if (_pixels.Count > 0)
                {
                    Draw(painter, screen, target, space, _pixels);
                    PartialRedraws++;
                    foreach (var pixels in _pixels) _changed.Add((canvas, pixels));
                }
                foreach (var stamp in _newStamps) screen.DrawnStamps[stamp.Stamp] = stamp;
            }
            _shown.Add(new ShownScreen(canvas, screen.Look, target.Texture));
            float unitsPerPixel = screen.Scan.Sprites.Count == 0 ? 0f : 1f / (pixelsPerTexel(screen.Look, width, height) * screen.Scale);
            RedrawSprites(painter, screen, space, float.IsFinite(unitsPerPixel) ? unitsPerPixel : 0f, keep);
        }
        return _shown;
    }

    private static int PixelsHigh(DeskScreen screen) => Math.Clamp((int)MathF.Round(screen.Look.WorldSize.Y * screen.Scale), 1, MaxSide);

    /// <summary>The sprites shown over a canvas in the last <see cref="Redraw"/>: where each lies, in canvas units, and
    /// its texture.</summary>
    public IReadOnlyList<(UiRect Rect, Texture2D Texture)> SpritesOf(Canvas canvas) =>
        _keys.TryGetValue(canvas, out var key) && _screens.TryGetValue(key, out var screen) ? screen.ShownSprites : [];

    // The names from the scene's root down to the canvas; a second live canvas at the same place gets a key of its own.
    private string KeyOf(Canvas canvas)
    {
        if (!_keys.TryGetValue(canvas, out var key))
        {
            var names = new List<string>();
            for (var node = canvas.Transform; node is not null; node = node.Parent) names.Add(node.SceneObject.Name);
            names.Reverse();
            string path = string.Join('/', names);
            key = path;
            for (int n = 2; IsTakenByLive(key, canvas); n++) key = $"{path}#{n}";
            _keys.Add(canvas, key);
        }
        return key;
    }

    private bool IsTakenByLive(string key, Canvas canvas) =>
        _keys.Any(k => k.Value == key && !ReferenceEquals(k.Key, canvas) && !k.Key.IsDestroyed && !k.Key.IsMarkedForDestroy);

    // Each sprite in a texture of its own, drawn again only when what it shows changes; where a sprite was and is
    // counts as changed on its screen, so the window is drawn again there.
    private void RedrawSprites(CanvasPainter painter, DeskScreen screen, CanvasSpace screenSpace, float unitsPerPixel, bool keep)
    {
        var canvas = screen.Canvas!;
        float scale = screen.Scale;
        screen.ShownSprites.Clear();
        foreach (var sprite in screen.Scan.Sprites)
        {
            var scan = sprite.Scan;
            if (!screen.SpriteTextures.TryGetValue(sprite.Sprite!, out var entry))
                screen.SpriteTextures.Add(sprite.Sprite!, entry = new SpriteTexture());
            bool changed = entry.Target is null || entry.Content != scan.Signature;
            bool redraw = !keep || changed;
            if (redraw)
            {
                // All it paints, from its own corner: a vehicle's tag sits above the vehicle.
                UiRect? bounds = null;
                var local = new CanvasSpace(scale, 0f);
                foreach (var item in scan.Items) bounds = CanvasDamage.Union(bounds, painter.Reach(item, local));
                entry.Bounds = bounds ?? new UiRect(Vector2.Zero, Vector2.One);
            }
            scan.Shift(-entry.Bounds.Min);
            var rect = new UiRect(sprite.Rect.Min + entry.Bounds.Min, entry.Bounds.Size);
            int width = Math.Clamp((int)MathF.Ceiling(rect.Size.X * scale), 1, MaxSide);
            int height = Math.Clamp((int)MathF.Ceiling(rect.Size.Y * scale), 1, MaxSide);
            changed |= Sized(ref entry.Target, width, height);
            redraw |= changed;
            // Less than a window pixel from where it was shown last frame, it stays there, kept pictures or not; what
            // it shows is the same.
            if (!changed && entry.ShownAt == _frame - 1 && !SpriteStep.Moved(entry.Rect, rect, unitsPerPixel)) rect = entry.Rect;
            if (redraw)
            {
                Raylib.BeginTextureMode(entry.Target.Value);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                painter.Paint(scan, new CanvasSpace(scale, height));
                Raylib.EndTextureMode();
                entry.Content = scan.Signature;
            }
            if (redraw || entry.ShownAt != _frame - 1 || entry.Rect != rect)
            {
                if (entry.ShownAt == _frame - 1) MarkChanged(canvas, screenSpace, entry.Rect);
                MarkChanged(canvas, screenSpace, rect);
            }
            entry.Rect = rect;
            entry.ShownAt = _frame;
            screen.ShownSprites.Add((rect, entry.Target.Value.Texture));
        }
        foreach (var (sprite, entry) in screen.SpriteTextures.ToList())
        {
            if (entry.ShownAt == _frame) continue;
            // Gone this frame: where it was is drawn again without it.
            if (entry.ShownAt == _frame - 1) MarkChanged(canvas, screenSpace, entry.Rect);
            if (entry.Target is { } target) Raylib.UnloadRenderTexture(target);
            screen.SpriteTextures.Remove(sprite);
        }
    }

    // A texture of the given size in target, made anew (and the old one unloaded) when it had none or another size;
    // true when it was made, and so holds nothing yet.
    private static bool Sized([System.Diagnostics.CodeAnalysis.NotNull] ref RenderTexture2D? target, int width, int height)
    {
        if (target is { } old && old.Texture.Width == width && old.Texture.Height == height) return false;
        if (target is { } stale) Raylib.UnloadRenderTexture(stale);
        target = ColourTarget.Load(width, height);
        return true;
    }

    private void MarkChanged(Canvas canvas, CanvasSpace space, UiRect rect) => _changed.Add((canvas, space.ToScreen(rect)));

    // The whole texture, or only the given areas (whole target pixels), each cleared and drawn within a scissor.
    private void Draw(CanvasPainter painter, DeskScreen screen, RenderTexture2D target, CanvasSpace space, List<Rectangle>? areas)
    {
        Raylib.BeginTextureMode(target);
        if (areas is null)
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            painter.Paint(screen.Scan, space);
        }
        else
        {
            foreach (var area in areas)
            {
                // The clear obeys the scissor, so only this area starts again from transparent.
                Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Raylib.EndScissorMode();
                painter.Paint(screen.Scan, space, area, screen.DrawnItems);
            }
        }
        Raylib.EndTextureMode();
        screen.Drawn = true;
        Redraws++;
    }

    // Whole pixels covering the area, within the texture; null when nothing is left.
    private static Rectangle? Snap(Rectangle area, int width, int height)
    {
        int left = Math.Max(0, (int)MathF.Floor(area.X)), top = Math.Max(0, (int)MathF.Floor(area.Y));
        int right = Math.Min(width, (int)MathF.Ceiling(area.X + area.Width)), bottom = Math.Min(height, (int)MathF.Ceiling(area.Y + area.Height));
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : null;
    }

    /// <summary>Unloads the textures of canvases gone with their scene, and of those not seen for a while; once a
    /// frame.</summary>
    public void EndFrame()
    {
        bool sweep = _frame % 60 == 0;
        _gone.Clear();
        foreach (var (key, screen) in _screens)
        {
            long unseen = _frame - screen.LastSeen;
            // Its canvas destroyed and no new one in its place by the next frame: gone with its scene, else each reload
            // of a level would leave its screens behind.
            bool destroyed = unseen > 1 && screen.Canvas is { } canvas && (canvas.IsDestroyed || canvas.IsMarkedForDestroy);
            if (destroyed || (sweep && unseen > KeepFrames)) _gone.Add(key);
        }
        foreach (string key in _gone)
        {
            Unload(_screens[key]);
            _screens.Remove(key);
        }
        if (sweep)
            foreach (var canvas in _keys.Keys.Where(c => c.IsDestroyed).ToList()) _keys.Remove(canvas);
    }

    public void Dispose()
    {
        foreach (var screen in _screens.Values) Unload(screen);
        _screens.Clear();
    }

    private static void Unload(DeskScreen screen)
    {
        if (screen.Target is { } target) Raylib.UnloadRenderTexture(target);
        foreach (var sprite in screen.SpriteTextures.Values)
            if (sprite.Target is { } texture) Raylib.UnloadRenderTexture(texture);
        screen.SpriteTextures.Clear();
    }

    private sealed class SpriteTexture
    {
        public RenderTexture2D? Target;
        public ulong Content;
        public UiRect Bounds;
        public UiRect Rect;
        public long ShownAt = -2;
    }

    private sealed class DeskScreen
    {
        public CanvasScan Scan { get; } = new();

        public Canvas? Canvas { get; set; }

        public CanvasLook Look { get; set; }

        public float Scale { get; set; } = 1f;

        public RenderTexture2D? Target { get; set; }

        public List<DrawnItem> DrawnItems { get; } = new();

        public Dictionary<MaskStamp, StampCircle> DrawnStamps { get; } = new(ReferenceEqualityComparer.Instance);

        public bool Drawn { get; set; }

        public Dictionary<CanvasSprite, SpriteTexture> SpriteTextures { get; } = new(ReferenceEqualityComparer.Instance);

        public List<(UiRect Rect, Texture2D Texture)> ShownSprites { get; } = new();

        public long LastSeen { get; set; }
    }
}
