using System.Numerics;

namespace DispatchDesk.Game.Levels;

/// <summary>A dispatched squad's way to its incident, in map units: the approach by road from where it stands to where
/// it joins its incident route (both included), the part of the route before the join that it does not drive, and the
/// rest of the route, from the join to the incident, that it does. Immutable; planned at each dispatch.</summary>
public sealed record SquadDrive(IReadOnlyList<Vector2> Approach, IReadOnlyList<Vector2> Skipped, IReadOnlyList<Vector2> Driven)
{
    /// <summary>Where the squad joins its route.</summary>
    public Vector2 Join => Driven[0];

    /// <summary>The approach's length in map units.</summary>
    public float ApproachLength => Length(Approach);

    public static float Length(IReadOnlyList<Vector2> points)
    {
        float length = 0f;
        for (int i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
        return length;
    }
}
