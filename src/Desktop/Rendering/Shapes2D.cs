/*
 * Builds ellipses, bands and polygons as triangles that go through one winding check, so their
 * loops need not care about vertex order. Thick lines and rectangles go straight to raylib, with
 * ellipses added at a polyline's points. Curves take their step count from the larger radius in
 * pixels, so callers must scale to target pixels first. Sizes of zero or less draw nothing.
 */
using System.Numerics;
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Filled shapes in target pixels (+Y down) drawn with raylib's triangles, each turned counter-clockwise on
/// screen because raylib culls the others. Stateless.</summary>
internal static class Shapes2D
{
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // Swapping two corners reverses the winding without changing the area covered.
        if (ScreenWinding.IsCounterClockwise(a, b, c)) Raylib.DrawTriangle(a, b, c, colour);
        else Raylib.DrawTriangle(a, c, b, colour);
    }

    /// <summary>Enough segments that no chord strays more than about a quarter pixel from the curve.</summary>
    public static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Sqrt(0.5f / MathF.Max(radiusPixels, 0.5f))), 12, 256);

    public static void Ellipse(Vector2 centre, Vector2 radii, Color colour)
    {
        if (radii.X <= 0f || radii.Y <= 0f) return;
        // Radii of 100 by 40 give ceil(π / sqrt(0.5 / 100)) = 45 segments.
        int segments = Segments(MathF.Max(radii.X, radii.Y));
        var previous = centre + new Vector2(radii.X, 0f);
        // Runs up to and including the last segment, whose angle is a full turn, to close the fan
        // at its starting point.
        for (int i = 1; i <= segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            var point = centre + new Vector2(MathF.Cos(angle) * radii.X, MathF.Sin(angle) * radii.Y);
            Triangle(centre, previous, point, colour);
            previous = point;
        }
    }

    /// <summary>The band between two ellipses sharing a centre.</summary>
    public static void Band(Vector2 centre, Vector2 inner, Vector2 outer, Color colour)
    {
        if (outer.X <= 0f || outer.Y <= 0f) return;
        // A negative inner radius would put points on the opposite side of the centre; at zero the
        // band becomes a filled ellipse.
        inner = Vector2.Max(inner, Vector2.Zero);
        int segments = Segments(MathF.Max(outer.X, outer.Y));
        for (int i = 0; i < segments; i++)
        {
            var (a, b) = (Around(i, segments), Around(i + 1, segments));
            var (innerA, innerB) = (centre + a * inner, centre + b * inner);
            var (outerA, outerB) = (centre + a * outer, centre + b * outer);
            Triangle(innerA, outerA, outerB, colour);
            Triangle(innerA, outerB, innerB, colour);
        }
    }

    /// <summary>Thick segments with round joins and ends.</summary>
    public static void Polyline(IReadOnlyList<Vector2> points, float width, Color colour)
    {
        if (points.Count == 0 || width <= 0f) return;
        float radius = width / 2f;
        for (int i = 0; i + 1 < points.Count; i++)
            if (points[i] != points[i + 1]) Raylib.DrawLineEx(points[i], points[i + 1], width, colour);
        // A lone point has no segments, so it comes out as a dot.
        foreach (var point in points) Ellipse(point, new Vector2(radius), colour);
    }

    public static void Polygon(IReadOnlyList<Vector2> points, Color colour)
    {
        // The result holds indices into the points, three to a triangle.
        var triangles = EarClipping.Triangulate(points);
        for (int i = 0; i + 2 < triangles.Count; i += 3)
            Triangle(points[triangles[i]], points[triangles[i + 1]], points[triangles[i + 2]], colour);
    }

    public static void Rounded(Rectangle rect, float radius, Color colour)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f) return;
        // raylib takes roundness as a fraction of half the shorter side: radius 10 on a 100 by 40
        // rectangle gives 0.5, and radius 30 is capped at 1. Segments are counted per corner,
        // hence the quarter.
        if (radius > 0.5f) Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shorter), Segments(radius) / 4, colour);
        else Raylib.DrawRectangleRec(rect, colour);
    }

    private static Vector2 Around(int i, int segments)
    {
        float angle = MathF.Tau * i / segments;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
