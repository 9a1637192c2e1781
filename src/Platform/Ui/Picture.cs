using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>A drawing made by code (an icon, a map, a route), stretched over the rectangle of the image that shows
/// it. Immutable; made once and shared. Two pictures may show the same thing: <see cref="LooksLike"/> tells, so a
/// drawing cache can give both one texture.</summary>
public sealed class Picture
{
    public Picture(string name, Vector2 size, IReadOnlyList<PictureShape> shapes)
    {
        if (size.X <= 0f || size.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(size), "A picture needs an area");
        Name = name;
        Size = size;
        Shapes = shapes;
        LookHash = PictureLook.Hash(size, shapes);
    }

    public string Name { get; }

    /// <summary>The picture's own units; shapes lie within (0, 0)–Size.</summary>
    public Vector2 Size { get; }

    public IReadOnlyList<PictureShape> Shapes { get; }

    /// <summary>A hash of what the picture shows: its size and its shapes in order, not its name. Pictures that look
    /// alike have the same hash.</summary>
    public ulong LookHash { get; }

    /// <summary>True when both show the same: the same size and the same shapes in the same order, whatever their names.</summary>
    public bool LooksLike(Picture other) =>
        ReferenceEquals(this, other) || (LookHash == other.LookHash && PictureLook.Same(Size, Shapes, other.Size, other.Shapes));

    public static Builder Draw(string name, float width, float height) => new(name, new Vector2(width, height));

    /// <summary>Collects shapes in drawing order.</summary>
    public sealed class Builder(string name, Vector2 size)
    {
        private readonly List<PictureShape> _shapes = new();

        public Builder Disc(Vector2 center, float radius, Color color) => Add(new PictureShape.Disc(center, radius, color));

        public Builder Ring(Vector2 center, float radius, float width, Color color) => Add(new PictureShape.Ring(center, radius, width, color));

        public Builder Line(IReadOnlyList<Vector2> points, float width, Color color) => Add(new PictureShape.Polyline(points.ToArray(), width, color));

        public Builder Polygon(IReadOnlyList<Vector2> points, Color color) => Add(new PictureShape.Polygon(points.ToArray(), color));

        public Builder Box(Vector2 min, Vector2 boxSize, Color color, float cornerRadius = 0f) =>
            Add(new PictureShape.Box(min, boxSize, cornerRadius, color));

        public Picture Build() => new(name, size, _shapes.ToArray());

        private Builder Add(PictureShape shape)
        {
            _shapes.Add(shape);
            return this;
        }
    }
}
