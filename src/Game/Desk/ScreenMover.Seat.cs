/*
 * Moves the player between the walking body, RootPlayer, and the seated one, Player. SitStarter
 * and StandStarter each begin a two-leg camera glide run by repeating ticks: the first leg cancels
 * itself and schedules the second, which ends by calling Sit or Stand. Those two make the actual
 * swap at once, so they also work without a glide, as CameraViewSwitcher uses them. BackView is
 * shared by both glides, first as the point to reach and then as a record of the camera's last
 * pose. The posture is kept in isSitting and isStanding, in PositionCheck and in Settings, and all
 * must change together.
 */
using System.Collections;
using System.Numerics;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.Desk;

// The seat half of the screen mover: sitting down and standing up, with their camera glides.
public sealed partial class ScreenMover
{
    /// <summary>The fraction of the way each camera step covers: the fixed step times the transition speed.</summary>
    private float StepFraction => MathX.Clamp01(Clock.FixedDeltaTime * TransitionSpeed);

    /// <summary>
    /// Looked up again at each read, so a tick moves whichever camera is the main one at that
    /// moment.
    /// </summary>
    private static Transform? MainCamera => Camera.Main?.Transform;

    private FirstPersonWalker? RootWalker => RootPlayer?.GetComponent<FirstPersonWalker>();

    /// <summary>
    /// Starts the sit glide, with a tick every 0.01 seconds until the tick cancels itself. The
    /// posture flags stay as they were until Sit runs at the end.
    /// </summary>
    public void SitStarter()
    {
        if (!StaticVariables.TutorialDone) Ads_Mediator.Instance?.GameplayEvent("First_Sit");
        if (!StaticVariables.TutorialDone) _Tutorial?.ObjectiveDone();
        MainPlayerStanding?.SetActive(true);
        InvokeRepeating(nameof(AngleMoverSit), 0f, 0.01f);
    }

    public void AngleMoverSit()
    {
        // Switched off on each tick so that walking input cannot pull against the glide.
        if (RootWalker is { } walker) walker.Enabled = false;
        var camera = MainCamera;
        if (camera is null || StandView is null || BackView is null) return;
        float f = StepFraction;
        camera.LocalEulerAngles = MathX.LerpUnclamped(StandView.EulerAngles, BackView.EulerAngles, f);
        camera.Position = MathX.LerpUnclamped(StandView.Position, BackView.Position, f);
        if (RootPlayer is not null) RootPlayer.Transform.EulerAngles = Vector3.Zero;
        if (MathX.Near(camera.Position, BackView.Position))
        {
            CancelInvoke(nameof(AngleMoverSit));
            // The repeat is cancelled before the next is scheduled, so the legs never run
            // together; the camera rests two seconds in between.
            InvokeRepeating(nameof(AngleMoverSit2), 2f, 0.01f);
            Log.Debug("AngleMoverSit1");
        }
    }

    public void AngleMoverSit2()
    {
        var camera = MainCamera;
        if (camera is null || BackView is null) return;
        // Starting each step from the camera's present pose makes it cover a fraction of what is
        // left, so the glide slows as it arrives: with a fraction of 0.1, a distance of 1 shrinks
        // to 0.9, then 0.81. This overwrites BackView's earlier pose.
        BackView.Position = camera.Position;
        BackView.EulerAngles = camera.EulerAngles;
        if (RootWalker is { } walker) walker.Enabled = false;
        var target = StaticVariables.TutorialDone ? SitView2 : SitViewTutorial;
        if (target is null) return;
        float f = StepFraction;
        camera.EulerAngles = MathX.LerpUnclamped(BackView.EulerAngles, target.EulerAngles, f);
        camera.Position = MathX.LerpUnclamped(BackView.Position, target.Position, f);
        // Steps that shrink this way only approach the target, so the end is a nearness test, not
        // equality.
        if (MathX.Near(camera.Position, target.Position))
        {
            Log.Debug("AngleMoverSit2");
            CancelInvoke(nameof(AngleMoverSit2));
            // Sit hides the walking body next, so its walker is enabled again here, ready for when
            // Stand shows that body.
            if (RootWalker is { } w) w.Enabled = true;
            Sit();
        }
    }

    public void StandStarter()
    {
        // Asked to stand, the player has stood: the way out shows once the glide ends.
        _UI_Handler?.ObjectivePanel?.SceneObject.SetActive(false);
        Item_Sound_Behaviour.Instance?.BGNoise?.Play();
        MainPlayerSitting?.SetActive(true);
        InvokeRepeating(nameof(AngleMoverStand), 0f, 0.01f);
    }

    public void AngleMoverStand()
    {
        // Holds the seated body at a half turn while the camera leaves; CamUnlocker resets this
        // rotation when Stand runs.
        if (Player is not null) Player.Transform.EulerAngles = new Vector3(0f, -180f, 0f);
        var camera = MainCamera;
        if (camera is null || SitView is null || BackView is null) return;
        float f = StepFraction;
        camera.EulerAngles = MathX.LerpUnclamped(SitView.EulerAngles, BackView.EulerAngles, f);
        camera.Position = MathX.LerpUnclamped(SitView.Position, BackView.Position, f);
        if (MathX.Near(camera.Position, BackView.Position))
        {
            CancelInvoke(nameof(AngleMoverStand));
            InvokeRepeating(nameof(AngleMoverStand2), 3f, 0.01f);
        }
    }

