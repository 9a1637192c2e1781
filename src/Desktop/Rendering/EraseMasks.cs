using System.Numerics;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The erase mask of every image hidden under stamps: a texture over the image's rectangle, white where
/// stamps lie. A stamp is drawn into it once, the first frame it is seen (again only if it moves, adding its new
/// place); when a stamp that was drawn goes away, or the image moves or resizes, the mask is rebuilt from the stamps
/// left. So hundreds of stamps cost a lookup each per frame, not a draw. Masks of images no longer drawn are unloaded
/// after a while. One per drawer.</summary>
internal sealed class EraseMasks : IDisposable
{
    // Frames a mask outlives its image's last drawing, so an image hidden for a moment keeps its mask.
    private const int KeepFrames = 600;

    private readonly Dictionary<Image, Mask> _masks = new(ReferenceEqualityComparer.Instance);
    private readonly List<StampCircle> _toDraw = new();
    private long _frame;

    /// <summary>Stamps drawn into masks since the drawer started; a stamp is counted again only when it moves or a mask
    /// is rebuilt.</summary>
    public long StampsDrawn { get; private set; }

    /// <summary>Brings the image's mask up to date with its canvas's stamps and returns it. <paramref name="rect"/> is
    /// the image's rectangle in canvas units and <paramref name="scale"/> target pixels per canvas unit. Must not be
    /// called while drawing into another texture. With <paramref name="fresh"/> the mask is drawn anew from every
    /// stamp.</summary>
    public Texture2D Prepare(Image image, UiRect rect, float scale, IReadOnlyList<StampCircle> stamps, bool fresh = false)
    {
        var (width, height) = PictureCache.PixelSize(rect.Size * scale);
        if (_masks.TryGetValue(image, out var mask) && (mask.Width != width || mask.Height != height))
        {
            Raylib.UnloadRenderTexture(mask.Target);
            _masks.Remove(image);
            mask = null;
        }
        bool rebuild = fresh;
        if (mask is null)
        {
            mask = new Mask(ColourTarget.Load(width, height), width, height);
            _masks.Add(image, mask);
            rebuild = true;
        }
        mask.LastUsed = _frame;
        rebuild |= mask.Rect != rect;
        mask.Rect = rect;

        _toDraw.Clear();
        int stillThere = 0;
        foreach (var stamp in stamps)
        {
            if (mask.Applied.TryGetValue(stamp.Stamp, out var applied))
            {
                stillThere++;
                if (applied != stamp) _toDraw.Add(stamp);
            }
            else _toDraw.Add(stamp);
        }
        if (stillThere < mask.Applied.Count) rebuild = true;

        if (rebuild)
        {
            mask.Applied.Clear();
            _toDraw.Clear();
            _toDraw.AddRange(stamps);
        }
        if (rebuild || _toDraw.Count > 0) Draw(mask, rebuild);
        return mask.Target.Texture;
    }

    /// <summary>Unloads the masks of images not drawn for a while; once a frame, after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (image, mask) in _masks.Where(m => _frame - m.Value.LastUsed > KeepFrames).ToList())
        {
            Raylib.UnloadRenderTexture(mask.Target);
            _masks.Remove(image);
        }
    }

    public void Dispose()
    {
        foreach (var mask in _masks.Values) Raylib.UnloadRenderTexture(mask.Target);
        _masks.Clear();
    }

    private void Draw(Mask mask, bool clear)
    {
        var scale = new Vector2(mask.Width, mask.Height) / mask.Rect.Size;
        Raylib.BeginTextureMode(mask.Target);
        if (clear) Raylib.ClearBackground(Color.Black);
        Blending.Straight();
        foreach (var stamp in _toDraw)
        {
            // Mask pixels run down from the image's top edge.
            var centre = new Vector2((stamp.Centre.X - mask.Rect.Min.X) * scale.X, (mask.Rect.Max.Y - stamp.Centre.Y) * scale.Y);
            Shapes2D.Ellipse(centre, stamp.Radii * scale, Color.White);
            mask.Applied[stamp.Stamp] = stamp;
            StampsDrawn++;
        }
        Raylib.EndTextureMode();
    }

    private sealed class Mask(RenderTexture2D target, int width, int height)
    {
        public RenderTexture2D Target { get; } = target;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public UiRect Rect { get; set; }

        public long LastUsed { get; set; }

        public Dictionary<MaskStamp, StampCircle> Applied { get; } = new(ReferenceEqualityComparer.Instance);
    }
}
