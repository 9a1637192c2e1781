using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Draws each frame into the raylib window in the engine's draw row. First the desk screens (world-space
/// canvases) are scanned and redrawn into their textures where they changed; then the window is cleared to the
/// main camera's background and the 3D scene is drawn from that camera with the screens on their monitors; then every
/// screen-space canvas goes on top, in sort order. Without a main camera only the overlay is drawn, on black. Can save
/// the frame it draws as a PNG.
/// One per window; made after the window opens and disposed before it closes.</summary>
public sealed class RaylibDrawer : IFrameDrawer, IDisposable
{
    private static readonly RaylibColor NoCameraColour = new(0, 0, 0, 255);

    private readonly FontBook _fonts;
    private readonly CanvasPainter _painter;
    private readonly SceneRenderer _scene = new();
    private readonly WorldCanvases _screens = new();
    private readonly List<Canvas> _overlay = new();
    private readonly List<Canvas> _world = new();
    private readonly List<CanvasScan> _overlayScans = new();
    private bool _disposed;
    private readonly FrameKeeper _keeper = new();
    private ulong _lastOverlay;
    private int _overlayStill;
    private bool _baked;

    // Frames the overlay must stay as it is before it is kept in the picture: half a second.
    private const int OverlaySettleFrames = 30;
    private RenderTexture2D? _sceneTarget;

    // The scene signature the kept 3D picture shows; null when it shows nothing to keep (the last frame went straight
    // to the window).
    private ulong? _lastScene;
    private readonly ViewMotion _motion = new();
    private readonly List<ShownScreen> _lastScreens = new();
    private readonly List<CanvasLook> _overlayLooks = new();
    private readonly List<Rectangle> _areas = new();

    private RaylibDrawer(FontBook fonts)
    {
        _fonts = fonts;
        _painter = new CanvasPainter(fonts);
        Text = new FontMeasurer(fonts);
        Blending.Init();
    }

    /// <summary>The environment variable that, set to 0, turns picture-keeping off (see <see cref="KeepPictures"/>).</summary>
    public const string KeepPicturesVariable = "DISPATCH_DESK_KEEP_PICTURES";

    /// <summary>A drawer for the open window, with text in the system's sans font (raylib's own when none is found).
    /// Picture-keeping is on unless <see cref="KeepPicturesVariable"/> is 0.</summary>
    public static RaylibDrawer Create() =>
        new(FontBook.Load(FontLookup.FindSans())) { KeepPictures = Environment.GetEnvironmentVariable(KeepPicturesVariable) != "0" };

    /// <summary>Whether what was drawn before is kept and reused: frames that would show the same picture skipped, the
    /// 3D picture and a settled overlay kept in a texture and drawn again only where a screen changed, desk screens
    /// and their sprites drawn again only where they changed, stamps added to erase masks one by one. When false,
    /// every frame is drawn whole from the frame's looks, which is what a kept frame must equal.</summary>
    public bool KeepPictures
    {
        get => _keep;
        set => _painter.KeepMasks = _keep = value;
    }

    private bool _keep = true;

    /// <summary>When set, the next frame drawn is also written to this PNG file, and the property is cleared.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Measures text with the fonts labels are drawn with; for as long as the drawer lives.</summary>
    public ITextMeasurer Text { get; }

    /// <summary>Called while a drawn frame is still in the window's back buffer, before it is shown, so a picture
    /// check can read it without asking for the frame to be drawn (which a <see cref="CapturePath"/> does).</summary>
    public Action? WhileShown { get; set; }

    /// <summary>Whether the last capture was written; null before any.</summary>
    public bool? LastCaptureWritten { get; private set; }

    /// <summary>Desk screen textures redrawn, whole or in part, since the drawer was made.</summary>
    public long ScreenRedraws => _screens.Redraws;

    /// <summary>Of <see cref="ScreenRedraws"/>, those that drew only where something changed.</summary>
    public long PartialScreenRedraws => _screens.PartialRedraws;

    /// <summary>Whether the last frame was drawn and shown; false when nothing in it had changed, so the window kept the
    /// one before.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Shapes drawn in the last frame.</summary>
    public int ShapesDrawn => _scene.ShapesDrawn;

    /// <summary>Mask stamps drawn into erase masks since the drawer was made.</summary>
    public long StampsDrawn => _painter.Masks.StampsDrawn;

