using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>Where a scene's desk screens (world-space canvases) are seen in a screenshot, worked out by building the
/// scene headlessly at the picture's size and asking the UI's own canvas-to-screen mapping, and what each should show
/// at points well inside its flat, opaque panels. Knows nothing of any one scene's layout.</summary>
internal static class DeskScreenRegions
{
    /// <summary>A screen's outline in picture pixels (+Y down), the pixels sampled inside it, and the colour expected at
    /// those that lie well inside a flat panel (null elsewhere: text, pictures, edges).</summary>
    public sealed record Region(string Name, List<Vector2> Outline, List<(int X, int Y, Color? Expected)> Samples);

    // Canvas units kept clear of every edge: the screen is seen shrunk and filtered, so edges blend.
    private const float EdgeClearance = 10f;

    // Pixels around another screen's outline that its monitor's frame may cover.
    private const float OverlapMargin = 12f;

    /// <summary>The screens of <paramref name="scene"/> after <paramref name="frames"/> frames, with the store in
    /// <paramref name="dataFolder"/> as the program found it.</summary>
    public static List<Region> Find(string scene, string dataFolder, int width, int height, int frames)
    {
        using var host = new HeadlessHost(dataFolder);
        Screen.Width = width;
        Screen.Height = height;
        GameStart.Prepare(host.Scenes);
        host.Start(scene);
        host.Step(frames - 1);

        var regions = new List<Region>();
        foreach (var canvas in host.Scenes.FindActive<Canvas>())
        {
            if (!canvas.IsLive || canvas.Mode != CanvasMode.WorldSpace || canvas.Transform.Parent?.GetComponentInParent<Canvas>() is not null) continue;
            var rect = (RectTransform)canvas.Transform;
            var size = canvas.WorldSize;
            var outline = new List<Vector2>();
            foreach (var corner in new[] { Vector2.Zero, new Vector2(size.X, 0f), size, new Vector2(0f, size.Y) })
                if (EventSystem.CanvasToScreen(rect, corner) is { } pixel) outline.Add(TopDown(pixel, height));
            if (outline.Count < 4) continue;

            var scan = new CanvasScan();
            scan.Run(canvas);
            var samples = new List<(int, int, Color?)>();
            for (int i = 1; i < 40; i++)
                for (int j = 1; j < 25; j++)
                {
                    var point = size * new Vector2(i / 40f, j / 25f);
                    var expected = ExpectedAt(scan, point);
                    if (EventSystem.CanvasToScreen(rect, point) is not { } seen) continue;
                    var p = TopDown(seen, height);
                    if (p.X >= 0f && p.Y >= 0f && p.X < width && p.Y < height) samples.Add(((int)p.X, (int)p.Y, expected));
                }
            if (samples.Count >= 40) regions.Add(new Region(canvas.Name, outline, samples));
        }
        // Where two screens overlap on the picture one hides the other, with its monitor's frame a little beyond it.
        foreach (var region in regions)
            region.Samples.RemoveAll(p => regions.Any(other => other != region && Contains(other, new Vector2(p.X + 0.5f, p.Y + 0.5f), OverlapMargin)));
        return regions.Where(r => r.Samples.Count >= 40).ToList();
    }

    /// <summary>Whether a pixel lies inside the screen's outline, or within <paramref name="margin"/> pixels of it.</summary>
    public static bool Contains(Region region, Vector2 pixel, float margin = 0f) => Contains(region.Outline, pixel, margin);

    // The outline is convex: inside means no farther than the margin outside any edge, each edge taken the same way round.
    private static bool Contains(List<Vector2> outline, Vector2 pixel, float margin)
    {
        float turning = 0f;
        for (int i = 0; i < outline.Count; i++) turning += Cross(outline[(i + 1) % outline.Count] - outline[i], outline[(i + 2) % outline.Count] - outline[i]);
        float sign = MathF.Sign(turning);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var edge = outline[(i + 1) % outline.Count] - a;
            float length = edge.Length();
            if (length < 1e-3f) continue;
            if (sign * Cross(edge, pixel - a) / length < -margin) return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 TopDown(Vector2 pixel, int height) => new(pixel.X, height - pixel.Y);

    // The colour of the front-most part at a canvas point, when that is a flat opaque panel and the point is well away
    // from the edges of everything drawn there; null otherwise.
    private static Color? ExpectedAt(CanvasScan scan, Vector2 point)
    {
        Color? expected = null;
        foreach (var item in scan.Items)
        {
            if (item.Kind is CanvasItemKind.BeginClip or CanvasItemKind.EndClip) continue;
            var grown = new UiRect(item.Rect.Min - new Vector2(EdgeClearance), item.Rect.Size + new Vector2(2f * EdgeClearance));
            if (!grown.Contains(point)) continue;
            var inner = new UiRect(item.Rect.Min + new Vector2(EdgeClearance), item.Rect.Size - new Vector2(2f * EdgeClearance));
            bool flat = item.Part is Image { Picture: null, HiddenUnderStamps: false } image &&
                        (image.Fill == FillMethod.None || image.FillAmount >= 1f) && (image.Color * image.Tint).A >= 0.999f &&
                        image.CornerRadius <= EdgeClearance;
            if (!flat || !inner.Contains(point)) return null; // text, pictures, see-through parts and edges are skipped
            var panel = (Image)item.Part!;
            expected = panel.Color * panel.Tint;
        }
        return expected;
    }
}
