using System.Numerics;

namespace DispatchDesk.Platform.Physics;

/// <summary>What a <see cref="PhysicsWorld.Raycast"/> found: the collider, the point and surface normal where the ray
/// met it, and how far along the ray that was. A plain value; <c>default</c> when nothing was hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    /// <summary>The unit normal of the face the ray entered through, pointing out of the box.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }
}
