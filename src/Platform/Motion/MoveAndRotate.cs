using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Motion;

/// <summary>While enabled, moves and turns its object at steady rates in scaled time (a door swinging open, a fan).
/// Lives with its scene object.</summary>
public sealed class MoveAndRotate : Component
{
    /// <summary>Units per second, along the object's own axes unless <see cref="InWorldSpace"/>.</summary>
    public Vector3 MovePerSecond;

    /// <summary>Degrees per second about the object's own axes unless <see cref="InWorldSpace"/>.</summary>
    public Vector3 RotatePerSecond;

    public bool InWorldSpace;

    private void Update()
    {
        float dt = Clock.DeltaTime;
        if (MovePerSecond != Vector3.Zero) Transform.Translate(MovePerSecond * dt, InWorldSpace);
        if (RotatePerSecond != Vector3.Zero) Transform.Rotate(RotatePerSecond * dt, InWorldSpace);
    }
}
