using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using Color = DispatchDesk.Platform.Core.Color;
using Image = DispatchDesk.Platform.Ui.Image;
using RaylibColor = Raylib_cs.Color;
using Transform = DispatchDesk.Platform.Core.Transform;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Draws each frame into the raylib window in the engine's draw row: every active screen-space canvas, in sort
/// order, its images and labels in hierarchy order (later drawn is in front), clipped by rect masks. Can save the frame
/// it draws as a PNG.
/// One per window; dispose it before the window closes.</summary>
public sealed class RaylibDrawer : IFrameDrawer, IDisposable
{
    private static readonly RaylibColor ClearColour = new(0, 0, 0, 255);

    private readonly FontBook _fonts;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Rectangle> _clips = new();

    internal RaylibDrawer(FontBook fonts) => _fonts = fonts;

    /// <summary>When set, the next frame drawn is also written to this PNG file, and the property is cleared.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Whether the last capture was written; null before any.</summary>
    public bool? LastCaptureWritten { get; private set; }

    public void DrawFrame(Engine engine)
    {
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(ClearColour);
            _canvases.Clear();
            foreach (var canvas in engine.Scenes.FindActive<Canvas>())
                if (canvas.Enabled && canvas.Mode == CanvasMode.ScreenSpace) _canvases.Add(canvas);
            // A stable sort, so canvases of one sort order keep their creation order.
            foreach (var canvas in _canvases.OrderBy(static c => c.SortOrder)) DrawCanvas(canvas);
            if (CapturePath is { } path)
            {
                CapturePath = null;
                LastCaptureWritten = Capture(path);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public void Dispose() => _fonts.Dispose();

    private void DrawCanvas(Canvas canvas)
    {
        var space = new CanvasSpace(canvas.ScaleFactor, Screen.Height);
        _clips.Clear();
        try
        {
            DrawNode(canvas.Transform, new UiRect(Vector2.Zero, canvas.Size), space, isRoot: true);
        }
        finally
        {
            if (_clips.Count > 0) Raylib.EndScissorMode();
            _clips.Clear();
        }
    }

    private void DrawNode(Transform node, UiRect parentRect, CanvasSpace space, bool isRoot)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        // A nested canvas is drawn on its own, in its own sort order.
        if (!isRoot && obj.GetComponent<Canvas>() is not null) return;
        var rect = !isRoot && node is RectTransform rectTransform ? rectTransform.Layout(parentRect) : parentRect;

        if (obj.GetComponent<Image>() is { Enabled: true } image) DrawImage(image, rect, space);
        if (obj.GetComponent<Label>() is { Enabled: true } label) DrawLabel(label, rect, space);
        bool masks = obj.GetComponent<RectMask>() is { Enabled: true };
        if (masks) PushClip(space.ToScreen(rect));
        for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), rect, space, isRoot: false);
        if (masks) PopClip();
    }

    // A mask inside a mask clips to the overlap of both.
    private void PushClip(Rectangle rect)
    {
        float left = rect.X, top = rect.Y, right = rect.X + rect.Width, bottom = rect.Y + rect.Height;
        if (_clips.Count > 0)
        {
            var outer = _clips[^1];
            left = MathF.Max(left, outer.X);
            top = MathF.Max(top, outer.Y);
            right = MathF.Min(right, outer.X + outer.Width);
            bottom = MathF.Min(bottom, outer.Y + outer.Height);
        }
        var clip = new Rectangle(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
        _clips.Add(clip);
        Scissor(clip);
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(_clips[^1]);
    }

    private static void Scissor(Rectangle clip)
    {
        int left = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(clip.Y);
        int right = (int)MathF.Ceiling(clip.X + clip.Width), bottom = (int)MathF.Ceiling(clip.Y + clip.Height);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static void DrawImage(Image image, UiRect rect, CanvasSpace space)
    {
        var tinted = image.Color * image.Tint;
        float fill = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        // Pictures and mask stamps are drawn by a later renderer; a plain rectangle in their place would mislead.
        if (image.Picture is not null || rect.Size.X <= 0f || rect.Size.Y <= 0f || tinted.A <= 0f || fill <= 0f) return;
        var colour = ToRaylib(tinted);
        if (fill < 1f && image.Fill == FillMethod.Radial)
        {
            DrawFan(RadialFill.Fan(rect, fill), space, colour);
            return;
        }
        if (fill < 1f) rect = rect with { Size = rect.Size with { X = rect.Size.X * fill } };
        var screenRect = space.ToScreen(rect);
        float radius = image.CornerRadius * space.Scale;
        float shorter = MathF.Min(screenRect.Width, screenRect.Height);
        if (radius > 0.5f) Raylib.DrawRectangleRounded(screenRect, MathF.Min(1f, 2f * radius / shorter), 0, colour);
        else Raylib.DrawRectangleRec(screenRect, colour);
    }

    private static void DrawFan(List<Vector2> fan, CanvasSpace space, RaylibColor colour)
    {
        if (fan.Count < 3) return;
        var centre = space.ToScreen(fan[0]);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var a = space.ToScreen(fan[i]);
            var b = space.ToScreen(fan[i + 1]);
            // raylib culls triangles that are not counter-clockwise on screen.
            if (ScreenWinding.IsCounterClockwise(centre, a, b)) Raylib.DrawTriangle(centre, a, b, colour);
            else Raylib.DrawTriangle(centre, b, a, colour);
        }
    }

    private void DrawLabel(Label label, UiRect rect, CanvasSpace space)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f) return;
        float pixelSize = label.FontSize * space.Scale;
        if (pixelSize < 1f) return;
        var (font, spacing) = _fonts.Pick(pixelSize);
        var screenRect = space.ToScreen(rect);
        var colour = ToRaylib(label.Color);
        float Measure(string text) => Raylib.MeasureTextEx(font, text, pixelSize, spacing).X;
        var lines = TextLayout.Place(label.Text, new Vector2(screenRect.X, screenRect.Y), new Vector2(screenRect.Width, screenRect.Height),
            pixelSize, label.Alignment, label.Wrap, Measure);
        foreach (var line in lines) Raylib.DrawTextEx(font, line.Text, line.Position, pixelSize, spacing, colour);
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

    private static RaylibColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
