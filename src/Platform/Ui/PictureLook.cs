/*
 * Fingerprints a drawing's shapes and compares two drawings in full, so equal ones are recognised
 * even when they are separate objects. Picture calls Hash once, in its constructor, and LooksLike
 * calls Same only when two hashes agree, so a collision costs a comparison and not a wrong match.
 * The two must change together: values that Same counts as equal have to feed identical bits into
 * Hash, or alike pictures are reported as different.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>What a picture shows, hashed and compared value by value: its size and each shape's kind, colour,
/// measures and points, in order. Floats compare as <see cref="float.Equals(float)"/> does, so 0 and −0 are one value
/// and hash as one. Pure.</summary>
internal static class PictureLook
{
    /// <summary>
    /// The 64-bit FNV-1a constants: a hash starts at Offset and is multiplied by Prime after each
    /// byte.
    /// </summary>
    private const ulong Prime = 1099511628211UL;
    private const ulong Offset = 14695981039346656037UL;

    public static ulong Hash(Vector2 size, IReadOnlyList<PictureShape> shapes)
    {
        ulong hash = Offset;
        Mix(ref hash, size);
        // The cast selects the uint overload; a bare int would convert implicitly to float and be
        // hashed as float bits.
        Mix(ref hash, (uint)shapes.Count);
        foreach (var shape in shapes)
        {
            Mix(ref hash, shape.Color);
            switch (shape)
            {
                case PictureShape.Disc disc:
                    // Each kind mixes in a number of its own, so a polyline and a polygon over the
                    // same points do not feed the same values.
                    Mix(ref hash, 1u);
                    Mix(ref hash, disc.Center);
                    Mix(ref hash, disc.Radius);
                    break;
                case PictureShape.Ring ring:
                    Mix(ref hash, 2u);
                    Mix(ref hash, ring.Center);
                    Mix(ref hash, ring.Radius);
                    Mix(ref hash, ring.Width);
                    break;
                case PictureShape.Polyline line:
                    Mix(ref hash, 3u);
                    Mix(ref hash, line.Width);
                    Mix(ref hash, line.Points);
                    break;
                case PictureShape.Polygon polygon:
                    Mix(ref hash, 4u);
                    Mix(ref hash, polygon.Points);
                    break;
                case PictureShape.Box box:
                    Mix(ref hash, 5u);
                    Mix(ref hash, box.Min);
                    Mix(ref hash, box.Size);
                    Mix(ref hash, box.CornerRadius);
                    break;
                default:
                    // A kind made elsewhere is told apart by its own hash, consistent with its own equality.
                    Mix(ref hash, (uint)shape.GetHashCode());
                    break;
            }
        }
        return hash;
    }

    public static bool Same(Vector2 size, IReadOnlyList<PictureShape> shapes, Vector2 otherSize, IReadOnlyList<PictureShape> otherShapes)
    {
        // Equal counts are needed before the loop, which indexes both lists by the first one's
        // count.
        if (!size.Equals(otherSize) || shapes.Count != otherShapes.Count) return false;
        for (int i = 0; i < shapes.Count; i++)
            if (!Same(shapes[i], otherShapes[i])) return false;
        return true;
    }

    // The records compare their plain values themselves; point lists they would compare by reference.
    private static bool Same(PictureShape a, PictureShape b) => (a, b) switch
    {
        (PictureShape.Polyline x, PictureShape.Polyline y) => x.Color == y.Color && x.Width.Equals(y.Width) && SamePoints(x.Points, y.Points),
        (PictureShape.Polygon x, PictureShape.Polygon y) => x.Color == y.Color && SamePoints(x.Points, y.Points),
        _ => a.Equals(b),
    };

    private static bool SamePoints(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    private static void Mix(ref ulong hash, IReadOnlyList<Vector2> points)
    {
        // Mixing the count first marks where the list ends, so its points cannot blend into the
        // next shape's values.
        Mix(ref hash, (uint)points.Count);
        for (int i = 0; i < points.Count; i++) Mix(ref hash, points[i]);
    }

    private static void Mix(ref ulong hash, Color colour)
    {
        Mix(ref hash, colour.R);
        Mix(ref hash, colour.G);
        Mix(ref hash, colour.B);
        Mix(ref hash, colour.A);
    }

    private static void Mix(ref ulong hash, Vector2 value)
    {
        Mix(ref hash, value.X);
        Mix(ref hash, value.Y);
    }

    private static void Mix(ref ulong hash, float value)
    {
        // float.Equals accepts any two NaNs as equal, and −0 as equal to 0, though their bits
        // differ; each group is reduced to one bit pattern here so that equal floats hash alike.
        if (value == 0f) value = 0f;
        else if (float.IsNaN(value)) value = float.NaN;
        // Without the cast to uint the int would convert to float and this overload would call
        // itself without end.
        Mix(ref hash, (uint)BitConverter.SingleToInt32Bits(value));
    }

    private static void Mix(ref ulong hash, uint value)
    {
        // Takes the low byte first, so 0x0102 goes in as 2, 1, 0, 0; the multiplication relies on
        // wrapping at 64 bits.
        for (int i = 0; i < 4; i++)
        {
            hash ^= (value >> (i * 8)) & 0xff;
            hash *= Prime;
        }
    }
}
