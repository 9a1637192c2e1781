using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Physics;

/// <summary>Makes the colliders on its object and its descendants (up to any nearer body) one moving thing, so they
/// raise trigger events against triggers and static colliders. There are no forces: a kinematic body is moved only
/// by script through its transform, and a non-kinematic one also through <see cref="MoveAndSlide"/>. Its
/// <c>Enabled</c> flag does not change which colliders belong to it. Lives with its object.</summary>
public sealed class Body : Component
{
    public bool IsKinematic { get; set; }

    /// <summary>Moves the body's transform by <paramref name="displacement"/> one world axis at a time (x, then z, then
    /// y), cutting each part short where one of its solid colliders would press into a solid static collider, so a
    /// move into a wall slides along it. Returns the movement made.</summary>
    public Vector3 MoveAndSlide(Vector3 displacement)
    {
        ThrowIfDestroyed();
        return PhysicsWorld.For(Engine).MoveAndSlide(this, displacement);
    }
}
