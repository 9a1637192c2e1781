using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using System.Collections;
using System.Numerics;
using DispatchDesk.Game.Ads;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Desk;

/// <summary>The seat: which desk screen the seated player faces, the swivel between screens with the left and right
/// buttons, the phone ringing on the call screen, the desk's preparation at scene start, and the sit and stand
/// transitions. One per load of the gameplay scene, on the seat object.</summary>
public sealed class ScreenMover : Component
{
    public int ScreenNumber;
    public SceneObject? RootPlayer;           // authored: the walking body
    public SceneObject? Player;               // authored: the seated player with the desk camera and a body
    public SceneObject? PlayerParent;         // authored, not read
    public SceneObject? MainPlayerSitting;    // authored
    public SceneObject? MainPlayerStanding;   // authored
    public Transform? SavedLocationSeat;      // authored
    public Transform? SavedLocationExit;      // authored: a new day starts here; carries the exit volume
    public SmoothMovement? _SmoothMovement;
    public bool isSitting;
    public bool isStanding;
    public int left = 180;
    public int right = 240;
    public UI_Handler? _UI_Handler;
    public Tutorial? _Tutorial;
    public Collider? ExitDoorCollider;
    public Transform? DummyTransform;         // authored
    public List<SceneObject> Swipe = new();   // authored: 0 the left button, 1 the right button
    public bool IncomingCallSoundStarted;     // set by the call screen while the phone rings
    public Transform? MainCam;                // authored, not read
    public Transform? BackView, StandView, StandView2, SitView, SitView2, SitViewTutorial;   // authored
    public int TransitionSpeed;               // authored
    public ScreensHandler? _ScreensHandler;


    // Where the walking camera sits on the body as authored: the animated sit moves that camera into the seat.
    [NotCopied] private Vector3? _walkingEye;

    private void Start()
    {
        if (RootPlayer is { } body && body.Transform.ChildCount > 0) _walkingEye = body.Transform.GetChild(0).LocalPosition;
        var registry = ReferenceManager.instance!;
        _ScreensHandler = registry._ScreensHandler;
        _Tutorial = registry._Tutorial;
        _UI_Handler = registry._UI_Handler;
        ExitDoorCollider = SavedLocationExit?.GetComponent<Collider>();
        ScreenNumber = 2;
        _SmoothMovement = GetComponent<SmoothMovement>();

        if (!StaticVariables.TutorialDone) SitForTutorial();
        if (Settings.GetInt(StaticVariables.DayCompleted_Pref) == 1)
        {
            if (ExitDoorCollider is not null) ExitDoorCollider.Enabled = false;
            if (RootPlayer is not null && SavedLocationExit is not null)
            {
                RootPlayer.Transform.Position = SavedLocationExit.Position;
                RootPlayer.Transform.Rotation = SavedLocationExit.Rotation;
            }
            Player?.SetActive(false);
            Swipe[0].SetActive(false);
            Swipe[1].SetActive(false);
            RootPlayer?.SetActive(true);
            // On foot at the door the player needs the look field and the joystick to reach the desk.
            _UI_Handler?.Enable_Controllers();
            _UI_Handler?.ObjectivePanel?.SceneObject.SetActive(true);
            Settings.SetInt(StaticVariables.DayCompleted_Pref, 0);
        }
        if (StaticVariables.TutorialDone && Settings.GetInt(StaticVariables.isSitting) == 1 && ScreenNumber == 2) BG_Music_Manager.Instance?.AdjustVolume(0.005f);
    }

    public void SitForTutorial()
    {
        _UI_Handler?.Enable_UI_Object(UI_Gameplay_Enum.Joystick);
        _UI_Handler?.Enable_UI_Object(UI_Gameplay_Enum.TouchField);
        Buttondisabler();
    }

    public void SwipeLeft()
    {
        if (!StaticVariables.TutorialDone && _Tutorial is { TutorialIndex: Tutorial.Step.BackToMap }) _Tutorial.TutorialContinue();
        if (_SmoothMovement is not null) StartRoutine(_SmoothMovement.Movement(left));
        right -= 30;
        if (ScreenNumber == 1 && Settings.GetInt(StaticVariables.isSitting) == 1) BG_Music_Manager.Instance?.AdjustVolume(0.1f);
        ScreenNumber -= 1;
        Buttonchanger();
        left -= 30;
    }

    public void SwipeRight()
    {
        if (!StaticVariables.TutorialDone && _Tutorial is not null) _Tutorial.TutorialContinue();
        if (_SmoothMovement is not null) StartRoutine(_SmoothMovement.Movement(right));
        left += 30;
        right += 30;
        ScreenNumber += 1;
        if (_ScreensHandler is not null && !_ScreensHandler.CallAccepted) IncomingCall();
        Buttonchanger();
    }

    /// <summary>Facing the call screen before the call is taken: the music ducks for the phone, which the call screen
    /// rings while its incoming-call view is up.</summary>
    public void IncomingCall()
    {
        if (ScreenNumber != 2) return;
        BG_Music_Manager.Instance?.AdjustVolume(0.005f);
    }

    /// <summary>Whether the seated player faces the call screen.</summary>
    public bool FacesCallScreen => ScreenNumber == 2 && Player is { ActiveInHierarchy: true };

