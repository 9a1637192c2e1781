namespace DispatchDesk.Platform.Ui;

/// <summary>The headless twin of the window's text measurer: how wide a line comes out in a common sans font,
/// estimated from the shapes of its letters. It errs a little wide, so what is sized by it fits in the window too.</summary>
public sealed class GuessedTextWidth : ITextMeasurer
{
    public static readonly GuessedTextWidth Instance = new();

    // Widths in ems of a common sans font's letters, rounded up a little.
    private const float Narrow = 0.34f, Wide = 0.92f, Capital = 0.74f, Digit = 0.65f, Other = 0.62f;

    private GuessedTextWidth()
    {
    }

    public float Width(string text, float fontSize)
    {
        float ems = 0f;
        foreach (char c in text)
            ems += c switch
            {
                'i' or 'j' or 'l' or 'f' or 't' or 'r' or 'I' or 'J' or ' ' or '\'' or '.' or ',' or '-' => Narrow,
                'm' or 'w' or 'M' or 'W' => Wide,
                >= 'A' and <= 'Z' => Capital,
                >= '0' and <= '9' => Digit,
                _ => Other,
            };
        return ems * fontSize;
    }
}
