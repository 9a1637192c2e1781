using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Render textures for 2D drawing (pictures, erase masks, desk screens, sprites): colour only, where raylib's
/// own would give each a depth buffer as large again that nothing drawn in 2D reads. Unloaded with
/// <see cref="Raylib.UnloadRenderTexture"/>. Pure helpers.</summary>
internal static class ColourTarget
{
    public const int BytesPerPixel = 4;

    /// <summary>A colour-only target of the given size with bilinear filtering; raylib's own kind, with its depth buffer,
    /// if the driver will not take one without.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || texture.Id == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            var fallback = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Bilinear);
            return fallback;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RenderTexture2D { Id = framebuffer, Texture = texture, Depth = default };
    }

    /// <summary>What the target holds in memory: its colour, and its depth where it has one.</summary>
    public static long Bytes(RenderTexture2D target) =>
        (long)target.Texture.Width * target.Texture.Height * BytesPerPixel * (target.Depth.Id != 0 ? 2 : 1);
}
