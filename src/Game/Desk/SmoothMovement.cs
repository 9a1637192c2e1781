using System.Collections;
using System.Numerics;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;

namespace DispatchDesk.Game.Desk;

/// <summary>Swivels the seat one degree a step to the next desk screen, zooming the seated camera out a little in the
/// first half of the turn and back in the second. Lives on the seat object beside the screen mover.</summary>
public sealed class SmoothMovement : Component
{
    public SceneObject? Player;
    public SceneObject? SeatChild;
    public SceneObject? SeatChildRight;   // authored; kept because the game's design names it, though nothing reads it
    public SceneObject? SeatChildLeft;    // authored; kept because the game's design names it, though nothing reads it

    /// <summary>How much the seated camera's field of view widens per degree of the first half.</summary>
    public const float ZoomPerDegree = 1.05f;

    private void Start()
    {
        Player = ReferenceManager.instance?._GameManager?.Player;
        SeatChild = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
    }

    /// <summary>A swivel is under way; the seat takes no other turn until it ends.</summary>
    public bool IsTurning { get; private set; }

    /// <summary>The swivel to yaw <paramref name="Rot"/>, run as a routine of the screen mover.</summary>
    public IEnumerator Movement(float Rot)
    {
        IsTurning = true;
        float start = MathF.Truncate(Transform.EulerAngles.Y);
        float avg = MathF.Truncate((Rot + start) * 0.5f);
        var camera = Player is { } player && player.Transform.ChildCount > 0
            ? player.Transform.GetChild(0).SceneObject.GetComponent<Camera>()
            : null;
        while (start != avg)
        {
            start += start <= Rot ? 1f : -1f;
            if (camera is not null) camera.FieldOfView += ZoomPerDegree;
            Transform.EulerAngles = new Vector3(0f, start, 0f);
            yield return Wait.EndOfFrame;
            yield return Wait.Seconds(Clock.FixedDeltaTime / 1.5f);
        }
        while (start != Rot)
        {
            start += start <= Rot ? 1f : -1f;
            if (camera is not null) camera.FieldOfView -= ZoomPerDegree;
            Transform.EulerAngles = new Vector3(0f, start, 0f);
            yield return Wait.Seconds(Clock.FixedDeltaTime / 1.5f);
        }
        IsTurning = false;
        ReferenceManager.instance?._ScreenMover?.ButtonInteractableTrue();
    }
}
