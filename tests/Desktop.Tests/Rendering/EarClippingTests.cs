/*
 * These tests pass outlines to EarClipping.Triangulate and check the returned indices by geometry,
 * not against a fixed list, so any correct way of cutting passes. Triangles turns the indices into
 * corner points, and the asserts then look at direction, total area and a grid of sample points.
 * The small helpers at the end compute area and containment independently of the code under test.
 * Further tests feed in untidy or degenerate outlines.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Cutting outlines into triangles: concave ones are covered exactly, inside and nowhere outside, whichever
/// way they run; repeated, closing and straight-line points change nothing. Pure.</summary>
public sealed class EarClippingTests
{
    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "an L-shaped block", [new(0, 0), new(6, 0), new(6, 2), new(2, 2), new(2, 5), new(0, 5)] },
        { "an arrow head", [new(0, 0), new(5, 2.5f), new(0, 5), new(1.5f, 2.5f)] },
        { "a five-pointed star", Star(5, 5f, 2f) },
        {
            "a comb with three teeth",
            [new(0, 0), new(7, 0), new(7, 4), new(6, 4), new(6, 1), new(4, 1), new(4, 4), new(3, 4), new(3, 1), new(1, 1), new(1, 4), new(0, 4)]
        },
        { "a convex hexagon", Star(3, 4f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_polygon_is_covered_exactly_once_inside_and_not_at_all_outside(string name, Vector2[] outline)
    {
        // The outlines are listed in mixed directions, the stars clockwise and the others
        // anticlockwise, so each is also tried reversed. The triangles must come out anticlockwise
        // either way.
        foreach (var points in new[] { outline, outline.Reverse().ToArray() })
        {
            var triangles = Triangles(points);
            // Clipping can leave a corner on a straight line, which goes without a triangle of its own.
            Assert.InRange(triangles.Count, 1, points.Length - 2);
            Assert.All(triangles, t => Assert.True(Cross(t.B - t.A, t.C - t.A) > 0f, $"{name}: a triangle runs clockwise"));
            // The outline's area is negative when it runs clockwise, hence the absolute value.
            // Equal totals alone could hide an overlap that makes up for a gap, which the grid
            // below would reveal.
            Assert.Equal(MathF.Abs(Area(points)), triangles.Sum(t => Cross(t.B - t.A, t.C - t.A) / 2f), 3);

            var (min, max) = (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
            // The grid starts half a unit outside the bounds, so points beyond the shape are
            // tested too. Its uneven steps miss whole-number edges: around x = 6 the L-shaped
            // block is sampled at about 5.901 and 6.074.
            for (float x = min.X - 0.5f; x <= max.X + 0.5f; x += 0.173f)
                for (float y = min.Y - 0.5f; y <= max.Y + 0.5f; y += 0.191f)
                {
                    var p = new Vector2(x, y);
                    int covering = triangles.Count(t => Inside(p, t));
                    Assert.True(covering == (InPolygon(p, points) ? 1 : 0), $"{name}: {p} is covered {covering} times");
                }
        }
    }

    [Fact]
    public void Repeated_closing_and_straight_line_points_add_no_triangles()
    {
        // This is the L-shaped block again with a doubled point, midpoints on two sides and the
        // start repeated at the end. Its area is still 6 × 2 + 2 × 3 = 18.
        Vector2[] messy =
        [
            new(0, 0), new(3, 0), new(3, 0), new(6, 0), new(6, 2), new(2, 2), new(2, 3.5f), new(2, 5), new(0, 5), new(0, 0),
        ];
        var triangles = Triangles(messy);
        Assert.Equal(18f, triangles.Sum(t => Cross(t.B - t.A, t.C - t.A) / 2f), 3);
        Assert.All(triangles, t => Assert.True(Cross(t.B - t.A, t.C - t.A) > 1e-6f, "no triangle may be flat"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Fewer_than_three_distinct_points_give_nothing(int count)
    {
        // A count of 0 gives one point; a count of 2 gives (0,0), (1,0), (0,0), which is three
        // entries but only two distinct points. The last assert adds three distinct points on one
        // line, which enclose nothing either.
        var points = Enumerable.Range(0, count).Select(i => new Vector2(i, 0)).Append(Vector2.Zero).ToArray();
        Assert.Empty(EarClipping.Triangulate(points));
        Assert.Empty(EarClipping.Triangulate([new(1, 1), new(2, 2), new(3, 3)]));
    }

    private static List<(Vector2 A, Vector2 B, Vector2 C)> Triangles(Vector2[] points)
    {
        // The result is a flat list with three indices into the given points per triangle, so its
        // length must divide by 3 before it is grouped.
        var indices = EarClipping.Triangulate(points);
        Assert.Equal(0, indices.Count % 3);
        return Enumerable.Range(0, indices.Count / 3)
            .Select(i => (points[indices[i * 3]], points[indices[i * 3 + 1]], points[indices[i * 3 + 2]])).ToList();
    }

    private static Vector2[] Star(int tips, float outer, float inner) =>
        Enumerable.Range(0, tips * 2).Select(i =>
        {
            // Points are π / tips apart, starting at the top and running clockwise, with even ones
            // on the outer radius. Five tips give ten points 36° apart; three tips with equal
            // radii give a regular hexagon.
            float angle = MathF.PI * i / tips;
            float r = i % 2 == 0 ? outer : inner;
            return new Vector2(MathF.Sin(angle) * r, MathF.Cos(angle) * r);
        }).ToArray();

    /// <summary>
    /// Shoelace sum: positive for anticlockwise outlines and negative for clockwise ones. The
    /// remainder joins the last point back to the first.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> p) =>
        Enumerable.Range(0, p.Count).Sum(i => Cross(p[i], p[(i + 1) % p.Count])) / 2f;

    // Strictly inside, so grid points on a shared edge do not count twice.
    private static bool Inside(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) t) =>
        Cross(t.B - t.A, p - t.A) > 1e-5f && Cross(t.C - t.B, p - t.B) > 1e-5f && Cross(t.A - t.C, p - t.C) > 1e-5f;

    // Even-odd crossing test.
    private static bool InPolygon(Vector2 p, IReadOnlyList<Vector2> points)
    {
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested as well.
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var (a, b) = (points[i], points[j]);
            // The first condition holds only if the edge's ends lie on different sides of the
            // point's height, so b.Y - a.Y is never zero in the division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Twice the signed area of the triangle the two vectors span, positive when b lies
    /// anticlockwise from a. That is why callers halve it for areas and compare it with zero for
    /// direction.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
