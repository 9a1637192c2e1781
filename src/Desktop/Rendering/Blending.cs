using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The two ways colour is laid down. Everything drawn with straight alpha (shapes, text) goes through
/// <see cref="Straight"/>, which blends colour as usual and accumulates alpha as "over" does, so a render texture
/// cleared to transparent ends up holding premultiplied colour. Such textures (pictures, desk screens) are then drawn
/// with <see cref="Premultiplied"/> and a premultiplied tint. Stateless; raylib keeps the mode.</summary>
internal static class Blending
{
    /// <summary>Sets the factors <see cref="Straight"/> uses; once, after the window opens.</summary>
    public static void Init() =>
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA,
            Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);

    public static void Straight() => Rlgl.SetBlendMode(BlendMode.CustomSeparate);

    public static void Premultiplied() => Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);

    /// <summary>A straight-alpha colour as the premultiplied tint of a premultiplied texture.</summary>
    public static Color PremultipliedTint(Color c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);
}
