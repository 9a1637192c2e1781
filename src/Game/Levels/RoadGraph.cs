using System.Numerics;

namespace DispatchDesk.Game.Levels;

/// <summary>The map's roads as a graph in map units: a junction wherever roads cross or meet (an end on another road,
/// or two ends together) and a stretch of road between neighbouring junctions. Finds the shortest way by road between
/// two points on the roads, and plans a squad's drive onto an incident route. Immutable; built once per map.</summary>
public sealed class RoadGraph
{
    /// <summary>How far from a road's line a point is still on it, in map units.</summary>
    public const float OnRoad = 1e-4f;

    private readonly List<Vector2> _junctions = new();
    private readonly List<Stretch> _stretches = new();
    private readonly List<List<int>> _byJunction = new();

    public RoadGraph(IEnumerable<MapRoad> roads)
    {
        var lines = roads.Where(r => r.From != r.To).Select(r => (r.From, r.To)).ToList();
        foreach (var (from, to) in lines)
        {
            // Every point where another road touches this one, in order along it.
            var along = new List<float> { 0f, 1f };
            foreach (var (otherFrom, otherTo) in lines)
            {
                foreach (var end in new[] { otherFrom, otherTo })
                    if (Along(end, from, to) is { } t) along.Add(t);
                if (Crossing(from, to, otherFrom, otherTo) is { } cross) along.Add(cross);
            }
            along.Sort();
            int previous = Junction(from);
            float last = 0f;
            foreach (float t in along.Skip(1))
            {
                if ((t - last) * Vector2.Distance(from, to) < OnRoad) continue;
                int next = Junction(Vector2.Lerp(from, to, t));
                if (next != previous) AddStretch(previous, next);
                previous = next;
                last = t;
            }
        }
    }

    /// <summary>Every junction and road end, in map units.</summary>
    public IReadOnlyList<Vector2> Junctions => _junctions;

    /// <summary>Whether <paramref name="point"/> lies on a road.</summary>
    public bool IsOnRoad(Vector2 point) => Nearest(point) is { } near && near.Distance <= OnRoad;

    /// <summary>The shortest way by road from <paramref name="from"/> to <paramref name="to"/>, both included, or null
    /// when no road joins them or either lies off the roads.</summary>
    public IReadOnlyList<Vector2>? Path(Vector2 from, Vector2 to)
    {
        if (!IsOnRoad(from) || !IsOnRoad(to)) return null;
        var search = new Search(this, from);
        return search.WayTo(to) is { } way ? way.Points : null;
    }

    /// <summary>The drive of a squad standing at <paramref name="from"/> to the incident at the end of
    /// <paramref name="route"/>: by road onto the route and along the rest of it, joining where that whole drive is
    /// shortest (of equally short ones, where the most of the route is driven). A squad off the roads first drives
    /// straight onto the nearest road. Null when no road leads from the squad to the route.</summary>
    public SquadDrive? Plan(Vector2 from, IReadOnlyList<Vector2> route)
    {
        if (route.Count == 0 || Nearest(from) is not { } near) return null;
        var search = new Search(this, near.Point);
        // What is left of the route from each of its points to its end.
        var left = new float[route.Count];
        for (int i = route.Count - 2; i >= 0; i--) left[i] = left[i + 1] + Vector2.Distance(route[i], route[i + 1]);
        (Way Way, int Segment, Vector2 At, float Total)? best = null;
        foreach (var (segment, at) in JoinCandidates(route, near.Point))
        {
            if (search.WayTo(at) is not { } way) continue;
            int next = Math.Min(segment + 1, route.Count - 1);
            float total = way.Length + Vector2.Distance(at, route[next]) + left[next];
            if (best is null || total < best.Value.Total - 1e-5f) best = (way, segment, at, total);
        }
        if (best is not { } join) return null;
        var approach = new List<Vector2>();
        if (Vector2.Distance(from, near.Point) > OnRoad) approach.Add(from);
        approach.AddRange(join.Way.Points);
        // The route up to the join is not driven; from there on it is.
        var skipped = route.Take(join.Segment + 1).ToList();
        if (Vector2.Distance(skipped[^1], join.At) > OnRoad) skipped.Add(join.At);
        var driven = new List<Vector2> { join.At };
        driven.AddRange(route.Skip(join.Segment + 1).SkipWhile(p => Vector2.Distance(p, join.At) <= OnRoad));
        // A drive needs a start and an end, which are one place when the squad joins at the incident itself.
        if (driven.Count == 1) driven.Add(join.At);
        return new SquadDrive(approach, skipped, driven);
    }

    // Points where a squad could join the route, in order along it: its points, the junctions on it and the squad's
    // own place when it stands on the route, each with the segment it lies on.
    private IEnumerable<(int Segment, Vector2 At)> JoinCandidates(IReadOnlyList<Vector2> route, Vector2 squad)
    {
        if (route.Count == 1) yield return (0, route[0]);
        for (int i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            if (Vector2.Distance(a, b) <= OnRoad) continue;
            var points = new List<(float T, Vector2 P)> { (0f, a), (1f, b) };
            foreach (var junction in _junctions)
                if (Along(junction, a, b) is { } t) points.Add((t, junction));
            if (Along(squad, a, b) is { } own) points.Add((own, squad));
            foreach (var (_, p) in points.OrderBy(p => p.T)) yield return (i, p);
        }
    }