    public void DrawFrame(Engine engine)
    {
        var camera = Camera.Main;
        SortCanvases(engine, camera is not null);
        ViewLook? view = camera is null ? null : ViewLook.Of(camera, Lighting.Current);

        // Textures are brought up to date before the window's own drawing starts.
        _screens.Prepare(_world, _painter);
        PrepareOverlay();
        var shown = _screens.Redraw(_painter, canvas => view is { } eye && SceneRenderer.Sees(eye, canvas),
            (canvas, width, height) => view is { } eye ? SceneRenderer.PixelsPerTexel(eye, canvas, width, height) : float.PositiveInfinity, _keep);
        ulong scene = view is { } seen ? _scene.Prepare(seen, engine.Scenes.FindActive<Shape>()) : 0UL;
        // A view that moved since the last frame is drawn with the cheaper filter, and the first still frame after it
        // again with the full one.
        scene = _motion.Next(view is { } moved ? MotionOf(moved) : null, scene);
        bool moving = _motion.Moving;

        var picture = new Signature();
        picture.Add(Screen.Width);
        picture.Add(Screen.Height);
        picture.Add(camera is not null);
        picture.Add(scene);
        picture.Add(_screens.Redraws);
        picture.Add(shown.Count);
        foreach (var screen in shown)
        {
            picture.Add(screen.Canvas.GetHashCode());
            screen.Look.AddTo(ref picture);
            picture.Add((int)screen.Texture.Id);
        }
        var overlay = new Signature();
        overlay.Add(_overlay.Count);
        for (int i = 0; i < _overlay.Count; i++)
        {
            overlay.Add(_overlayScans[i].Signature);
            _overlayLooks[i].AddTo(ref overlay);
        }
        picture.Add(overlay.Value);
        // A sprite moved or a screen changed in part: the frame shows it.
        if (!_keeper.MustDraw(picture.Value, asked: !_keep || CapturePath is not null || _screens.Changed.Count > 0))
        {
            LastFrameDrawn = false;
            _painter.EndFrame();
            _screens.EndFrame();
            return;
        }

        // An overlay that has stayed as it is goes into the kept picture, so a still frame costs no overlay drawing;
        // one that changes (a banner being typed) is drawn over the copy each frame until it settles.
        _overlayStill = overlay.Value == _lastOverlay ? _overlayStill + 1 : 0;
        _lastOverlay = overlay.Value;
        bool bake = _keep && view is not null && _overlayStill >= OverlaySettleFrames;
        // While the view moves every frame is drawn whole, so it goes straight to the window, sparing the copy; with
        // pictures kept or not, so that both draw a moving frame alike.
        bool direct = view is not null && moving;
        if (direct) _lastScene = null;
        else if (view is { } eye) DrawScene(eye, shown, scene, bake);
        LastFrameDrawn = true;
        Raylib.BeginDrawing();
        try
        {
            if (view is not { } sees) Raylib.ClearBackground(NoCameraColour);
            else if (direct)
            {
                Raylib.ClearBackground(Background(sees));
                _scene.Draw(sees, shown, _screens.SpritesOf, moving);
            }
            else CopyToWindow(_sceneTarget!.Value);
            if (!bake || direct) PaintOverlay(only: null);
            WhileShown?.Invoke();

            if (CapturePath is { } path)
            {
                CapturePath = null;
                LastCaptureWritten = Capture(path);
            }
        }
        finally
        {
            Raylib.EndDrawing();
            _painter.EndFrame();
            _screens.EndFrame();
        }
    }

