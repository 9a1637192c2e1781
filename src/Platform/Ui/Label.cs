using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>Text on a canvas, laid out inside its rectangle, with an optional outline round its letters so it reads on
/// whatever lies behind it. Lives with its UI object.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 36f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Wrap = true;

    /// <summary>When above 0, text that would not fit its rectangle at <see cref="FontSize"/> is drawn smaller, down
    /// to this size at least, so a grown text size never spills past its box.</summary>
    public float MinFontSize;

    /// <summary>The text runs up the rectangle, read from bottom to top, as a street's name along a street that runs
    /// up a map: it is laid out as in the rectangle turned a quarter to the right, then turned back.</summary>
    public bool Vertical;

    /// <summary>Thickness of the outline in canvas units, so it scales with the canvas as the text does; none at 0.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    public RectTransform RectTransform => (RectTransform)Transform;
}
