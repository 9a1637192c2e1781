/*
 * TutorialIndex is the whole state of the machine: TutorialContinue adds 1 and TutorialFlow sets
 * up the screen for the new value, undoing what the step before left on. Start collects the shared
 * objects from ReferenceManager and plays the first step. Some steps wait for outside input, such
 * as the joystick or the end of the call; others advance themselves, through the IconAppearing
 * routine, the ResponseButtonChecker poll or a listener put on a button. Since an advance does not
 * say which step it belongs to, each source must fire once and at its own step.
 */
using System.Collections;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>The first-run tutorial's step machine on the tutorial panel: the components that handle the player's input
/// advance it through <see cref="TutorialContinue"/>. Its own police call is in Tutorial.Call.cs. Lives with the
/// gameplay scene; only tutorial mode activates its panel.</summary>
public sealed partial class Tutorial : Component
{
    /// <summary>The tutorial's steps in order: the value <see cref="TutorialIndex"/> holds while each one is shown.</summary>
    public static class Step
    {
        /// <summary>
        /// The values must stay consecutive, because TutorialContinue adds 1: a gap would give a
        /// number without a case, and that advance would show nothing.
        /// </summary>
        public const int Look = 1, Joystick = 2, WalkToDesk = 3, Sit = 4, SquadScreen = 5, SquadsAppear = 6, MapScreen = 7,
            AcceptCall = 8, RepliesAppear = 9, SendHelp = 10, BackToMap = 11, PoliceIcon = 12, Marker = 13, WaitForPolice = 14;
    }

    public List<RouteMover> Level_Movers = new();
    public List<PathSelector> Level_Situation = new();
    public SceneObject? EmergencyIcon;
    public PlaceTag? EmergencyIconTag;
    public PathEraser? _PathEraser;
    public UI_Handler? _UI_Handler;
    public ScreenMover? _ScreenMover;
    public int Level_Type_Index = 2;
    public List<SceneObject> PolicePathImages = new();
    public SceneObject? MaskParent;
    public Transform? TutorialTransform1, TutorialTransform2;   // authored
    public SceneObject? ObjectivePanel;                          // authored
    public SceneObject? LookAround, OkayButton, Hand;            // authored
    public Objective_FewSec? Objective;
    public int TutorialIndex = 1;
    public float TouchFieldDrag;
    public SceneObject? TutorialRing;                            // authored
    public SceneObject? JoystickHelp, SitHelp, StartDeploymentHelp, ArrowHelp, ArrowHelp2, CallAcceptHelp, OptionHelp,
        PoliceHelp, EmergencyHelp;                               // authored
    public SceneObject? DontSendStopper;                         // authored
    public float JoystickDrag;
    public SceneObject? ResponseButtonParent;                    // authored
    public SceneObject? StartDeploymentButton;                   // authored
    public SceneObject? TutorialColliders;                       // authored, may be unset
    public Button? DontSend, SendHelp;
    /// <summary>
    /// True while the replies are still awaited. ResponseButtonChecker clears it when it advances,
    /// so the poll moves the tutorial on once.
    /// </summary>
    public bool sendHelpActivated = true;
    public float lineNum = 1f;

    public FixedTouchField? _FixedTouchField;
    /// <summary>
    /// Kept so that the following step can remove the listener this one added; null means the
    /// button was not found and there is nothing to remove.
    /// </summary>
    private Action? _policeIconStep, _markerStep;

    private static Button? ButtonOf(SceneObject? obj) => obj?.GetComponent<Button>();

    // The machine starts when the tutorial panel is first shown.
    private void Start()
    {
        StartDeploymentButton?.SetActive(true);
        var registry = ReferenceManager.instance;
        _UI_Handler = registry?._UI_Handler;
        // Starts from nothing enabled; the steps then switch on the controls they need.
        _UI_Handler?.Disable_All_UI_Objects();
        _FixedTouchField = _UI_Handler is { UI_Objects.Count: > 0 } ui ? ui.UI_Objects[0].Object_Name?.GetComponent<FixedTouchField>() : null;
        var levels = registry?._Level_Manager;
        EmergencyIcon = levels?.EmergencyIcon;
        EmergencyIconTag = levels?.EmergencyIconTag;
        // Without a level manager these are empty lists, so the loops and count checks below need
        // no null test.
        Level_Movers = levels?.Level_Movers ?? new List<RouteMover>();
        Level_Situation = levels?.Level_Situation ?? new List<PathSelector>();
        _PathEraser = registry?._PathEraser;
        _ScreenMover = registry?._ScreenMover;
        Level_Type_Index = 2;
        MaskParent = _PathEraser?.MaskParent;
        PolicePathImages = _PathEraser?.PolicePathImages ?? new List<SceneObject>();
        Objective = ObjectivePanel?.GetComponent<Objective_FewSec>();
        // The vehicles stay hidden until IconAppearing shows them one by one.
        foreach (var vehicle in Level_Movers) vehicle.SceneObject.SetActive(false);
        // Plays the current step without adding 1, so the default index of 1 starts at Look.
        TutorialFlow();
    }