    // The 3D picture is kept in a texture of its own: drawn whole when the view or a shape changed, else only where a
    // desk screen's texture changed (a vehicle crossing the map, a line being typed), so a still office costs a copy.
    private void DrawScene(ViewLook view, IReadOnlyList<ShownScreen> shown, ulong scene, bool bake)
    {
        int width = Math.Max(1, Screen.Width), height = Math.Max(1, Screen.Height);
        bool whole = !_keep || _lastScene != scene || _sceneTarget is not { } kept || kept.Texture.Width != width ||
                     kept.Texture.Height != height || !SameScreens(shown) || bake != _baked;
        _baked = bake;
        if (_sceneTarget is { } old && (old.Texture.Width != width || old.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(old);
            _sceneTarget = null;
        }
        _sceneTarget ??= Raylib.LoadRenderTexture(width, height);
        _lastScene = scene;
        _lastScreens.Clear();
        _lastScreens.AddRange(shown);

        _areas.Clear();
        if (!whole)
        {
            foreach (var (canvas, texels) in _screens.Changed)
            {
                var screen = shown.First(s => ReferenceEquals(s.Canvas, canvas));
                if (SceneRenderer.WindowArea(view, screen.Look, screen.Texture, texels) is not { } area)
                {
                    whole = true;
                    break;
                }
                if (area.Width > 0 && area.Height > 0) _areas.Add(area);
            }
        }
        var background = Background(view);
        Raylib.BeginTextureMode(_sceneTarget.Value);
        if (whole)
        {
            Raylib.ClearBackground(background);
            _scene.Draw(view, shown, _screens.SpritesOf, moving: false);
            if (bake) PaintOverlay(only: null);
        }
        else if (_areas.Count > 0)
        {
            // One area around them all: the 3D pass costs its setup each time, and most frames change one place.
            var all = _areas[0];
            foreach (var area in _areas) all = Union(all, area);
            Raylib.BeginScissorMode((int)all.X, (int)all.Y, (int)all.Width, (int)all.Height);
            Raylib.ClearBackground(background);
            _scene.Draw(view, shown, _screens.SpritesOf, moving: false);
            Raylib.EndScissorMode();
            if (bake) PaintOverlay(only: all);
        }
        Raylib.EndTextureMode();
    }

    private static RaylibColor Background(ViewLook view) => RaylibColors.From(view.Background with { A = 1f });

    // Where the camera stands and how it sees: what moves the whole 3D picture.
    private static ulong MotionOf(ViewLook view)
    {
        var motion = new Signature();
        motion.Add(view.Eye);
        motion.Add(view.Rotation);
        motion.Add(view.VerticalFieldOfView);
        motion.Add(view.Aspect);
        return motion.Value;
    }

    // A straight copy of rows, which both framebuffers store bottom-up; far cheaper than drawing the texture on a
    // software rasterizer.
    private static void CopyToWindow(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int width = target.Texture.Width, height = target.Texture.Height;
        NativeRlgl.rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(BothFramebuffers, 0);
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, BothFramebuffers = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // Each overlay canvas in sort order; with only, what lies in that window area and nothing outside it.
    private void PaintOverlay(Rectangle? only)
    {
        for (int i = 0; i < _overlay.Count; i++)
        {
            var space = new CanvasSpace(_overlayLooks[i].ScaleFactor, Screen.Height);
            if (only is null) _painter.Paint(_overlayScans[i], space);
            else _painter.Paint(_overlayScans[i], space, only, _overlayScans[i].Items.Select(item => ReachOf(item, space)).ToList());
        }
        Blending.Straight();
    }

    private DrawnItem ReachOf(CanvasItem item, CanvasSpace space) =>
        new(item.Kind, item.Part, item.State, _painter.Reach(item, space));

    // The same screens standing where they stood, showing the same textures.
    private bool SameScreens(IReadOnlyList<ShownScreen> shown)
    {
        if (shown.Count != _lastScreens.Count) return false;
        for (int i = 0; i < shown.Count; i++)
            if (!ReferenceEquals(shown[i].Canvas, _lastScreens[i].Canvas) || shown[i].Look != _lastScreens[i].Look ||
                shown[i].Texture.Id != _lastScreens[i].Texture.Id) return false;
        return true;
    }

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        float left = MathF.Min(a.X, b.X), top = MathF.Min(a.Y, b.Y);
        return new Rectangle(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_sceneTarget is { } target) Raylib.UnloadRenderTexture(target);
        _screens.Dispose();
        _scene.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
    }

    private void SortCanvases(Engine engine, bool hasCamera)
    {
        _overlay.Clear();
        _world.Clear();
        foreach (var canvas in engine.Scenes.FindActive<Canvas>())
        {
            if (!canvas.Enabled) continue;
            if (canvas.Mode == CanvasMode.ScreenSpace) _overlay.Add(canvas);
            // A desk screen is only seen through the camera, and only as a canvas of its own.
            else if (hasCamera && canvas.Transform.Parent?.GetComponentInParent<Canvas>() is null) _world.Add(canvas);
        }
        // A stable sort, so canvases of one sort order keep their creation order.
        var sorted = _overlay.OrderBy(static c => c.SortOrder).ToList();
        _overlay.Clear();
        _overlay.AddRange(sorted);
    }

    private void PrepareOverlay()
    {
        while (_overlayScans.Count < _overlay.Count) _overlayScans.Add(new CanvasScan());
        _overlayLooks.Clear();
        for (int i = 0; i < _overlay.Count; i++)
        {
            _overlayLooks.Add(CanvasLook.Of(_overlay[i]));
            _overlayScans[i].Run(_overlay[i]);
            _painter.Prepare(_overlayScans[i], _overlayLooks[i].ScaleFactor, Screen.Height);
        }
    }

    private static bool Capture(string path)
    {
        // Read back what is drawn so far, before EndDrawing swaps buffers and leaves the back buffer undefined.
        Rlgl.DrawRenderBatchActive();
        var picture = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return Raylib.ExportImage(picture, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot '{path}': {ex.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }
    }
}