    public void AngleMoverStand2()
    {
        var camera = MainCamera;
        if (camera is null || BackView is null || StandView2 is null) return;
        // The pose must be stored before the camera moves, because the test below measures this
        // step against it. With a fraction of 0.1, the camera may rest at about ten times the
        // test's tolerance from StandView2.
        BackView.Position = camera.Position;
        BackView.EulerAngles = camera.EulerAngles;
        if (Player is not null) Player.Transform.EulerAngles = new Vector3(0f, -180f, 0f);
        float f = StepFraction;
        camera.EulerAngles = MathX.LerpUnclamped(BackView.EulerAngles, StandView2.EulerAngles, f);
        camera.Position = MathX.LerpUnclamped(BackView.Position, StandView2.Position, f);
        // BackView now holds the pose from before this step, so this asks whether the step still moved the camera:
        // once it no longer does, the glide has come to rest at StandView2.
        if (MathX.Near(camera.Position, BackView.Position))
        {
            CancelInvoke(nameof(AngleMoverStand2));
            Stand();
        }
    }

    /// <summary>
    /// Swaps to the seated body at once, and hands over to IncomingCall only after the bodies,
    /// flags and interface are set.
    /// </summary>
    public void Sit()
    {
        Log.Debug("Sitting");
        var sounds = Item_Sound_Behaviour.Instance;
        sounds?.BGNoise?.Stop();
        sounds?.ClickSound();
        BG_Music_Manager.Instance?.AdjustVolume(0.1f);
        if (!StaticVariables.TutorialDone && _Tutorial is not null) _Tutorial.TutorialContinue();
        // The new shift's walk to the desk is done; the tutorial's next step has put up its own.
        else _UI_Handler?.ObjectivePanel?.SceneObject.SetActive(false);
        // DeskKeys counts the player as seated only when Player is active and RootPlayer is not,
        // so both switches are needed.
        RootPlayer?.SetActive(false);
        Player?.SetActive(true);
        if (StaticVariables.TutorialDone) Buttonenabler();
        var position = ReferenceManager.instance?._PositionCheck;
        position?.Sit_Button_Disabler();
        Settings.SetInt(StaticVariables.isSitting, 1);
        // Stops the desk trigger from offering the sit button to someone already seated.
        if (position is not null) position.isSitting = true;
        CamLocker();
        _UI_Handler?.Disable_All_UI_Objects();
        isSitting = true;
        isStanding = false;
        IncomingCall();
    }

    public void Stand()
    {
        MainPlayerSitting?.SetActive(false);
        Log.Debug("Standing");
        // Enabled at every stand, but ExitDoorTrigger ignores a body until the day is complete.
        if (ExitDoorCollider is not null) ExitDoorCollider.Enabled = true;
        if (RootPlayer is not null && SavedLocationSeat is not null)
        {
            // The walking body is placed while still to be shown, so it appears at the saved spot
            // beside the seat.
            RootPlayer.Transform.Position = SavedLocationSeat.Position;
            RootPlayer.Transform.Rotation = SavedLocationSeat.Rotation;
            if (RootPlayer.Transform.ChildCount > 0)
            {
                var eye = RootPlayer.Transform.GetChild(0);
                eye.LocalEulerAngles = new Vector3(9.98f, 0f, 0f);
                // An earlier animated sit left the walking camera in the seat; it goes back on the body's shoulders.
                if (_walkingEye is { } authored) eye.LocalPosition = authored;
            }
        }
        Settings.SetInt(StaticVariables.isSitting, 0);
        CamUnlocker();
        RootPlayer?.SetActive(true);
        Player?.SetActive(false);
        Buttondisabler();
        var position = ReferenceManager.instance?._PositionCheck;
        // With the desk trigger off, standing up next to the desk does not bring the sit button
        // straight back; Collider_Enabler restores it.
        position?.Collider_Disabler();
        if (position is not null) position.isSitting = false;
        _UI_Handler?.Enable_Controllers();
        _UI_Handler?.Disable_UI_Object(UI_Gameplay_Enum.Stand);
        isSitting = false;
        isStanding = true;
        BG_Music_Manager.Instance?.AdjustVolume(0.005f);
        // StandStarter hid this panel as the glide began; it returns with the way out only at a
        // day's end.
        if (_UI_Handler is { isDayComplete: true } ui) ui.ObjectivePanel?.Show_Objective(Objectives.WayOut);
        if (!StaticVariables.TutorialDone && _Tutorial is not null) _Tutorial.TutorialContinue();
    }

    public void CamLocker()
    {
        if (Player?.GetComponent<FirstPersonWalker>() is { } walker) walker.Enabled = false;
        ResetPlayerRotations();
    }

    public void CamUnlocker()
    {
        if (Player?.GetComponent<FirstPersonWalker>() is { } walker) walker.Enabled = true;
        ResetPlayerRotations();
    }

    /// <summary>
    /// Clears the turn of both the seated body and its first child, since either may hold a
    /// rotation left from before.
    /// </summary>
    private void ResetPlayerRotations()
    {
        if (Player is null) return;
        Player.Transform.LocalRotation = Quaternion.Identity;
        if (Player.Transform.ChildCount > 0) Player.Transform.GetChild(0).LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Stands the player after a very short wait, with no glide; it has to be run as a routine.
    /// </summary>
    public IEnumerator FadingAnimationFor()
    {
        yield return Wait.Seconds(0.01f);
        Stand();
    }
}
