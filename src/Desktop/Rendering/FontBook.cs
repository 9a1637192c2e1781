using DispatchDesk.Platform.Core;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The fonts labels are drawn with: the system's sans font loaded at a few sizes, or raylib's built-in font
/// when there is none. Loaded after the window opens and unloaded before it closes.</summary>
internal sealed class FontBook : IDisposable
{
    // Each label uses the smallest loaded size at least as big as it is drawn, so bilinear filtering only ever shrinks
    // a glyph by less than half, which keeps small text legible and big text sharp.
    private static readonly int[] Sizes = [32, 64, 128];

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
        int[] codepoints = Codepoints();
        foreach (int size in Sizes)
        {
            var font = Raylib.LoadFontEx(fontFile, size, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                book.Dispose();
                Log.Warning($"Could not load the font '{fontFile}'; text uses raylib's built-in font");
                return book;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            book._fonts.Add((size, font));
        }
        return book;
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
}
