using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Motion;

/// <summary>While enabled, moves and turns its object at steady rates in scaled time (a door swinging open, a fan),
/// turning no farther in all than <see cref="TurnLimit"/>. Lives with its scene object.</summary>
public sealed class MoveAndRotate : Component
{
    /// <summary>Units per second, along the object's own axes unless <see cref="InWorldSpace"/>.</summary>
    public Vector3 MovePerSecond;

    /// <summary>Degrees per second about the object's own axes unless <see cref="InWorldSpace"/>.</summary>
    public Vector3 RotatePerSecond;

    public bool InWorldSpace;

    /// <summary>Degrees it turns in all, counted along <see cref="RotatePerSecond"/> over every enabled spell, before it
    /// stops turning (a door's open angle); unlimited by default. Moving goes on regardless.</summary>
    public float TurnLimit = float.PositiveInfinity;

    private float _turned;

    private void Update()
    {
        float dt = Clock.DeltaTime;
        if (MovePerSecond != Vector3.Zero) Transform.Translate(MovePerSecond * dt, InWorldSpace);
        float rate = RotatePerSecond.Length();
        float left = TurnLimit - _turned;
        // Written so that a NaN or infinite rate, or a NaN limit, turns nothing.
        if (!float.IsFinite(rate) || rate <= 0f || !(left > 0f)) return;
        float seconds = MathF.Min(dt, left / rate);
        _turned = seconds < dt ? TurnLimit : _turned + rate * seconds;
        Transform.Rotate(RotatePerSecond * seconds, InWorldSpace);
    }
}