    private void Show(string text) => Objective?.Show_Objective(text);

    private void MovePanel(Transform? parent)
    {
        // The world position is kept, so the panel does not jump when its parent changes; an unset
        // parent leaves it where it is.
        if (parent is not null) Transform.SetParent(parent, worldPositionStays: true);
    }

    /// <summary>
    /// Index 0 is the &lt; button and 1 the &gt; button, as the banners of BackToMap and MapScreen
    /// show. Gives null when there is no such button, which the callers skip.
    /// </summary>
    private SceneObject? SwipeButton(int index) =>
        _ScreenMover is { } mover && index < mover.Swipe.Count ? mover.Swipe[index] : null;

    /// <summary>Performs the step named by <see cref="TutorialIndex"/>.</summary>
    public void TutorialFlow()
    {
        // An index of 0 is taken as the first step.
        if (TutorialIndex == 0) TutorialIndex = Step.Look;
        var ui = _UI_Handler;
        switch (TutorialIndex)
        {
            case Step.Look:
                OkayButton?.SetActive(false);
                MovePanel(TutorialTransform1);
                ui?.Enable_UI_Object(UI_Gameplay_Enum.TouchField);
                Show(Objectives.Look);
                LookAround?.SetActive(true);
                Hand?.SetActive(false);
                if (TutorialColliders is not null)
                {
                    TutorialColliders.SetActive(true);
                    Log.Debug("Colliders activated");
                }
                else Log.Debug("Colliders are null");
                break;
            case Step.Joystick:
                ui?.Enable_UI_Object(UI_Gameplay_Enum.Joystick);
                // Looking around gives way to walking: the touch field goes off as the joystick
                // comes on, and the walker is enabled below.
                ui?.Disable_UI_Object(UI_Gameplay_Enum.TouchField);
                LookAround?.SetActive(false);
                Show(Objectives.WalkToRing);
                JoystickHelp?.SetActive(true);
                TutorialRing?.SetActive(true);
                if (_ScreenMover?.RootPlayer?.GetComponent<FirstPersonWalker>() is { } walker) walker.Enabled = true;
                break;
            // Reached by the first push of the joystick, so the player is already walking. The
            // ring stays lit until Sit, since it is still the goal.
            case Step.WalkToDesk:
                JoystickHelp?.SetActive(false);
                // Disables the banner's image component only; the banner object stays active.
                if (ObjectivePanel?.GetComponent<Image>() is { } backing) backing.Enabled = false;
                _ScreenMover?.SwipeLeft();
                _ScreenMover?.SwipeLeft();
                break;
            case Step.Sit:
                MovePanel(TutorialTransform2);
                ui?.Disable_UI_Object(UI_Gameplay_Enum.Joystick);
                SitHelp?.SetActive(true);
                Show(Objectives.Sit);
                TutorialRing?.SetActive(false);
                break;
            case Step.SquadScreen:
                MovePanel(TutorialTransform1);
                Show(Objectives.SquadScreen);
                SitHelp?.SetActive(false);
                StartDeploymentHelp?.SetActive(true);
                break;
            // Nothing is asked of the player here: the banner and both arrows are hidden while the
            // vehicles appear, and IconAppearing goes on to MapScreen by itself.
            case Step.SquadsAppear:
                ObjectivePanel?.SetActive(false);
                StartDeploymentHelp?.SetActive(false);
                SwipeButton(0)?.SetActive(false);
                SwipeButton(1)?.SetActive(false);
                StartRoutine(IconAppearing());
                break;
            case Step.MapScreen:
                ArrowHelp?.SetActive(true);
                // Brings back the banner that SquadsAppear hid.
                ObjectivePanel?.SetActive(true);
                SwipeButton(1)?.SetActive(true);
                Show(Objectives.MapScreen);
                // The call the banner speaks of: it shows and rings from now on.
                ReferenceManager.instance?._ScreensHandler?.Switch(false);
                break;
            case Step.AcceptCall:
                // The movers are switched on here, ahead of the route that Level_Path_Updater
                // gives the police car when the call ends.
                foreach (var vehicle in Level_Movers) vehicle.Enabled = true;
                SwipeButton(1)?.SetActive(false);
                Show(Objectives.AcceptCall);
                ArrowHelp?.SetActive(false);
                CallAcceptHelp?.SetActive(true);
                break;
            case Step.RepliesAppear:
                CallAcceptHelp?.SetActive(false);
                Objective?.SceneObject.SetActive(false);
                // Polls at once and then twice a second until the replies exist. The method is
                // found by its name, so CancelInvoke must be given the same one.
                if (sendHelpActivated) InvokeRepeating(nameof(ResponseButtonChecker), 0f, 0.5f);
                break;
            case Step.SendHelp:
                Objective?.SceneObject.SetActive(true);
                Show(Objectives.SendHelp);
                OptionHelp?.SetActive(true);
                // More than 2 children are needed because index 2 is read: child 1 is the reply
                // that sends help, child 2 the one that does not.
                if (DontSendStopper is { } group && group.Transform.ChildCount > 2)
                {
                    DontSend = ButtonOf(group.Transform.GetChild(2).SceneObject);
                    SendHelp = ButtonOf(group.Transform.GetChild(1).SceneObject);
                }
                // The other reply is blocked, so that the player can't choose it against the
                // banner.
                if (DontSend is not null) DontSend.Interactable = false;
                // These two listeners only clear the help and the banner. The advance comes from
                // ConversationEnd, once the call has ended with a true "LevelResult".
                SendHelp?.OnClick.AddListener(OptionHelpDisabler);
                SendHelp?.OnClick.AddListener(ObjectiveDone);
                break;
            case Step.BackToMap:
                OptionHelp?.SetActive(false);
                SwipeButton(0)?.SetActive(true);
                SwipeButton(1)?.SetActive(false);
                Show(Objectives.BackToMap);
                ArrowHelp2?.SetActive(true);
                break;
            case Step.PoliceIcon:
                {
                    ArrowHelp2?.SetActive(false);
                    SwipeButton(0)?.SetActive(false);
                    SwipeButton(1)?.SetActive(false);
                    PoliceHelp?.SetActive(true);
                    Show(Objectives.PoliceIcon);
                    var icons = ReferenceManager.instance?._Level_Manager?.icon_buttons;
                    // Guards index 2, the police icon.
                    if (icons is { Count: > 2 })
                    {
                        icons[2].Interactable = true;
                        _policeIconStep = TutorialContinue;
                        icons[2].OnClick.AddListener(_policeIconStep);
                    }
                    OptionHelp?.SetActive(false);
                    // The marker is locked until its own step, so the player can't click it before
                    // the police icon.
                    if (ButtonOf(EmergencyIcon) is { } marker) marker.Interactable = false;
                    break;
                }
            case Step.Marker:
                {
                    EmergencyHelp?.SetActive(true);
                    PoliceHelp?.SetActive(false);
                    var icons = ReferenceManager.instance?._Level_Manager?.icon_buttons;
                    // The lock changes sides: the icon goes off and the marker comes on.
                    if (icons is { Count: > 2 }) icons[2].Interactable = false;
                    if (ButtonOf(EmergencyIcon) is { } marker)
                    {
                        marker.Interactable = true;
                        _markerStep = TutorialContinue;
                        marker.OnClick.AddListener(_markerStep);
                    }
                    Show(Objectives.Marker);
                    // Without this a later click on the icon would advance the tutorial again and
                    // skip a step.
                    if (icons is { Count: > 2 } && _policeIconStep is not null) icons[2].OnClick.RemoveListener(_policeIconStep);
                    break;
                }
            // The last step. From here the police car's waypoint events lead to TutorialComplete,
            // without another TutorialContinue.
            case Step.WaitForPolice:
                EmergencyHelp?.SetActive(false);
                Show(Objectives.WaitForPolice);
                // Removed for the same reason as the icon's listener: another click would push the
                // index past the last step.
                if (ButtonOf(EmergencyIcon) is { } emergency && _markerStep is not null) emergency.OnClick.RemoveListener(_markerStep);
                break;
        }
    }

