using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Physics;

/// <summary>A box volume on a scene object, solid or a trigger, placed by its object's transform (position, rotation
/// and lossy scale). It belongs to the nearest <see cref="Physics.Body"/> on its own object or an ancestor and is
/// static without one. It takes part in physics while live (enabled, on an active object, not marked for
/// destruction) and joins its engine's <see cref="PhysicsWorld"/> when it wakes. Lives with its object.</summary>
public sealed class Collider : Component
{
    private PhysicsWorld? _world;

    /// <summary>Registration order in the world; orders pairs and their events.</summary>
    internal long Serial;

    /// <summary>Whether the world's list of live colliders holds this one.</summary>
    internal bool InWorld;

    /// <summary>The body this collider belonged to at the latest physics step.</summary>
    internal Body? StepBody;

    /// <summary>The box centre, in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box size, in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public bool IsTrigger { get; set; }

    /// <summary>The nearest body on this object or an ancestor; null for a static collider.</summary>
    public Body? AttachedBody => GetComponentInParent<Body>();

    internal OrientedBox WorldBox()
    {
        var t = Transform;
        return new OrientedBox(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }

    private void Awake()
    {
        _world = PhysicsWorld.For(Engine);
        _world.Add(this);
    }

    internal override void LiveMayHaveChanged() => _world?.Track(this);

    // Leaving the world drops this collider's contacts without exits, so coming back inside is a fresh enter.
    private void OnDisable() => _world?.Forget(this);
}