    private int Junction(Vector2 point)
    {
        for (int i = 0; i < _junctions.Count; i++)
            if (Vector2.Distance(_junctions[i], point) <= OnRoad) return i;
        _junctions.Add(point);
        _byJunction.Add(new List<int>());
        return _junctions.Count - 1;
    }

    private void AddStretch(int a, int b)
    {
        _stretches.Add(new Stretch(a, b, Vector2.Distance(_junctions[a], _junctions[b])));
        _byJunction[a].Add(_stretches.Count - 1);
        _byJunction[b].Add(_stretches.Count - 1);
    }

    // The point of the roads nearest to the given one, with the stretch it lies on.
    private (Vector2 Point, int Stretch, float Distance)? Nearest(Vector2 point)
    {
        (Vector2, int, float)? best = null;
        for (int i = 0; i < _stretches.Count; i++)
        {
            var a = _junctions[_stretches[i].A];
            var b = _junctions[_stretches[i].B];
            var d = b - a;
            var on = a + d * Math.Clamp(Vector2.Dot(point - a, d) / d.LengthSquared(), 0f, 1f);
            float distance = Vector2.Distance(on, point);
            if (best is null || distance < best.Value.Item3) best = (on, i, distance);
        }
        return best;
    }

    // Where p lies along a→b as a fraction, when it lies on that line between its ends.
    private static float? Along(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = Vector2.Dot(p - a, d) / d.LengthSquared();
        if (t < 0f || t > 1f) return Vector2.Distance(p, t < 0f ? a : b) <= OnRoad ? Math.Clamp(t, 0f, 1f) : null;
        return Vector2.Distance(a + d * t, p) <= OnRoad ? t : null;
    }

    // Where the line a→b crosses c→d, as a fraction along a→b, when they cross within both.
    private static float? Crossing(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var r = b - a;
        var s = d - c;
        float denominator = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denominator) < 1e-12f) return null;
        var q = c - a;
        float t = (q.X * s.Y - q.Y * s.X) / denominator;
        float u = (q.X * r.Y - q.Y * r.X) / denominator;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f ? t : null;
    }

    private readonly record struct Stretch(int A, int B, float Length);

    private sealed record Way(List<Vector2> Points, float Length);

    // Shortest ways by road from one point, to every junction at once (Dijkstra's search; the map has a few dozen).
    private sealed class Search
    {
        private readonly RoadGraph _graph;
        private readonly Vector2 _from;
        private readonly int _fromStretch;
        private readonly float[] _distance;
        private readonly int[] _previous;

        public Search(RoadGraph graph, Vector2 from)
        {
            _graph = graph;
            _from = from;
            int count = graph._junctions.Count;
            _distance = Enumerable.Repeat(float.PositiveInfinity, count).ToArray();
            _previous = Enumerable.Repeat(-1, count).ToArray();
            _fromStretch = graph.Nearest(from)?.Stretch ?? -1;
            if (_fromStretch < 0) return;
            var start = graph._stretches[_fromStretch];
            _distance[start.A] = Vector2.Distance(from, graph._junctions[start.A]);
            _distance[start.B] = Vector2.Distance(from, graph._junctions[start.B]);
            var done = new bool[count];
            for (int round = 0; round < count; round++)
            {
                int next = -1;
                for (int i = 0; i < count; i++)
                    if (!done[i] && !float.IsPositiveInfinity(_distance[i]) && (next < 0 || _distance[i] < _distance[next])) next = i;
                if (next < 0) break;
                done[next] = true;
                foreach (int s in graph._byJunction[next])
                {
                    var stretch = graph._stretches[s];
                    int other = stretch.A == next ? stretch.B : stretch.A;
                    float through = _distance[next] + stretch.Length;
                    if (through < _distance[other])
                    {
                        _distance[other] = through;
                        _previous[other] = next;
                    }
                }
            }
        }

        public Way? WayTo(Vector2 to)
        {
            if (_fromStretch < 0 || _graph.Nearest(to) is not { } near) return null;
            var stretch = _graph._stretches[near.Stretch];
            // Along the one stretch both lie on, directly.
            bool sameStretch = near.Stretch == _fromStretch ||
                               (Along(_from, _graph._junctions[stretch.A], _graph._junctions[stretch.B]) is not null);
            float direct = sameStretch ? Vector2.Distance(_from, near.Point) : float.PositiveInfinity;
            float viaA = _distance[stretch.A] + Vector2.Distance(_graph._junctions[stretch.A], near.Point);
            float viaB = _distance[stretch.B] + Vector2.Distance(_graph._junctions[stretch.B], near.Point);
            float best = MathF.Min(direct, MathF.Min(viaA, viaB));
            if (float.IsPositiveInfinity(best)) return null;
            var points = new List<Vector2> { _from };
            if (best < direct)
            {
                var chain = new List<Vector2>();
                for (int j = viaA <= viaB ? stretch.A : stretch.B; j >= 0; j = _previous[j]) chain.Add(_graph._junctions[j]);
                chain.Reverse();
                points.AddRange(chain);
            }
            points.Add(near.Point);
            // A point that stands on a junction is not driven to twice.
            for (int i = points.Count - 1; i > 0; i--)
                if (Vector2.Distance(points[i], points[i - 1]) <= OnRoad) points.RemoveAt(i);
            if (points.Count == 1) points.Add(near.Point);
            return new Way(points, best);
        }
    }
}
