using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>All that decides how an image is drawn, captured once a frame by <see cref="CanvasScan"/>: the painter draws
/// from it and its hash is the item's state, so what is drawn and what is compared cannot drift apart. Immutable.</summary>
internal readonly record struct ImageLook(Color Colour, float CornerRadius, Picture? Picture, FillMethod Fill, float FillAmount, bool HiddenUnderStamps)
{
    public static ImageLook Of(Image image) =>
        // An unfilled image looks the same whatever its fill amount says.
        new(image.Color * image.Tint, image.CornerRadius, image.Picture, image.Fill, image.Fill == FillMethod.None ? 1f : image.FillAmount,
            image.HiddenUnderStamps);

    /// <summary>Whether it paints anything over <paramref name="rect"/>.</summary>
    public bool IsVisible(UiRect rect) => rect.Size.X > 0f && rect.Size.Y > 0f && Colour.A > 0f && FillAmount > 0f;

    public void AddTo(ref Signature state)
    {
        state.Add(Colour);
        state.Add(CornerRadius);
        // A picture counts by what it shows, so the same picture made again by a new load draws nothing new.
        state.Add(Picture?.LookHash ?? 0UL);
        state.Add((int)Fill);
        state.Add(FillAmount);
        state.Add(HiddenUnderStamps);
    }
}
