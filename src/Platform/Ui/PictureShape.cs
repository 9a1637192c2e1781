using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>One element of a <see cref="Picture"/>, in picture units with +Y up.</summary>
public abstract record PictureShape(Color Color)
{
    public sealed record Disc(Vector2 Center, float Radius, Color Color) : PictureShape(Color);

    public sealed record Ring(Vector2 Center, float Radius, float Width, Color Color) : PictureShape(Color);

    /// <summary>Connected segments of a width; round joins and ends.</summary>
    public sealed record Polyline(IReadOnlyList<Vector2> Points, float Width, Color Color) : PictureShape(Color);

    /// <summary>A filled polygon, convex or not, given by its outline.</summary>
    public sealed record Polygon(IReadOnlyList<Vector2> Points, Color Color) : PictureShape(Color);

    public sealed record Box(Vector2 Min, Vector2 Size, float CornerRadius, Color Color) : PictureShape(Color);
}
