using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;

namespace DispatchDesk.Platform.FirstPerson;

/// <summary>Walks its body through the world: the look input turns the body's yaw and the camera's pitch (held within
/// limits) by the sensitivities, and the "Horizontal" and "Vertical" axes walk it at <see cref="WalkSpeed"/>, kept out
/// of solid colliders by its <see cref="Body"/>. Runs while enabled; lives with its scene object.</summary>
public sealed class FirstPersonWalker : Component
{
    /// <summary>The camera child that tilts up and down.</summary>
    public Transform? CameraPivot;
    /// <summary>Metres per second at a full axis.</summary>
    public float WalkSpeed = 1.6f;
    /// <summary>Degrees per unit of look input, sideways and up/down.</summary>
    public Vector2 LookSensitivity = new(1f, 1f);
    public float MinPitch = -70f;
    public float MaxPitch = 70f;

    /// <summary>This frame's look input, set each frame by whoever drives the look (a touch field, the mouse).</summary>
    public Vector2 LookInput;

    private float _pitch;
    private Body? _body;

    public float Pitch => _pitch;

    private void Awake() => _body = GetComponent<Body>();

    // Taken from the camera each time walking resumes: whoever turned the camera meanwhile decides where looking
    // goes on from.
    private void OnEnable()
    {
        if (CameraPivot is not null) _pitch = SignedAngle(CameraPivot.LocalEulerAngles.X);
    }

    private void Update()
    {
        if (LookInput != Vector2.Zero)
        {
            Transform.Rotate(new Vector3(0f, LookInput.X * LookSensitivity.X, 0f), inWorldSpace: true);
            if (CameraPivot is not null)
            {
                _pitch = MathX.Clamp(_pitch - LookInput.Y * LookSensitivity.Y, MinPitch, MaxPitch);
                var euler = CameraPivot.LocalEulerAngles;
                CameraPivot.LocalEulerAngles = new Vector3(_pitch, euler.Y, euler.Z);
            }
        }

        var axes = InputAxes.Current;
        var walk = new Vector2(axes.Get(InputAxes.Horizontal), axes.Get(InputAxes.Vertical));
        if (walk == Vector2.Zero) return;
        if (walk.LengthSquared() > 1f) walk = Vector2.Normalize(walk);
        var forward = Transform.Forward;
        forward = MathX.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var step = (right * walk.X + forward * walk.Y) * WalkSpeed * Clock.DeltaTime;
        if (_body is not null) _body.MoveAndSlide(step);
        else Transform.Position += step;
    }

    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
