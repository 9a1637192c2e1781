/*
 * Turns this object smoothly towards a target: Lerp_To stops the turn still running and starts the
 * Lerp_delay routine, so two turns do not write the rotation at once.
 */
using System.Collections;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Guidance;

/// <summary>Turns its object to face a target over a given time. Lives on the walking body.</summary>
public sealed class LerpScript : Component
{
    public Routine? Lerp_delay_Routene;

    public void Lerp_To(SceneObject _Target, float t, bool Can_Deactiavte)
    {
        if (Lerp_delay_Routene is not null) StopRoutine(Lerp_delay_Routene);
        Lerp_delay_Routene = StartRoutine(Lerp_delay(_Target, t));
    }

    private IEnumerator Lerp_delay(SceneObject _Target, float _T)
    {
        float t = 0f;
        var Ini_Rot = Transform.Rotation;
        var targetRotation = MathX.LookAlong(_Target.Transform.Position - Transform.Position);
        while (t <= 1f)
        {
            // Over 2 seconds a 0.5 second frame adds 0.25; the pass that goes beyond 1 is clamped,
            // ending exactly on target.
            t += Clock.DeltaTime / _T;
            Transform.Rotation = MathX.Slerp(Ini_Rot, targetRotation, MathX.Clamp01(t));
            yield return null;
        }
    }
}
