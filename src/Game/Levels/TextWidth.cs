namespace DispatchDesk.Game.Levels;

/// <summary>How wide a line of text comes out in the sans font the front end draws with, estimated from the shapes of
/// its letters, for sizing labels that must fit without overlapping (the names on the map, the marker's tag). The game
/// has no font of its own, so this errs a little wide.</summary>
public static class TextWidth
{
    // Widths in ems of a common sans font's letters, rounded up a little.
    private const float Narrow = 0.34f, Wide = 0.92f, Capital = 0.74f, Digit = 0.65f, Other = 0.62f;

    public static float Of(string text, float fontSize)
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
