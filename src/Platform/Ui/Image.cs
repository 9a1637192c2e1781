using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>A coloured rectangle on a canvas, optionally filled only in part. Lives with its UI object.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplies <see cref="Color"/> when drawn; a button sets it for its hover, press and disabled states.</summary>
    public Color Tint = Color.White;

    /// <summary>Rounds the corners by this many canvas units.</summary>
    public float CornerRadius;

    /// <summary>A drawing made by code, tinted by <see cref="Color"/>; a plain rectangle when null.</summary>
    public Picture? Picture;

    public FillMethod Fill = FillMethod.None;

    /// <summary>Hidden wherever a <see cref="MaskStamp"/> of the same canvas lies.</summary>
    public bool HiddenUnderStamps;

    /// <summary>How much is drawn, held within 0–1; only a filled image (<see cref="Fill"/>) shows it.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathX.Clamp01(value);
    }

    public RectTransform RectTransform => (RectTransform)Transform;
}