    public void Buttonchanger()
    {
        if (!StaticVariables.TutorialDone) return;
        switch (ScreenNumber)
        {
            case 0:
                Swipe[0].SetActive(false);
                Swipe[1].SetActive(true);
                break;
            case 1:
                Swipe[0].SetActive(true);
                Swipe[1].SetActive(true);
                break;
            case 2:
                Swipe[0].SetActive(true);
                Swipe[1].SetActive(false);
                break;
        }
    }

    public void Buttondisabler()
    {
        foreach (var button in Swipe) button.SetActive(false);
        if (Player?.GetComponent<Body>() is { } body) body.IsKinematic = false;
    }

    public void Buttonenabler()
    {
        foreach (var button in Swipe) button.SetActive(true);
        if (Player?.GetComponent<Body>() is { } body) body.IsKinematic = true;
        Buttonchanger();
    }

    public void ButtonInteractable()
    {
        foreach (var entry in Swipe)
            if (entry.GetComponent<Button>() is { } button) button.Interactable = false;
    }

    public void ButtonInteractableTrue()
    {
        foreach (var entry in Swipe)
            if (entry.GetComponent<Button>() is { } button) button.Interactable = true;
    }

    // Sitting down and standing up ------------------------------------------------------------------------------

    /// <summary>The fraction of the way each camera step covers: the fixed step times the transition speed.</summary>
    private float StepFraction => MathX.Clamp01(Clock.FixedDeltaTime * TransitionSpeed);

    private static Transform? MainCamera => Camera.Main?.Transform;

    private FirstPersonWalker? RootWalker => RootPlayer?.GetComponent<FirstPersonWalker>();

    public void SitStarter()
    {
        if (!StaticVariables.TutorialDone) Ads_Mediator.Instance?.GameplayEvent("First_Sit");
        MainPlayerStanding?.SetActive(true);
        InvokeRepeating(nameof(AngleMoverSit), 0f, 0.01f);
    }

    public void AngleMoverSit()
    {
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
            InvokeRepeating(nameof(AngleMoverSit2), 2f, 0.01f);
            Log.Debug("AngleMoverSit1");
        }
    }

    public void AngleMoverSit2()
    {
        var camera = MainCamera;
        if (camera is null || BackView is null) return;
        BackView.Position = camera.Position;
        BackView.EulerAngles = camera.EulerAngles;
        if (RootWalker is { } walker) walker.Enabled = false;
        var target = StaticVariables.TutorialDone ? SitView2 : SitViewTutorial;
        if (target is null) return;
        float f = StepFraction;
        camera.EulerAngles = MathX.LerpUnclamped(BackView.EulerAngles, target.EulerAngles, f);
        camera.Position = MathX.LerpUnclamped(BackView.Position, target.Position, f);
        if (MathX.Near(camera.Position, target.Position))
        {
            Log.Debug("AngleMoverSit2");
            CancelInvoke(nameof(AngleMoverSit2));
            if (RootWalker is { } w) w.Enabled = true;
            Sit();
        }
    }

    public void StandStarter()
    {
        Item_Sound_Behaviour.Instance?.BGNoise?.Play();
        MainPlayerSitting?.SetActive(true);
        InvokeRepeating(nameof(AngleMoverStand), 0f, 0.01f);
    }

    public void AngleMoverStand()
    {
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
        BackView.Position = camera.Position;
        BackView.EulerAngles = camera.EulerAngles;
        if (Player is not null) Player.Transform.EulerAngles = new Vector3(0f, -180f, 0f);
        float f = StepFraction;
        camera.EulerAngles = MathX.LerpUnclamped(BackView.EulerAngles, StandView2.EulerAngles, f);
        camera.Position = MathX.LerpUnclamped(BackView.Position, StandView2.Position, f);
        if (MathX.Near(camera.Position, BackView.Position))
        {
            CancelInvoke(nameof(AngleMoverStand2));
            Stand();
        }
    }

    public void Sit()
    {
        Log.Debug("Sitting");
        var sounds = Item_Sound_Behaviour.Instance;
        sounds?.BGNoise?.Stop();
        sounds?.ClickSound();
        BG_Music_Manager.Instance?.AdjustVolume(0.1f);
        if (!StaticVariables.TutorialDone && _Tutorial is not null) _Tutorial.TutorialContinue();
        RootPlayer?.SetActive(false);
        Player?.SetActive(true);
        if (StaticVariables.TutorialDone) Buttonenabler();
        var position = ReferenceManager.instance?._PositionCheck;
        position?.Sit_Button_Disabler();
        Settings.SetInt(StaticVariables.isSitting, 1);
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
        if (ExitDoorCollider is not null) ExitDoorCollider.Enabled = true;
        if (RootPlayer is not null && SavedLocationSeat is not null)
        {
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
        position?.Collider_Disabler();
        if (position is not null) position.isSitting = false;
        _UI_Handler?.Enable_Controllers();
        _UI_Handler?.Disable_UI_Object(UI_Gameplay_Enum.Stand);
        isSitting = false;
        isStanding = true;
        BG_Music_Manager.Instance?.AdjustVolume(0.005f);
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

    private void ResetPlayerRotations()
    {
        if (Player is null) return;
        Player.Transform.LocalRotation = Quaternion.Identity;
        if (Player.Transform.ChildCount > 0) Player.Transform.GetChild(0).LocalRotation = Quaternion.Identity;
    }

    public IEnumerator FadingAnimationFor()
    {
        yield return Wait.Seconds(0.01f);
        Stand();
    }
}
