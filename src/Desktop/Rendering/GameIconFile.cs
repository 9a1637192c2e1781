using DispatchDesk.Game.Authoring;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Writes the game's icon to a PNG, rasterized as the game draws its pictures, in a hidden window (the GPU
/// draws it, so it needs a display as the game does), or to an SVG (no display). Used by the package build, once per
/// size, and by the game's window for its own icon.</summary>
internal static class GameIconFile
{
    /// <summary>Draws the icon <paramref name="side"/> pixels square into <paramref name="path"/>; returns the exit code.</summary>
    public static int Write(string path, int side, bool verbose, TextWriter stderr)
    {
        if (DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable) is { } noWindow)
        {
            stderr.WriteLine(noWindow);
            return ExitCode.Failed;
        }
        Raylib.SetTraceLogLevel(LibraryLogs.TraceLevel(verbose));
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(side, side, GameWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCode.Failed;
        }
        try
        {
            var image = Render(side);
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                if (Raylib.ExportImage(image, path)) return ExitCode.Ok;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"dispatch-desk: could not write the icon '{path}': {ex.Message}");
                return ExitCode.Failed;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            stderr.WriteLine($"dispatch-desk: could not write the icon '{path}'");
            return ExitCode.Failed;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Writes the icon as an SVG into <paramref name="path"/>; returns the exit code.</summary>
    public static int WriteScalable(string path, TextWriter stderr)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, PictureSvg.Write(GameIcon.Draw()));
            return ExitCode.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"dispatch-desk: could not write the icon '{path}': {ex.Message}");
            return ExitCode.Failed;
        }
    }

    /// <summary>The icon <paramref name="side"/> pixels square, in straight RGBA, top row first; needs an open window.
    /// The caller unloads it.</summary>
    public static Image Render(int side)
    {
        Blending.Init();
        var target = PictureCache.Rasterize(GameIcon.Draw(), side, side);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Drawn at twice the size and bottom row first, as render textures are kept. The texture's colour is
        // premultiplied, the same as straight where a pixel is wholly covered or empty, as each is before the
        // shrink; the shrink weighs colour by alpha, so the edges it blends come out straight.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageResize(ref image, side, side);
        return image;
    }
}
