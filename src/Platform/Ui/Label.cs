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

    /// <summary>Thickness of the outline in canvas units, so it scales with the canvas as the text does; none at 0.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    public RectTransform RectTransform => (RectTransform)Transform;
}