    /// <summary>
    /// Advances from whatever step is current, so a caller that can fire at other times must test
    /// the step first, as SimpleJoystick does. Past WaitForPolice no case matches and only the
    /// index grows.
    /// </summary>
    public void TutorialContinue()
    {
        TutorialIndex += 1;
        TutorialFlow();
    }

    public void OptionHelpDisabler() => OptionHelp?.SetActive(false);

    /// <summary>Hides the banner once the player has done what it asks, where the step that follows waits on something
    /// else (the sit's glide, the caller's last line): the next step shows its own.</summary>
    public void ObjectiveDone() => Objective?.SceneObject.SetActive(false);

    public void ResponseButtonChecker()
    {
        // Two children under the parent mean that the replies are on screen; fewer, or no parent,
        // leaves the poll running.
        if (ResponseButtonParent is { } parent && parent.Transform.ChildCount >= 2 && sendHelpActivated)
        {
            TutorialContinue();
            // The flag and the cancel both end the poll: once it is false, a further call does
            // nothing.
            sendHelpActivated = false;
            CancelInvoke(nameof(ResponseButtonChecker));
        }
    }

    /// <summary>
    /// Advances from the step that is current when the delay ends, not the one it was started in.
    /// </summary>
    public IEnumerator AddDelay(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        TutorialContinue();
    }

    /// <summary>
    /// The time grows with the number of vehicles: half a second before the first wait, half for
    /// each vehicle and half at the end, so four take 3 seconds. With no vehicles it still
    /// advances, after 1 second.
    /// </summary>
    public IEnumerator IconAppearing()
    {
        yield return Wait.Seconds(0.5f);
        foreach (var vehicle in Level_Movers)
        {
            yield return Wait.Seconds(0.5f);
            vehicle.SceneObject.SetActive(true);
        }
        yield return Wait.Seconds(0.5f);
        TutorialContinue();
    }
}
