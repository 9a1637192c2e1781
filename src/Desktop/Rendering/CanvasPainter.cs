using System.Numerics;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using Color = DispatchDesk.Platform.Core.Color;
using Image = DispatchDesk.Platform.Ui.Image;
using RaylibColor = Raylib_cs.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Draws a scanned canvas into whatever is being drawn to (the window or a desk screen's texture): images as
/// rounded panels, partial fills or pictures, labels in the system font with their outlines, rect masks as scissor
/// clips, and images hidden under stamps through their erase masks. Pictures, masks and outlined labels are brought up
/// to date first, while no texture is being drawn into. One per drawer.</summary>
internal sealed class CanvasPainter : IDisposable
{
    private readonly FontBook _fonts;
    private readonly PictureCache _pictures = new();
    private readonly EraseMasks _masks = new();
    private readonly ShaderProgram? _masked;
    private readonly List<Rectangle> _clips = new();
    private readonly Dictionary<Image, Texture2D> _preparedMasks = new(ReferenceEqualityComparer.Instance);
    private readonly BakedLabels<BakedLabel> _labels;
    private float _outlineRadius;
    private List<Vector2> _outlineOffsets = new();

    public CanvasPainter(FontBook fonts)
    {
        _fonts = fonts;
        _labels = new BakedLabels<BakedLabel>(Bake, static baked => ColourTarget.Bytes(baked.Target),
            static baked => Raylib.UnloadRenderTexture(baked.Target));
        _masked = ShaderProgram.Load("erase mask", ShaderCode.BatchVertex, ShaderCode.MaskedFragment);
    }

    public EraseMasks Masks => _masks;

    /// <summary>False to draw every erase mask anew each frame instead of adding the new stamps to it.</summary>
    public bool KeepMasks { get; set; } = true;

    /// <summary>Rasterizes the canvas's pictures and updates its erase masks at <paramref name="scale"/> target pixels
    /// per canvas unit, and with the height of what it is painted into, bakes its outlined labels (without, they are
    /// drawn copy by copy). Call for every canvas before any is painted, outside any texture mode.</summary>
    public void Prepare(CanvasScan scan, float scale, float? targetHeight = null)
    {
        foreach (var item in scan.Items)
        {
            if (item.Kind == CanvasItemKind.Label && targetHeight is { } pixelsHigh && OutlinedKey.Outlined(item.Label) &&
                item.Label.FontSize * scale >= 1f)
                _labels.Prepare(OutlinedKey.Of(item.Label, new CanvasSpace(scale, pixelsHigh).ToScreen(item.Rect), scale));
            if (item.Kind != CanvasItemKind.Image || !item.Image.IsVisible(item.Rect)) continue;
            if (item.Image.Picture is { } picture)
            {
                var (width, height) = PictureCache.PixelSize(item.Rect.Size * scale);
                _pictures.Prepare(picture, width, height);
            }
            if (item.Image.HiddenUnderStamps && _masked is not null && item.Part is Image image)
                _preparedMasks[image] = _masks.Prepare(image, item.Rect, scale, scan.Stamps, fresh: !KeepMasks);
        }
    }

    /// <summary>Draws the scanned canvas in <paramref name="space"/>, whose origin is the bottom-left of the target;
    /// with <paramref name="only"/>, nothing outside that rectangle (target pixels, +Y down) is touched, and with
    /// <paramref name="reaches"/> (the area each item paints, in scan order) items that paint nothing in it are
    /// not drawn at all.</summary>
    public void Paint(CanvasScan scan, CanvasSpace space, Rectangle? only = null, IReadOnlyList<DrawnItem>? reaches = null)
    {
        Blending.Straight();
        _clips.Clear();
        try
        {
            if (only is { } region) PushClip(region);
            var items = scan.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (only is { } area && reaches is not null && item.Kind is CanvasItemKind.Image or CanvasItemKind.Label &&
                    !Overlaps(space.ToScreen(reaches[i].Reach), area)) continue;
                switch (item.Kind)
                {
                    case CanvasItemKind.Image:
                        DrawImage(item.Image, item.Part as Image, item.Rect, space);
                        break;
                    case CanvasItemKind.Label:
                        DrawLabel(item.Label, item.Rect, space);
                        break;
                    case CanvasItemKind.BeginClip:
                        PushClip(space.ToScreen(item.Rect));
                        break;
                    case CanvasItemKind.EndClip:
                        PopClip();
                        break;
                }
            }
        }
        finally
        {
            if (_clips.Count > 0) Raylib.EndScissorMode();
            _clips.Clear();
        }
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The area an item paints, in canvas units: its rectangle, and for a label wherever its text reaches.</summary>
    public UiRect Reach(CanvasItem item, CanvasSpace space)
    {
        var label = item.Label;
        if (item.Kind != CanvasItemKind.Label || string.IsNullOrEmpty(label.Text)) return item.Rect;
        float pixelSize = label.FontSize * space.Scale;
        if (pixelSize < 1f) return item.Rect;
        var (font, spacing) = _fonts.Pick(pixelSize);
        var box = space.ToScreen(item.Rect);
        float Measure(string text) => Raylib.MeasureTextEx(font, text, pixelSize, spacing).X;
        float outline = TextLayout.OutlinePixels(label.OutlineWidth, label.OutlineColour.A, space.Scale, pixelSize);
        var reach = item.Rect;
        foreach (var line in Lines(label, box, pixelSize, Measure))
        {
            var (min, size) = TextLayout.Ink(line, Measure(line.Text), pixelSize, outline);
            if (label.Vertical) (min, size) = TextLayout.TurnUp(min, size, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height));
            reach = CanvasDamage.Union(reach, new UiRect(new Vector2(min.X, space.ScreenHeight - (min.Y + size.Y)) / space.Scale, size / space.Scale));
        }
        return reach;
    }

    /// <summary>Once a frame, after every canvas is drawn.</summary>
    public void EndFrame()
    {
        _preparedMasks.Clear();
        _masks.EndFrame();
        _pictures.EndFrame();
        _labels.EndFrame();
    }

    public void Dispose()
    {
        _labels.Dispose();
        _pictures.Dispose();
        _masks.Dispose();
        _masked?.Dispose();
    }

    // The component is only the key of its erase mask.
    private void DrawImage(ImageLook image, Image? part, UiRect rect, CanvasSpace space)
    {
        if (!image.IsVisible(rect)) return;
        var tinted = image.Colour;
        var picture = image.Picture;
        Texture2D? pictureTexture = null;
        if (picture is not null)
        {
            var (width, height) = PictureCache.PixelSize(rect.Size * space.Scale);
            if ((pictureTexture = _pictures.Find(picture, width, height)) is null) return;
        }
        Texture2D? mask = image.HiddenUnderStamps && part is not null && _preparedMasks.TryGetValue(part, out var prepared) ? prepared : null;
        // The blend mode is set first: changing it flushes raylib's batch, which also forgets the mask's texture unit.
        if (pictureTexture is not null) Blending.Premultiplied();
        if (mask is { } erase) BeginMasked(erase, rect, space, premultiplied: pictureTexture is not null);
        if (pictureTexture is { } texture) DrawPicture(texture, image, rect, space, tinted);
        else DrawPlain(image, rect, space, tinted);
        if (mask is not null) Raylib.EndShaderMode();
        Blending.Straight();
    }

    private void BeginMasked(Texture2D mask, UiRect rect, CanvasSpace space, bool premultiplied)
    {
        var program = _masked!;
        Raylib.BeginShaderMode(program.Shader);
        program.Use();
        Raylib.SetShaderValueTexture(program.Shader, program["eraseMask"], mask);
        var min = rect.Min * space.Scale;
        var size = rect.Size * space.Scale;
        program.Set("maskRect", new Vector4(min.X, min.Y, size.X, size.Y));
        program.Set("premultiplied", premultiplied ? 1 : 0);
    }

    private static void DrawPicture(Texture2D texture, ImageLook image, UiRect rect, CanvasSpace space, Color tinted)
    {
        float share = image.Fill == FillMethod.Horizontal ? image.FillAmount : 1f;
        var dest = space.ToScreen(rect);
        // A render texture's rows run bottom-up, hence the negative source height.
        var source = new Rectangle(0f, 0f, texture.Width * share, -texture.Height);
        dest.Width *= share;
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Blending.PremultipliedTint(RaylibColors.From(tinted)));
    }

    private static void DrawPlain(ImageLook image, UiRect rect, CanvasSpace space, Color tinted)
    {
        var colour = RaylibColors.From(tinted);
        float fill = image.FillAmount;
        if (fill < 1f && image.Fill == FillMethod.Radial)
        {
            DrawFan(RadialFill.Fan(rect, fill), space, colour);
            return;
        }
        if (fill < 1f) rect = rect with { Size = rect.Size with { X = rect.Size.X * fill } };
        Shapes2D.Rounded(space.ToScreen(rect), image.CornerRadius * space.Scale, colour);
    }

    private static void DrawFan(List<Vector2> fan, CanvasSpace space, RaylibColor colour)
    {
        if (fan.Count < 3) return;
        var centre = space.ToScreen(fan[0]);
        for (int i = 1; i + 1 < fan.Count; i++) Shapes2D.Triangle(centre, space.ToScreen(fan[i]), space.ToScreen(fan[i + 1]), colour);
    }

    private void DrawLabel(LabelLook label, UiRect rect, CanvasSpace space)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Colour.A <= 0f) return;
        if (label.FontSize * space.Scale < 1f) return;
        var box = space.ToScreen(rect);
        if (OutlinedKey.Outlined(label) && _labels.Find(OutlinedKey.Of(label, box, space.Scale)) is { } baked)
        {
            DrawBaked(baked, OutlinedKey.Corner(box));
            return;
        }
        DrawText(Layout(label, box, space.Scale), label, box);
    }

    // Where the letters go and how big, with the font and outline they are drawn in.
    private readonly record struct TextPlan(Font Font, float Spacing, float PixelSize, float Outline, List<TextLine> Lines);

    private TextPlan Layout(LabelLook label, Rectangle box, float scale)
    {
        float pixelSize = label.FontSize * scale;
        var (font, spacing) = _fonts.Pick(pixelSize);
        float Measure(string text) => Raylib.MeasureTextEx(font, text, pixelSize, spacing).X;
        var lines = Lines(label, box, pixelSize, Measure);
        // Smaller by a pixel at a time until the text fits its box's height, or the smallest it may be.
        float smallest = label.MinFontSize * scale;
        float height = label.Vertical ? box.Width : box.Height;
        while (smallest > 0f && pixelSize - 1f >= smallest && TextLayout.BlockHeight(lines.Count, pixelSize) > height)
        {
            pixelSize -= 1f;
            (font, spacing) = _fonts.Pick(pixelSize);
            lines = Lines(label, box, pixelSize, Measure);
        }
        float outline = TextLayout.OutlinePixels(label.OutlineWidth, label.OutlineColour.A, scale, pixelSize);
        return new TextPlan(font, spacing, pixelSize, outline, lines);
    }

    private void DrawText(TextPlan plan, LabelLook label, Rectangle box)
    {
        var (font, spacing, pixelSize, outline, lines) = plan;
        if (outline > 0f)
        {
            var edge = RaylibColors.From(label.OutlineColour);
            var offsets = OutlineOffsets(outline);
            // Every line's outline first, so no outline lies over a neighbouring line's letters.
            foreach (var line in lines)
                foreach (var offset in offsets)
                    DrawLine(font, line, label.Vertical, box, offset, pixelSize, spacing, edge);
        }
        var colour = RaylibColors.From(label.Colour);
        foreach (var line in lines) DrawLine(font, line, label.Vertical, box, Vector2.Zero, pixelSize, spacing, colour);
    }

    // An outlined label's texture, and where it lies from the whole pixel its box starts in.
    private readonly record struct BakedLabel(RenderTexture2D Target, Vector2 Offset);

    // The label drawn as it would be in a box starting at the pixel's corner, into a texture holding just its ink;
    // drawn there with straight alpha, the texture holds premultiplied colour, so it lays down what the copies would.
    private BakedLabel? Bake(OutlinedKey key)
    {
        var box = new Rectangle(key.Fraction.X, key.Fraction.Y, key.BoxSize.X, key.BoxSize.Y);
        var plan = Layout(key.Look, box, key.Scale);
        if (plan.Lines.Count == 0) return null;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var line in plan.Lines)
        {
            float width = Raylib.MeasureTextEx(plan.Font, line.Text, plan.PixelSize, plan.Spacing).X;
            var (at, size) = TextLayout.Ink(line, width, plan.PixelSize, plan.Outline);
            if (key.Look.Vertical) (at, size) = TextLayout.TurnUp(at, size, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height));
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at + size);
        }
        // A pixel more each side, so no glyph's smoothed edge is cut.
        var origin = new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)) - Vector2.One;
        int pixelsWide = (int)MathF.Ceiling(max.X - origin.X) + 1, pixelsHigh = (int)MathF.Ceiling(max.Y - origin.Y) + 1;
        if (pixelsWide > PictureCache.MaxSide || pixelsHigh > PictureCache.MaxSide) return null;
        var target = ColourTarget.Load(pixelsWide, pixelsHigh);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RaylibColor(0, 0, 0, 0));
        Blending.Straight();
        Rlgl.PushMatrix();
        Rlgl.Translatef(-origin.X, -origin.Y, 0f);
        DrawText(plan, key.Look, box);
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        return new BakedLabel(target, origin);
    }

    private static void DrawBaked(BakedLabel baked, Vector2 corner)
    {
        var texture = baked.Target.Texture;
        var at = corner + baked.Offset;
        Blending.Premultiplied();
        // A render texture's rows run bottom-up, hence the negative source height.
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, -texture.Height),
            new Rectangle(at.X, at.Y, texture.Width, texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Blending.Straight();
    }

    // A vertical label is laid out in its box turned a quarter, so its lines run up the box once turned back.
    private static List<TextLine> Lines(LabelLook label, Rectangle box, float pixelSize, Func<string, float> measure) =>
        label.Vertical
            ? TextLayout.Place(label.Text, Vector2.Zero, new Vector2(box.Height, box.Width), pixelSize, label.Alignment, label.Wrap, measure)
            : TextLayout.Place(label.Text, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), pixelSize, label.Alignment, label.Wrap, measure);

    private static void DrawLine(Font font, TextLine line, bool vertical, Rectangle box, Vector2 offset, float pixelSize, float spacing, RaylibColor colour)
    {
        if (!vertical)
        {
            Raylib.DrawTextEx(font, line.Text, line.Position + offset, pixelSize, spacing, colour);
            return;
        }
        // Raylib turns clockwise on screen for positive angles, so -90 makes the text read upwards.
        var at = TextLayout.TurnUp(line.Position, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height)) + offset;
        Raylib.DrawTextPro(font, line.Text, at, Vector2.Zero, -90f, pixelSize, spacing, colour);
    }

    // The offsets of the last outline drawn, kept since a label is drawn at the same size frame after frame.
    private List<Vector2> OutlineOffsets(float radius)
    {
        if (radius != _outlineRadius) (_outlineRadius, _outlineOffsets) = (radius, TextLayout.OutlineOffsets(radius));
        return _outlineOffsets;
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
}
