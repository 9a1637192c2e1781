using System.Numerics;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Desk;

/// <summary>The seat: which desk screen the seated player faces, the swivel between screens with the left and right
/// buttons, the music ducking for the phone, the desk's preparation at scene start, and (in ScreenMover.Seat.cs) the
/// sit and stand transitions. One per load of the gameplay scene, on the seat object.</summary>
public sealed partial class ScreenMover : Component
{
    public int ScreenNumber;
    public SceneObject? RootPlayer;           // authored: the walking body
    public SceneObject? Player;               // authored: the seated player with the desk camera and a body
    public SceneObject? PlayerParent;         // authored; kept because the game's design names it, though nothing reads it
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
    public Transform? MainCam;                // authored; kept because the game's design names it, though nothing reads it
    public Transform? BackView, StandView, StandView2, SitView, SitView2, SitViewTutorial;   // authored
    public int TransitionSpeed;               // authored
    public ScreensHandler? _ScreensHandler;


    // Where the walking camera sits on the body as authored: the animated sit moves that camera into the seat.
    private Vector3? _walkingEye;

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
            _UI_Handler?.ObjectivePanel?.Show_Objective(Objectives.NewShift);
            Settings.SetInt(StaticVariables.DayCompleted_Pref, 0);
        }
        if (StaticVariables.TutorialDone && Settings.GetInt(StaticVariables.isSitting) == 1 && ScreenNumber == 2) BG_Music_Manager.Instance?.AdjustVolume(0.005f);
        // Where a start put the player, for a verbose log to be checked against the save it read.
        Log.Debug(RootPlayer is { ActiveInHierarchy: true } walking
            ? FormattableString.Invariant($"The shift starts on foot at ({walking.Transform.Position.X:0.00}, {walking.Transform.Position.Z:0.00})")
            : "The shift starts at the desk");
    }

    public void SitForTutorial()
    {
        _UI_Handler?.Enable_UI_Object(UI_Gameplay_Enum.Joystick);
        _UI_Handler?.Enable_UI_Object(UI_Gameplay_Enum.TouchField);
        Buttondisabler();
    }

    /// <summary>The left button: a turn pressed while the seat still swivels is ignored, as it would start a second
    /// swivel over the first with its zoom added on. (The tutorial's own double turn calls <see cref="SwipeLeft"/>.)</summary>
    public void TurnLeft()
    {
        if (_SmoothMovement is not { IsTurning: true }) SwipeLeft();
    }

    /// <summary>The right button, as <see cref="TurnLeft"/>.</summary>
    public void TurnRight()
    {
        if (_SmoothMovement is not { IsTurning: true }) SwipeRight();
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
        // Turned back to a call that goes on while help drives: the banner that asked for it has done its work.
        if (ScreenNumber == 2 && _UI_Handler?.ObjectivePanel is { LastObjectiveText: Objectives.StayOnTheLine } banner) banner.SceneObject.SetActive(false);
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
    public bool FacesCallScreen => Faces(2);

    /// <summary>Whether the seated player faces desk screen <paramref name="screen"/> (0 the squads, 1 the map, 2 the
    /// calls).</summary>
    public bool Faces(int screen) => ScreenNumber == screen && Player is { ActiveInHierarchy: true };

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
}
