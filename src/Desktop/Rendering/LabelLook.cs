using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>All that decides how a label is drawn and how far its text reaches, captured once a frame by
/// <see cref="CanvasScan"/>: the painter lays out and draws from it and its hash is the item's state. Immutable.</summary>
internal readonly record struct LabelLook(string Text, float FontSize, float MinFontSize, Color Colour, TextAlignment Alignment, bool Wrap,
    bool Vertical, float OutlineWidth, Color OutlineColour)
{
    public static LabelLook Of(Label label) =>
        new(label.Text, label.FontSize, label.MinFontSize, label.Color, label.Alignment, label.Wrap, label.Vertical, label.OutlineWidth,
            label.OutlineColor);

    public void AddTo(ref Signature state)
    {
        state.Add(Text);
        state.Add(FontSize);
        state.Add(MinFontSize);
        state.Add(Colour);
        state.Add((int)Alignment);
        state.Add(Wrap);
        state.Add(Vertical);
        state.Add(OutlineWidth);
        state.Add(OutlineColour);
    }
}
