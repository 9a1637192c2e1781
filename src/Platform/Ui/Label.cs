using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>Text on a canvas, laid out inside its rectangle. Lives with its UI object.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 36f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Wrap = true;

    public RectTransform RectTransform => (RectTransform)Transform;
}
