namespace DispatchDesk.Platform.Ui;

/// <summary>How wide a line of text comes out at a font size, in the same units as the size (canvas units). The window
/// measures with the font it draws with; headless runs guess from the letters' shapes (<see cref="GuessedTextWidth"/>).</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize);
}
