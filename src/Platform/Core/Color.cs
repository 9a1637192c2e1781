/*
 * An immutable colour value: parsing hex text, changing alpha and multiplying each give a new
 * instance, and channels are stored as given, without clamping.
 */
namespace DispatchDesk.Platform.Core;

/// <summary>A colour with straight alpha, each channel 0–1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A colour from a "#rrggbb" or "#rrggbbaa" text.</summary>
    public static Color Hex(string hex)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, System.Globalization.NumberStyles.HexNumber, null, out uint value))
            throw new FormatException($"'{hex}' is not a #rrggbb or #rrggbbaa colour");
        // Six digits carry no alpha, so 336699 becomes 336699ff, opaque, and the unpacking below
        // serves both lengths.
        if (digits.Length == 6) value = value << 8 | 0xff;
        return new Color((value >> 24 & 0xff) / 255f, (value >> 16 & 0xff) / 255f, (value >> 8 & 0xff) / 255f, (value & 0xff) / 255f);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Alpha multiplies too: White leaves a colour unchanged, and two alphas of 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
