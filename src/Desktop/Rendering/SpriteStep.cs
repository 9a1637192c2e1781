using System.Numerics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>When a sprite (a vehicle crossing the map) is shown where it now is: once it has moved a whole window
/// pixel from where it was last shown, or changed size. A roaming icon creeps a fraction of a pixel a frame, and each
/// step shown costs a drawn frame. Pure.</summary>
internal static class SpriteStep
{
    /// <param name="unitsPerPixel">Canvas units one window pixel spans where the screen is seen largest; zero shows
    /// every step.</param>
    public static bool Moved(UiRect shown, UiRect now, float unitsPerPixel)
    {
        if (shown.Size != now.Size) return true;
        var step = Vector2.Abs(now.Min - shown.Min);
        return !(step.X < unitsPerPixel && step.Y < unitsPerPixel);
    }
}
