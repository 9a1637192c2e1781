namespace DispatchDesk.Platform.Ui;

/// <summary>The one text measurer the game sizes text by: the window binds one that measures with the font it draws
/// with; until then, and in headless runs, the guess (<see cref="GuessedTextWidth"/>). Process-wide, like the log.</summary>
public static class TextMeasure
{
    public static ITextMeasurer Current { get; private set; } = GuessedTextWidth.Instance;

    /// <summary>Binds <paramref name="measurer"/>; null binds the guess again.</summary>
    public static void Bind(ITextMeasurer? measurer) => Current = measurer ?? GuessedTextWidth.Instance;

    public static float Width(string text, float fontSize) => Current.Width(text, fontSize);

    /// <summary>How many lines <paramref name="text"/> takes when wrapped to <paramref name="maxWidth"/>, as the renderer
    /// breaks it.</summary>
    public static int LineCount(string text, float fontSize, float maxWidth)
    {
        var measurer = Current;
        return TextLines.Break(text, maxWidth, wrap: true, line => measurer.Width(line, fontSize)).Count;
    }
}
