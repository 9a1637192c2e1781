using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Graphics;

namespace DispatchDesk.Game.Desk;

/// <summary>While its object is active, eases a camera's field of view towards the one the posture change ends in,
/// so the hand-over between the walking and the seated camera at the end of a glide shows no jump in zoom. With a
/// walker set, the walking field of view comes back once that walker walks again. Shown by the seat transitions.</summary>
public sealed class LensEase : Component
{
    public Camera? Lens;
    public float Gliding = 38f;
    public float Walking = 60f;
    public FirstPersonWalker? Walker;
    public float DegreesPerSecond = 20f;

    private void LateUpdate()
    {
        if (Lens is null) return;
        float target = Walker is { Enabled: true } ? Walking : Gliding;
        float step = DegreesPerSecond * Clock.DeltaTime;
        float now = Lens.FieldOfView;
        Lens.FieldOfView = MathF.Abs(target - now) <= step ? target : now + MathF.CopySign(step, target - now);
    }
}
