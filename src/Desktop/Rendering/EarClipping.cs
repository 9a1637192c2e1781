using System.Numerics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>Cuts a simple polygon, convex or not, into triangles by clipping ears: a corner whose triangle turns the
/// polygon's way and holds no other corner is cut off, until three are left. Pure; used when a picture is rasterized.</summary>
internal static class EarClipping
{
    private const float Epsilon = 1e-9f;

    /// <summary>Triangles as index triples into <paramref name="points"/>, each counter-clockwise in the points' own
    /// axes whichever way the outline runs. Repeated points, a closing copy of the first and straight corners add no
    /// triangle. An outline that crosses itself still gives triangles, but not a true cover.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var triangles = new List<int>();
        var ring = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++)
            if (ring.Count == 0 || points[ring[^1]] != points[i]) ring.Add(i);
        while (ring.Count > 1 && points[ring[^1]] == points[ring[0]]) ring.RemoveAt(ring.Count - 1);
        if (ring.Count < 3) return triangles;
        if (SignedArea(points, ring) < 0f) ring.Reverse();

        int misses = 0;
        for (int at = 0; ring.Count > 3;)
        {
            at %= ring.Count;
            int prev = ring[(at + ring.Count - 1) % ring.Count], here = ring[at], next = ring[(at + 1) % ring.Count];
            float turn = Cross(points[here] - points[prev], points[next] - points[here]);
            if (MathF.Abs(turn) <= Epsilon * Scale(points[prev], points[here], points[next]))
            {
                ring.RemoveAt(at); // a straight corner: no area lost
                misses = 0;
                continue;
            }
            if (turn > 0f && IsEar(points, ring, prev, here, next))
            {
                triangles.AddRange([prev, here, next]);
                ring.RemoveAt(at);
                misses = 0;
                continue;
            }
            if (++misses > ring.Count)
            {
                // No ear left: the outline crosses itself. Fan the rest so every point is still covered by something.
                for (int i = 1; i + 1 < ring.Count; i++)
                    triangles.AddRange(Counterclockwise(points, ring[0], ring[i], ring[i + 1]));
                return triangles;
            }
            at++;
        }
        if (MathF.Abs(Cross(points[ring[1]] - points[ring[0]], points[ring[2]] - points[ring[1]])) >
            Epsilon * Scale(points[ring[0]], points[ring[1]], points[ring[2]]))
            triangles.AddRange(Counterclockwise(points, ring[0], ring[1], ring[2]));
        return triangles;
    }

    public static float SignedArea(IReadOnlyList<Vector2> points, IReadOnlyList<int> ring)
    {
        float twice = 0f;
        for (int i = 0; i < ring.Count; i++) twice += Cross(points[ring[i]], points[ring[(i + 1) % ring.Count]]);
        return twice / 2f;
    }

    private static bool IsEar(IReadOnlyList<Vector2> points, List<int> ring, int a, int b, int c)
    {
        foreach (int i in ring)
        {
            if (i == a || i == b || i == c) continue;
            var p = points[i];
            // A corner touching the ear's own corners (a duplicate elsewhere in the outline) does not block it.
            if (p == points[a] || p == points[b] || p == points[c]) continue;
            if (Inside(p, points[a], points[b], points[c])) return false;
        }
        return true;
    }

    // On an edge counts as inside, so an ear never swallows a corner lying on its cut.
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    private static int[] Counterclockwise(IReadOnlyList<Vector2> points, int a, int b, int c) =>
        Cross(points[b] - points[a], points[c] - points[a]) >= 0f ? [a, b, c] : [a, c, b];

    private static float Scale(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Max(1f, (b - a).LengthSquared() + (c - b).LengthSquared());

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
