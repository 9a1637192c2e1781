using System.Numerics;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Pictures rasterized into textures, one per look and pixel size (pictures that show the same share one),
/// drawn once and reused for as long as they are shown. Each is drawn at twice its size where that fits and shrunk by the GPU's filter when shown, which
/// smooths its edges. Textures hold premultiplied colour with the picture's own colours, and no depth; the image's
/// colour tints them when drawn. A picture not shown for <see cref="IdleFrames"/> frames is unloaded (a level's map
/// once the next level is loaded), and the least recently used past a memory budget. One per drawer.</summary>
internal sealed class PictureCache : IDisposable
{
    public const int MaxSide = 2048;

    // What the textures may hold together.
    private const long ByteBudget = 128L * 1024 * 1024;

    /// <summary>Ten seconds at 60 frames a second: a picture switched off for a moment is not drawn again.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<PictureKey, RenderTexture2D> _entries = new();
    private readonly TextureLedger<PictureKey> _ledger = new(ByteBudget, IdleFrames);

    /// <summary>Bytes the kept pictures hold.</summary>
    public long Bytes => _ledger.Bytes;

    /// <summary>The texture for <paramref name="picture"/> shown over <paramref name="width"/>×<paramref name="height"/>
    /// target pixels, rasterizing it first if needed. Must not be called while drawing into another texture.</summary>
    public Texture2D Prepare(Picture picture, int width, int height)
    {
        var key = new PictureKey(picture, width, height);
        if (!_entries.TryGetValue(key, out var target))
        {
            target = Rasterize(picture, width, height);
            _entries.Add(key, target);
            _ledger.Add(key, ColourTarget.Bytes(target));
            Unload(_ledger.OverBudget(keep: key));
        }
        else _ledger.Use(key);
        return target.Texture;
    }

    /// <summary>Unloads the pictures left unused too long; once a frame, after drawing.</summary>
    public void EndFrame() => Unload(_ledger.EndFrame());

    /// <summary>The texture prepared earlier this frame, if any.</summary>
    public Texture2D? Find(Picture picture, int width, int height) =>
        _entries.TryGetValue(new PictureKey(picture, width, height), out var target) ? target.Texture : null;

    public void Dispose()
    {
        foreach (var target in _entries.Values) Raylib.UnloadRenderTexture(target);
        _entries.Clear();
        _ledger.Clear();
    }

    /// <summary>The pixel size an image's picture is drawn at, within what a texture may be.</summary>
    public static (int Width, int Height) PixelSize(Vector2 size) =>
        (Math.Clamp((int)MathF.Round(size.X), 1, MaxSide), Math.Clamp((int)MathF.Round(size.Y), 1, MaxSide));

    internal static RenderTexture2D Rasterize(Picture picture, int width, int height)
    {
        int supersample = Math.Max(width, height) * 2 <= MaxSide ? 2 : 1;
        var target = ColourTarget.Load(width * supersample, height * supersample);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RaylibColor(0, 0, 0, 0));
        Blending.Straight();
        var scale = new Vector2(width * supersample, height * supersample) / picture.Size;
        // Strokes and radii scale with the picture's mean stretch, so a picture shown a little out of its aspect keeps its look.
        float lengthScale = MathF.Sqrt(scale.X * scale.Y);
        float pixelHeight = height * supersample;
        Vector2 ToPixels(Vector2 p) => new(p.X * scale.X, pixelHeight - p.Y * scale.Y);
        foreach (var shape in picture.Shapes)
        {
            var colour = RaylibColors.From(shape.Color);
            switch (shape)
            {
                case PictureShape.Disc disc:
                    Shapes2D.Ellipse(ToPixels(disc.Center), disc.Radius * scale, colour);
                    break;
                case PictureShape.Ring ring:
                    Shapes2D.Band(ToPixels(ring.Center), (ring.Radius - ring.Width / 2f) * scale, (ring.Radius + ring.Width / 2f) * scale, colour);
                    break;
                case PictureShape.Polyline line:
                    Shapes2D.Polyline(line.Points.Select(ToPixels).ToArray(), line.Width * lengthScale, colour);
                    break;
                case PictureShape.Polygon polygon:
                    Shapes2D.Polygon(polygon.Points.Select(ToPixels).ToArray(), colour);
                    break;
                case PictureShape.Box box:
                    var topLeft = ToPixels(box.Min + box.Size with { X = 0f });
                    var size = box.Size * scale;
                    Shapes2D.Rounded(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y), box.CornerRadius * lengthScale, colour);
                    break;
            }
        }
        Raylib.EndTextureMode();
        return target;
    }

    private void Unload(IReadOnlyList<PictureKey> keys)
    {
        foreach (var key in keys)
            if (_entries.Remove(key, out var target)) Raylib.UnloadRenderTexture(target);
    }
}
