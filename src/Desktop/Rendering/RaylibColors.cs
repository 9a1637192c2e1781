/*
 * Converts a colour channel by channel, alpha included, without multiplying the others by alpha.
 */
using RaylibColor = Raylib_cs.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The engine's 0–1 colours as raylib's bytes. Stateless.</summary>
internal static class RaylibColors
{
    public static RaylibColor From(DispatchDesk.Platform.Core.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamps before the cast so that bright channels don't wrap: 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
