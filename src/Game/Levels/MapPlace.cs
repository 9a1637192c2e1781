using System.Numerics;

namespace DispatchDesk.Game.Levels;

/// <summary>A named place of the map that a call can give as its location: a street, a district, a landmark or a
/// building. Each kind says when a point is at it, which is how the incident marker is checked against the call's
/// place. <see cref="NameAt"/> is where the map screen writes the name, when the map says; <see cref="Line"/> is the
/// place's line in map.yaml. Immutable.</summary>
public abstract record MapPlace(string Name, Vector2? NameAt, int Line)
{
    /// <summary>How far from a street's line a point is still on the street, in map units.</summary>
    public const float StreetReach = 0.002f;

    /// <summary>How far from a landmark's symbol a point is still at the landmark, in map units (about 1.3 s of a
    /// dispatched drive).</summary>
    public const float LandmarkReach = 0.04f;

    /// <summary>How far from a building a point is still at its door, in map units (about 1 s of a dispatched drive).</summary>
    public const float BuildingReach = 0.03f;

    /// <summary>"street", "district", "landmark" or "building", for messages.</summary>
    public abstract string Kind { get; }

    /// <summary>How far <paramref name="point"/> lies from the place, in map units; 0 inside a district.</summary>
    public abstract float DistanceTo(Vector2 point);

    /// <summary>The most <see cref="DistanceTo"/> may be for a point at the place.</summary>
    public abstract float Reach { get; }

    public bool Holds(Vector2 point) => DistanceTo(point) <= Reach;

    /// <summary>What "at the place" means for this kind, for messages.</summary>
    public abstract string ReachText { get; }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float length = d.LengthSquared();
        float t = length == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / length, 0f, 1f);
        return Vector2.Distance(a + d * t, p);
    }
}

/// <summary>A straight street of the map, in map units: the roads the squads drive on.</summary>
public sealed record MapRoad(string Name, Vector2 From, Vector2 To, Vector2? NameAt = null, int Line = 0) : MapPlace(Name, NameAt, Line)
{
    public override string Kind => "street";

    public override float Reach => StreetReach;

    public override string ReachText => $"on its line (within {StreetReach} map units)";

    /// <summary>Runs up the map rather than across it.</summary>
    public bool IsVertical => From.X == To.X && From.Y != To.Y;

    public override float DistanceTo(Vector2 point) => SegmentDistance(point, From, To);
}

/// <summary>A part of the city with a name, drawn as a label over its area.</summary>
public sealed record MapDistrict(string Name, IReadOnlyList<Vector2> Area, Vector2? NameAt = null, int Line = 0) : MapPlace(Name, NameAt, Line)
{
    public override string Kind => "district";

    public override float Reach => 0f;

    public override string ReachText => "inside its area";

    public override float DistanceTo(Vector2 point)
    {
        if (MapArea.Contains(Area, point)) return 0f;
        float nearest = float.MaxValue;
        for (int i = 0; i < Area.Count; i++) nearest = MathF.Min(nearest, SegmentDistance(point, Area[i], Area[(i + 1) % Area.Count]));
        return nearest;
    }
}

/// <summary>A public place drawn with a symbol of its kind (a hospital, a park's gate, a square).
/// <see cref="NameWidth"/>, when given, is how wide its name may be written, in map units, broken over lines to fit.</summary>
public sealed record MapLandmark(string Name, string Symbol, Vector2 At, Vector2? NameAt = null, int Line = 0, float? NameWidth = null)
    : MapPlace(Name, NameAt, Line)
{
    /// <summary>The symbols a landmark can have; each is drawn in a colour of its own.</summary>
    public static readonly IReadOnlyList<string> Symbols = ["hospital", "fire-station", "police", "school", "park", "square", "fair", "junction"];

    public override string Kind => "landmark";

    public override float Reach => LandmarkReach;

    public override string ReachText => $"within {LandmarkReach} map units of its symbol";

    public override float DistanceTo(Vector2 point) => Vector2.Distance(point, At);
}

/// <summary>A single building with a name: a shop, a block of flats. <see cref="NameWidth"/> as for a landmark.</summary>
public sealed record MapBuilding(string Name, Vector2 At, Vector2? NameAt = null, int Line = 0, float? NameWidth = null)
    : MapPlace(Name, NameAt, Line)
{
    public override string Kind => "building";

    public override float Reach => BuildingReach;

    public override string ReachText => $"within {BuildingReach} map units of it";

    public override float DistanceTo(Vector2 point) => Vector2.Distance(point, At);
}
