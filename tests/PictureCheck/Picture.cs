/*
 * Reads the window's pixels into a managed array, so a picture outlives the frame it was taken
 * from and can be compared with another or exported as an image file.
 */
using Raylib_cs;

namespace DispatchDesk.PictureCheck;

/// <summary>A window's picture read back as RGBA rows, top row first.</summary>
internal sealed class Picture(int width, int height, byte[] rgba)
{
    public static unsafe Picture OfWindow()
    {
        // Raylib queues shapes in a batch; without this flush, those still queued would be missing
        // from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            // Copied out because the native pixels are freed in the finally block.
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Null when both show the same colours everywhere; else where and how much they differ. Alpha is left
    /// out: the window shows none.</summary>
    public static string? Difference(Picture a, Picture b)
    {
        // Sizes must match first: the loop indexes both arrays by a's width.
        if (a.Width != b.Width || a.Height != b.Height) return $"{a.Width}x{a.Height} against {b.Width}x{b.Height}";
        // The bounds start inside out, so the first differing pixel sets all four.
        int count = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1, most = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                // Four bytes a pixel: at width 1280, x 2, y 1 starts at byte 5128.
                int at = (y * a.Width + x) * 4;
                // The widest channel gap counts: (10, 20, 30) against (12, 20, 25) gives 5.
                int off = Math.Max(Math.Abs(a._rgba[at] - b._rgba[at]),
                    Math.Max(Math.Abs(a._rgba[at + 1] - b._rgba[at + 1]), Math.Abs(a._rgba[at + 2] - b._rgba[at + 2])));
                if (off == 0) continue;
                count++;
                most = Math.Max(most, off);
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        return count == 0 ? null : $"{count} pixels in x {left}..{right}, y {top}..{bottom}, by up to {most} of 255";
    }

    public int Width => width;
    public int Height => height;
    private readonly byte[] _rgba = rgba;

    public unsafe void Save(string path)
    {
        fixed (byte* data = _rgba)
        {
            // The image only borrows the pinned array, so it is not unloaded here, and the export
            // must finish inside the fixed block.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}
