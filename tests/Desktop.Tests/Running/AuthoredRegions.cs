using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>Checks a screenshot against the scene as authored: the scene is built headlessly at the picture's size,
/// and each opaque image must show its colour where nothing is drawn over it, and each label some pixels of its
/// colour inside its rectangle. Knows nothing of any one scene's layout, so authoring changes do not break it.</summary>
internal static class AuthoredRegions
{
    private const int ImageTolerance = 3;
    private const int TextTolerance = 8;

    // Text over an image hides some samples (an eighth on "Home"); the title band drawn upside down still matches
    // about half of them, so the bar sits between.
    private const double ImageShareRequired = 0.7;

    public static void AssertMatches(PngPicture shot, string scene)
    {
        using var host = new HeadlessHost();
        Screen.Width = shot.Width;
        Screen.Height = shot.Height;
        GameStart.Prepare(host.Scenes);
        host.Start(scene);

        var drawn = new List<(Component Part, Color Colour, Box Box)>();
        var canvases = host.Scenes.FindActive<Canvas>().Where(c => c.Enabled && c.Mode == CanvasMode.ScreenSpace);
        foreach (var canvas in canvases.OrderBy(c => c.SortOrder))
        {
            float scale = canvas.ScaleFactor;
            foreach (var part in canvas.SceneObject.GetComponentsInChildren<Component>())
            {
                if (part is Image { Enabled: true, Picture: null } image)
                    drawn.Add((image, image.Color * image.Tint, Box.Of(image.RectTransform.CanvasRect, scale, shot.Height)));
                else if (part is Label { Enabled: true } label && label.Text.Trim().Length > 0)
                    drawn.Add((label, label.Color, Box.Of(label.RectTransform.CanvasRect, scale, shot.Height)));
            }
        }

        int imagesChecked = 0, labelsChecked = 0;
        for (int i = 0; i < drawn.Count; i++)
        {
            var (part, colour, box) = drawn[i];
            if (part is Image image && colour.A >= 0.999f && image.Picture is null && !image.HiddenUnderStamps &&
                (image.Fill == FillMethod.None || image.FillAmount >= 1f))
            {
                var later = drawn.Skip(i + 1).Where(d => d.Part is Image).Select(d => d.Box.Grown(2)).ToList();
                var samples = box.Shrunk(image.CornerRadius * Scale(image) + 2).Grid(16)
                    .Where(p => p.X >= 0 && p.Y >= 0 && p.X < shot.Width && p.Y < shot.Height && !later.Any(b => b.Contains(p)))
                    .ToList();
                if (samples.Count < 8) continue;
                int matching = samples.Count(p => PngPicture.Near(shot[p.X, p.Y], colour, ImageTolerance));
                Assert.True(matching >= samples.Count * ImageShareRequired,
                    $"image '{part.Name}' should show {colour} over {box}, but only {matching} of {samples.Count} sampled pixels do");
                imagesChecked++;
            }
            else if (part is Label label)
            {
                int hits = box.Pixels(shot.Width, shot.Height).Count(p => PngPicture.Near(shot[p.X, p.Y], colour, TextTolerance));
                // Small text is mostly glyph edges, blended with what is behind, so fewer of its pixels reach its colour.
                int needed = label.FontSize * Scale(label) >= 16f ? 20 : 6;
                Assert.True(hits >= needed,
                    $"label '{label.Name}' (\"{label.Text}\") should draw text of {colour} in {box}, but only {hits} pixels have it");
                labelsChecked++;
            }
        }
        Assert.True(imagesChecked > 0, $"scene '{scene}' has no opaque image to check the picture by");
        Assert.True(labelsChecked + imagesChecked > 1, $"scene '{scene}' has too little to check the picture by");
    }

    private static float Scale(Component part) => part.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    /// <summary>A rectangle in picture pixels, +Y down.</summary>
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public static Box Of(UiRect rect, float scale, int pictureHeight) =>
            new(rect.Min.X * scale, pictureHeight - rect.Max.Y * scale, rect.Max.X * scale, pictureHeight - rect.Min.Y * scale);

        public Box Grown(float by) => new(Left - by, Top - by, Right + by, Bottom + by);

        public Box Shrunk(float by) => Grown(-by);

        public bool Contains((int X, int Y) p) => p.X + 0.5f >= Left && p.X + 0.5f <= Right && p.Y + 0.5f >= Top && p.Y + 0.5f <= Bottom;

        public IEnumerable<(int X, int Y)> Grid(int across)
        {
            if (Right <= Left || Bottom <= Top) yield break;
            for (int i = 0; i < across; i++)
                for (int j = 0; j < across; j++)
                    yield return ((int)(Left + (Right - Left) * (i + 0.5f) / across), (int)(Top + (Bottom - Top) * (j + 0.5f) / across));
        }

        public IEnumerable<(int X, int Y)> Pixels(int width, int height)
        {
            for (int y = Math.Max(0, (int)Top); y < Math.Min(height, (int)MathF.Ceiling(Bottom)); y++)
                for (int x = Math.Max(0, (int)Left); x < Math.Min(width, (int)MathF.Ceiling(Right)); x++)
                    yield return (x, y);
        }

        public override string ToString() => $"pixels ({Left:0},{Top:0})–({Right:0},{Bottom:0})";
    }
}
