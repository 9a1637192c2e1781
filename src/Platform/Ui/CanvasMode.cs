namespace DispatchDesk.Platform.Ui;

/// <summary>Where a canvas is drawn: over the whole window, or on a rectangle in the 3D world.</summary>
public enum CanvasMode
{
    ScreenSpace,
    WorldSpace,
}
