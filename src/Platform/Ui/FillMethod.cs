namespace DispatchDesk.Platform.Ui;

/// <summary>How an image's fill fraction cuts it: not at all, from the left edge, or as a clockwise sweep from the
/// bottom.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Radial,
}
