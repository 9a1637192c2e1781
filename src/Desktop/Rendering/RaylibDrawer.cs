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

    private RaylibDrawer(FontBook fonts)
    {
        _fonts = fonts;
        _painter = new CanvasPainter(fonts);
        Blending.Init();
    }

    /// <summary>A drawer for the open window, with text in the system's sans font (raylib's own when none is found).</summary>
    public static RaylibDrawer Create() => new(FontBook.Load(FontLookup.FindSans()));

    /// <summary>When set, the next frame drawn is also written to this PNG file, and the property is cleared.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Whether the last capture was written; null before any.</summary>
    public bool? LastCaptureWritten { get; private set; }

    /// <summary>Desk screen textures redrawn, whole or in part, since the drawer was made.</summary>
    public long ScreenRedraws => _screens.Redraws;

    /// <summary>Of <see cref="ScreenRedraws"/>, those that drew only where something changed.</summary>
    public long PartialScreenRedraws => _screens.PartialRedraws;

    /// <summary>Shapes drawn in the last frame.</summary>
    public int ShapesDrawn => _scene.ShapesDrawn;

    /// <summary>Mask stamps drawn into erase masks since the drawer was made.</summary>
    public long StampsDrawn => _painter.Masks.StampsDrawn;

    public void DrawFrame(Engine engine)
    {
        var camera = Camera.Main;
        SortCanvases(engine, camera is not null);

        Raylib.BeginDrawing();
        try
        {
            // Drawing into textures must be done before the window's own drawing starts.
            _screens.Prepare(_world, _painter);
            PrepareOverlay();
            var shown = _screens.Redraw(_painter);

            Raylib.ClearBackground(camera is null ? NoCameraColour : RaylibColors.From(camera.Background with { A = 1f }));
            if (camera is not null) _scene.Draw(camera, engine.Scenes.FindActive<Shape>(), shown);
            for (int i = 0; i < _overlay.Count; i++)
                _painter.Paint(_overlayScans[i], new CanvasSpace(_overlay[i].ScaleFactor, Screen.Height));
            Blending.Straight();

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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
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
        for (int i = 0; i < _overlay.Count; i++)
        {
            _overlayScans[i].Run(_overlay[i]);
            _painter.Prepare(_overlayScans[i], _overlay[i].ScaleFactor);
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
