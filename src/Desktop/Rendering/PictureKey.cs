using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>A picture's texture by what it shows and the pixels it is shown over: pictures that look alike share one
/// key, so a picture made again by each scene load finds the texture of the one before. Pure.</summary>
internal readonly struct PictureKey(Picture picture, int width, int height) : IEquatable<PictureKey>
{
    public Picture Picture { get; } = picture;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public bool Equals(PictureKey other) => Width == other.Width && Height == other.Height && Picture.LooksLike(other.Picture);

    public override bool Equals(object? obj) => obj is PictureKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Picture.LookHash, Width, Height);
}
