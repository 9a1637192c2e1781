using System.Numerics;

namespace DispatchDesk.Platform.Graphics;

/// <summary>A half-line in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>The distance along the ray to a plane, or null when the ray runs parallel to it or away from it.</summary>
    public float? IntersectPlane(Vector3 planePoint, Vector3 planeNormal)
    {
        float denominator = Vector3.Dot(planeNormal, Direction);
        if (MathF.Abs(denominator) < 1e-6f) return null;
        float distance = Vector3.Dot(planePoint - Origin, planeNormal) / denominator;
        return distance >= 0f ? distance : null;
    }
}
