using DispatchDesk.Platform.Core;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The fonts labels are drawn with: the system's sans font loaded at a few sizes, or raylib's built-in font
/// when there is none. Loaded after the window opens and unloaded before it closes; the glyphs are rasterized ahead,
/// on a worker thread, when the program asks for it as it starts (<see cref="BeginBaking"/>), so the window only makes
/// their textures.</summary>
internal sealed unsafe class FontBook : IDisposable
{
    // Each label uses the smallest loaded size at least as big as it is drawn, so bilinear filtering only ever shrinks
    // a glyph by less than half, which keeps small text legible and big text sharp.
    private static readonly int[] Sizes = [32, 64, 128];

    // What raylib leaves round each glyph in a TrueType font's atlas.
    private const int GlyphPadding = 4;

    private static Task<Baked?>? _baking;

    private readonly List<(int Size, Font Font)> _fonts = new();

    private FontBook()
    {
    }

    /// <summary>True when text is drawn with raylib's built-in bitmap font.</summary>
    public bool IsFallback => _fonts.Count == 0;

    public static FontBook Load(string? fontFile)
    {
        var book = new FontBook();
        if (fontFile is null)
        {
            Log.Warning("No TrueType font found through fc-match (is fontconfig installed?); text uses raylib's built-in font");
            return book;
        }
        var baked = _baking?.GetAwaiter().GetResult() is { } ahead && ahead.File == fontFile ? ahead : Bake(fontFile);
        _baking = null;
        foreach (var (glyphs, atlas) in baked?.Sizes ?? [])
        {
            var font = glyphs;
            font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            book._fonts.Add((font.BaseSize, font));
            if (!Raylib.IsFontValid(font))
            {
                book.Dispose();
                break;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (book.IsFallback) Log.Warning($"Could not load the font '{fontFile}'; text uses raylib's built-in font");
        return book;
    }

    /// <summary>Starts rasterizing the glyphs of the font <paramref name="findFile"/> names, on a worker thread; the
    /// next <see cref="Load"/> of that file takes them.</summary>
    public static void BeginBaking(Func<string?> findFile) => _baking = Task.Run(() => findFile() is { } file ? Bake(file) : null);

    // All that loading the font at every size does but for making the textures, which needs the window. Null when the
    // file cannot be read or is no font raylib can read.
    private static Baked? Bake(string fontFile)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(fontFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int[] codepoints = Codepoints();
        var sizes = new List<(Font, Image)>();
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            foreach (int size in Sizes)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
                if (glyphs is null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                // As raylib's own loading leaves them: each glyph's image cut from the atlas.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                }
                sizes.Add((new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs }, atlas));
            }
        }
        return new Baked(fontFile, sizes);
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with, and the spacing between its letters.</summary>
    public (Font Font, float Spacing) Pick(float pixelSize)
    {
        if (IsFallback) return (Raylib.GetFontDefault(), MathF.Max(1f, pixelSize / 10f));
        foreach (var (size, font) in _fonts)
            if (size >= pixelSize) return (font, 0f);
        return (_fonts[^1].Font, 0f);
    }

    public void Dispose()
    {
        foreach (var (_, font) in _fonts) Raylib.UnloadFont(font);
        _fonts.Clear();
    }

    // raylib bakes only the glyphs it is given: ASCII, Latin-1 (accents, "°") and the usual typographic marks.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212]);
        return list.ToArray();
    }

    // Each size's font but for its texture, and the atlas image that texture is made from.
    private sealed record Baked(string File, List<(Font Glyphs, Image Atlas)> Sizes);
}
