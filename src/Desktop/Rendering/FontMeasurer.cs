using DispatchDesk.Platform.Ui;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Measures text as the renderer lays a label out at scale 1: with the font and spacing it picks for that size.
/// One per drawer, living as long as its fonts.</summary>
internal sealed class FontMeasurer(FontBook fonts) : ITextMeasurer
{
    public float Width(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return 0f;
        var (font, spacing) = fonts.Pick(fontSize);
        return Raylib.MeasureTextEx(font, text, fontSize, spacing).X;
    }
}
