using System.Numerics;

namespace DispatchDesk.Platform.Physics;

/// <summary>A box in world space with its own axes: the shape every overlap, sweep and ray query works on. A value
/// made per query from a collider and its transform.</summary>
internal readonly struct OrientedBox
{
    /// <summary>Gaps and overlaps this small count as touching, so float noise on shared faces never reads as
    /// overlap.</summary>
    internal const float Tolerance = 1e-5f;

    private const int MaxAxes = 15;

    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
        : this(center, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Abs(half))
    {
    }

    private OrientedBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
    {
        Center = center;
        AxisX = x;
        AxisY = y;
        AxisZ = z;
        Half = half;
    }

    public OrientedBox Moved(Vector3 offset) => new(Center + offset, AxisX, AxisY, AxisZ, Half);

    /// <summary>Half the box's extent along a unit axis.</summary>
    public float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) +
        Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>Half-size of the world-aligned box around this one.</summary>
    public Vector3 BoundsHalf => new(Radius(Vector3.UnitX), Radius(Vector3.UnitY), Radius(Vector3.UnitZ));

    /// <summary>Separating-axis test; boxes that only touch do not overlap.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        Span<Vector3> axes = stackalloc Vector3[MaxAxes];
        int count = Axes(a, b, axes);
        var offset = b.Center - a.Center;
        for (int i = 0; i < count; i++)
        {
            var axis = axes[i];
            if (MathF.Abs(Vector3.Dot(offset, axis)) >= a.Radius(axis) + b.Radius(axis) - Tolerance) return false;
        }
        return true;
    }

    /// <summary>How far <paramref name="mover"/> can travel along the unit <paramref name="direction"/>, up to
    /// <paramref name="distance"/>, before it would press into <paramref name="obstacle"/>. A mover that starts
    /// inside the obstacle is let out freely rather than stuck.</summary>
    public static float Sweep(in OrientedBox mover, Vector3 direction, float distance, in OrientedBox obstacle)
    {
        Span<Vector3> axes = stackalloc Vector3[MaxAxes];
        int count = Axes(mover, obstacle, axes);
        var offset = obstacle.Center - mover.Center;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity, depth = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var axis = axes[i];
            float gap = Vector3.Dot(offset, axis);
            float reach = mover.Radius(axis) + obstacle.Radius(axis);
            depth = MathF.Min(depth, reach - MathF.Abs(gap));
            float rate = Vector3.Dot(direction, axis);
            if (MathF.Abs(rate) < 1e-6f)
            {
                if (MathF.Abs(gap) >= reach - Tolerance) return distance;
                continue;
            }
            // The projections overlap while |gap - t * rate| < reach.
            float t1 = (gap - reach) / rate, t2 = (gap + reach) / rate;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
        }
        if (depth > Tolerance || exit <= Tolerance || enter >= exit || enter >= distance) return distance;
        return Math.Clamp(enter, 0f, distance);
    }

    /// <summary>Where a ray along the unit <paramref name="direction"/> first meets the surface, coming from outside;
    /// false when it misses or starts inside.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var local = origin - Center;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
            float half = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            float at = Vector3.Dot(local, axis);
            float rate = Vector3.Dot(direction, axis);
            if (MathF.Abs(at) >= half) inside = false;
            if (MathF.Abs(rate) < 1e-9f)
            {
                if (MathF.Abs(at) > half) return false;
                continue;
            }
            float t1 = (-half - at) / rate, t2 = (half - at) / rate;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near)
            {
                near = t1;
                normal = rate > 0f ? -axis : axis;
            }
            far = MathF.Min(far, t2);
        }
        if (inside || near > far || near < 0f) return false;
        distance = near;
        return true;
    }

    private static int Axes(in OrientedBox a, in OrientedBox b, Span<Vector3> into)
    {
        into[0] = a.AxisX;
        into[1] = a.AxisY;
        into[2] = a.AxisZ;
        into[3] = b.AxisX;
        into[4] = b.AxisY;
        into[5] = b.AxisZ;
        int count = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 3; j < 6; j++)
            {
                var cross = Vector3.Cross(into[i], into[j]);
                // Near-parallel edges give no new axis; the face axes already cover them.
                float lengthSquared = cross.LengthSquared();
                if (lengthSquared > 1e-8f) into[count++] = cross / MathF.Sqrt(lengthSquared);
            }
        }
        return count;
    }
}
