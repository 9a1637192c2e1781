using System.Numerics;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;

namespace DispatchDesk.Game.Authoring;

/// <summary>The authoring of the "Gameplay" scene: the office, the desk and its screens, the twelve levels and the
/// tutorial level, the overlay, the managers and the wiring between them.</summary>
public static class GameplayScene
{
    /// <summary>Seconds the call screen counts down before the phone call comes in.</summary>
    public const float CallCountdown = 8f;

    public static void Build() => Build(LevelContent.Current);

    public static void Build(LevelContent content)
    {
        AdsMediatorAuthoring.RegisterTemplate();
        AudioAuthoring.RegisterMusicManagerTemplate();

        // Created first, so the progress is loaded and the registry set before anything else wakes.
        var systems = new SceneObject("Game Systems");
        systems.AddComponent<StaticVariables>();
        var registry = systems.AddComponent<ReferenceManager>();
        var gameManager = systems.AddComponent<GameManager>();
        var levels = systems.AddComponent<Level_Manager>();
        var eraser = systems.AddComponent<PathEraser>();
        var screens = systems.AddComponent<ScreensHandler>();

        var lighting = new SceneObject("Lighting").AddComponent<Lighting>();
        lighting.Direction = Vector3.Normalize(new Vector3(0.35f, -1f, -0.25f));
        lighting.Ambient = new Color(0.46f, 0.47f, 0.52f);
        lighting.LightColor = new Color(0.95f, 0.92f, 0.85f);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<FocusNavigator>();
        AudioAuthoring.AddMusicManager(BG_All_Audio_Clips.GameplayAmbiantSound);
        var sounds = AudioAuthoring.AddInteractionSoundPlayer();
        AdsMediatorAuthoring.Build();

        var office = new SceneObject("Office").Transform;
        OfficeRoom.Build(office, out var doorHinge);
        var desk = DeskSet.Build(office);
        var squad = GameplayScreens.Squad(desk.ScreenOn[0].Transform);
        var map = GameplayScreens.Map(desk.ScreenOn[1].Transform, content.Map);
        var call = GameplayScreens.Call(desk.ScreenOn[2].Transform);
        var overlay = GameplayOverlay.Build();
        var ui = overlay.Handler;
        AudioAuthoring.AddConversationTyping(call.Conversation, call.Dialogue);

        // The walking body, used on foot; a seated restart keeps it inactive.
        var rootPlayer = new SceneObject("Root Player");
        rootPlayer.Transform.Position = new Vector3(1.2f, 0f, 1.6f);
        rootPlayer.AddComponent<Body>().IsKinematic = true;
        var bodyCollider = rootPlayer.AddComponent<Collider>();
        bodyCollider.Size = new Vector3(0.5f, 1.7f, 0.5f);
        bodyCollider.Center = new Vector3(0f, 0.85f, 0f);
        var head = Group("Head Camera", rootPlayer.Transform, new Vector3(0f, 1.6f, 0f));
        var walkingCamera = head.AddComponent<Camera>();
        walkingCamera.FieldOfView = 60f;
        // As the seated camera keeps it, so the sit and stand glides hand over between the two without a jump.
        walkingCamera.MinHorizontalFieldOfView = DeskSet.FacedMonitorDegrees;
        var walker = rootPlayer.AddComponent<FirstPersonWalker>();
        walker.CameraPivot = head.Transform;
        // The look field hands on 0.03 of a pixel's drag; this makes a drag across the window about half a turn.
        walker.LookSensitivity = new Vector2(5f, 4f);
        rootPlayer.SetActive(false);
        desk.Player.AddComponent<Body>().IsKinematic = true;

        var deskTrigger = new SceneObject("Desk Trigger");
        deskTrigger.Transform.Position = DeskSet.SeatPosition + new Vector3(0f, 1f, 0.6f);
        var deskVolume = deskTrigger.AddComponent<Collider>();
        deskVolume.IsTrigger = true;
        deskVolume.Size = new Vector3(1.6f, 2f, 1.2f);
        var positionCheck = deskTrigger.AddComponent<PositionCheck>();
        var seatSpot = new SceneObject("Saved Location Seat");
        seatSpot.Transform.Position = DeskSet.SeatPosition + new Vector3(0.9f, 0f, 0.9f);
        // Standing up at a day's end leaves the player facing the way out.
        var toDoor = OfficeRoom.Doorway - seatSpot.Transform.Position;
        seatSpot.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(toDoor.X, toDoor.Z) * MathX.Rad2Deg, 0f);
        var exit = new SceneObject("Saved Location Exit");
        exit.Transform.Position = OfficeRoom.Doorway with { Z = OfficeRoom.MaxZ - 0.8f };
        exit.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var exitVolume = exit.AddComponent<Collider>();
        exitVolume.IsTrigger = true;
        exitVolume.Size = new Vector3(1.2f, 2f, 0.6f);
        exitVolume.Center = new Vector3(0f, 1f, 0f);
        var exitTrigger = exit.AddComponent<ExitDoorTrigger>();
        exitTrigger.Door = doorHinge.AddComponent<Platform.Motion.MoveAndRotate>();
        exitTrigger.Door.RotatePerSecond = new Vector3(0f, -55f, 0f);
        // Open square to the wall, out of the room, in under the two seconds before the day-completed panel.
        exitTrigger.Door.TurnLimit = 90f;
        exitTrigger.Door.Enabled = false;

        // The seat and its screen mover.
        var seat = desk.Seat;
        var mover = seat.AddComponent<ScreenMover>();
        seat.AddComponent<SmoothMovement>();
        mover.RootPlayer = rootPlayer;
        mover.Player = desk.Player;
        mover.SavedLocationExit = exit.Transform;
        mover.SavedLocationSeat = seatSpot.Transform;
        mover.Swipe = new List<SceneObject> { overlay.SwipeLeft.SceneObject, overlay.SwipeRight.SceneObject };
        mover.TransitionSpeed = 5;
        SeatViews(mover, desk, head, seatSpot.Transform);
        // On the floor, level with the body's own origin, so the turn after the first look drag is a turn and no tilt.
        mover.DummyTransform = Group("Desk Facing Point", null, DeskSet.SeatPosition).Transform;
        overlay.SwipeLeft.OnClick.AddListener(mover.TurnLeft);
        overlay.SwipeRight.OnClick.AddListener(mover.TurnRight);
        overlay.SwipeLeft.OnClick.AddListener(() => Item_Sound_Behaviour.Instance?.SwipeButtonsSound());
        overlay.SwipeRight.OnClick.AddListener(() => Item_Sound_Behaviour.Instance?.SwipeButtonsSound());

        gameManager.RootPlayer = rootPlayer;
        gameManager.Player = desk.Player;
        gameManager._ScreenMover = mover;
        gameManager.GameplaySounds = sounds;

        var tutorialPanel = Canvas.CreateUiObject("Tutorial Panel", overlay.Root);
        var tutorialSteps = tutorialPanel.AddComponent<Tutorial>();
        tutorialPanel.SetActive(false);
        ui.Tutorial = tutorialPanel;
        tutorialSteps.StartDeploymentButton = squad.StartDeployment;
        tutorialSteps.DontSendStopper = call.Replies;
        tutorialSteps.ResponseButtonParent = call.Replies;
        tutorialSteps.ObjectivePanel = ui.ObjectivePanel!.SceneObject;
        tutorialSteps.TutorialTransform1 = overlay.Root;
        tutorialSteps.TutorialTransform2 = overlay.Root;
        squad.StartDeployment.GetComponent<Button>()!.OnClick.AddListener(mover.SwipeRight);

        // The calls: twelve regular levels, then the tutorial level.
        var levelRoot = new SceneObject("Levels").Transform;
        for (int i = 0; i <= content.Calls.Count; i++)
        {
            bool tutorial = i == content.Calls.Count;
            var definition = tutorial ? content.Tutorial : content.Calls[i];
            var level = Group(tutorial ? "Tutorial Level" : $"Level {i + 1:00}", levelRoot, Vector3.Zero);
            var type = level.AddComponent<LevelType>();
            type.type = Enum.Parse<Level_Type>(definition.Meta["service"]);
            if (!tutorial) type.Calls = content.Slots[i].ToList();
            var trigger = level.AddComponent<ConversationTrigger>();
            trigger.Conversation = definition;
            trigger.View = call.Dialogue;
            trigger.Enabled = false;   // accepting the call enables it, which starts the conversation
            if (!tutorial) trigger.ConversationEnded.AddListener(levels.ConversationEnd);
            else trigger.ConversationEnded.AddListener(tutorialSteps.ConversationEnd);
            level.SetActive(false);
            levels.Level.Add(type);
        }

        // The tutorial keeps its own trace of its call's lines; the dialogue view serves every level, so only the
        // tutorial's conversation is traced.
        var dialogue = call.Dialogue;
        dialogue.TypingStarted.AddListener(() => { if (ReferenceEquals(dialogue.Conversation, content.Tutorial)) tutorialSteps.TextTypingCompleteChecker(false); });
        dialogue.TypingEnded.AddListener(() => { if (ReferenceEquals(dialogue.Conversation, content.Tutorial)) tutorialSteps.TextTypingCompleteChecker(true); });

        levels.Level_Situation = map.Situations;
        levels.Level_Movers = map.Vehicles;
        levels.Level_Drives = map.Drives;
        levels.Roads = content.Map.Graph;
        levels.icon_buttons = map.Icons;
        levels.icon_highlights = map.IconHighlights;
        levels.EmergencyIcon = map.Marker.SceneObject;
        levels.EmergencyIconTag = map.MarkerTag;
        levels.SequenceGenerator();
        for (int i = 0; i < map.Icons.Count; i++)
        {
            int id = i;
            map.Icons[i].OnClick.AddListener(() => levels.WhichIconClicked(id));
            map.Icons[i].OnClick.AddListener(() => Item_Sound_Behaviour.Instance?.IconClicked());
        }
        map.Marker.OnClick.AddListener(levels.Level_Path_Starter);

        eraser.Mask = map.Mask;
        eraser.MaskParent = map.MaskParent;
        eraser.Departments = map.Vehicles;
        eraser.AmbulancePathImages = map.RoutePictures[0];
        eraser.FireFighterPathImages = map.RoutePictures[1];
        eraser.PolicePathImages = map.RoutePictures[2];
        eraser.PassPathImages = map.PassRoutePictures;
        eraser.ApproachImages = map.ApproachPictures;
        eraser.MapSize = content.Map.Size;

        screens._Squads = squad.Squads;
        screens.Call = call.Call;
        screens.NextCall = call.NextCall;
        screens.IncomingCall = call.IncomingCall;
        screens.Conversation = call.Conversation;
        screens.TimerObj = call.Timer.SceneObject;
        screens.Timer = CallCountdown;
        screens.Phone = desk.Phone;
        screens.LineStatus = call.LineStatus;
        screens.MissedCallColor = OfficePalette.MissedCall;
        call.Accept.OnClick.AddListener(screens.AcceptCall);

        // The squad and call screens' controls take the keys' focus while faced; Left and Right turn the seat there.
        // The map's keys are its own (DeskKeys), as Enter there sends the picked squad rather than pressing a focus.
        foreach (int faced in new[] { DeskKeys.SquadScreen, DeskKeys.CallScreen })
        {
            var focus = desk.ScreenOn[faced].AddComponent<FocusScope>();
            focus.When = () => mover.Faces(faced);
            focus.LeavesLeftRight = true;
        }
        var deskKeys = overlay.Root.SceneObject.AddComponent<DeskKeys>();
        deskKeys.SitButton = overlay.SitButton;
        deskKeys.StandButton = overlay.StandButton;
        deskKeys.Dialogue = call.Dialogue;

        ui.ScreenOnImage = desk.ScreenOn.ToList();
        ui.ScreenOffImage = desk.ScreenOff.ToList();
        ui.DayEndCards = desk.ScreenOff.Select(glass => GameplayScreens.DayEndCard(glass.Transform)).ToList();
        // The on-screen movement controls come with walking; until then their places are kept empty.
        var (touchField, joystick) = WalkingControls(overlay.Root, tutorialSteps);
        rootPlayer.AddComponent<MyScript>().TouchField = touchField;
        rootPlayer.GetComponent<MyScript>()!.SimpleJoystick = joystick;
        rootPlayer.AddComponent<LerpScript>();
        ui.UI_Objects = new List<UI_Objects>
        {
            new() { Object_Type = UI_Gameplay_Enum.TouchField, Object_Name = touchField.SceneObject },
            new() { Object_Type = UI_Gameplay_Enum.Joystick, Object_Name = joystick.SceneObject },
            new() { Object_Type = UI_Gameplay_Enum.Sit, Object_Name = overlay.SitButton.SceneObject },
            new() { Object_Type = UI_Gameplay_Enum.Stand, Object_Name = overlay.StandButton.SceneObject },
        };
        positionCheck.Sit = overlay.SitButton.SceneObject;
        positionCheck.Stand = overlay.StandButton.SceneObject;

        // The first sit of all is the glide into the chair; a returning player, back from the door on a new day, sits
        // behind the black cover. Getting up at the day's end is the glide out of the chair.
        var switcher = systems.AddComponent<CameraViewSwitcher>();
        overlay.SitButton.OnClick.AddListener(() =>
        {
            positionCheck.Sit_Button_Disabler();
            if (!StaticVariables.TutorialDone) mover.SitStarter();
            else ui.BlackScreenEnabler(0);
        });
        overlay.StandButton.OnClick.AddListener(() =>
        {
            ui.Disable_UI_Object(UI_Gameplay_Enum.Stand);
            mover.StandStarter();
        });
        var cover = ui.BlackScreen!.AddComponent<TimedEvents>();
        cover.First.AddListener(switcher.ViewSwitch);
        cover.Second.AddListener(switcher.ObjectDisabler);

        var rules = RulesPanel.Build(overlay.Root, out _);

        registry._Level_Manager = levels;
        registry._GameManager = gameManager;
        registry._ScreenMover = mover;
        registry._PositionCheck = positionCheck;
        registry._UI_Handler = ui;
        registry._Rules = rules;
        registry._ScreensHandler = screens;
        registry._PathEraser = eraser;
        registry._Tutorial = tutorialSteps;
        registry._Squads = squad.Squads;

        UiBuild.AddTapSounds(overlay.Root.SceneObject);
        foreach (var screen in desk.Screens) UiBuild.AddTapSounds(screen.SceneObject);

        var policeTutorialRoute = content.Map.Routes[Level_Type.Crime][5];
        TutorialHelp.Build(tutorialSteps, overlay.Root, overlay, squad, map, call, office, deskTrigger.Transform.Position with { Y = 0f },
            policeTutorialRoute[^1] * (984f / content.Map.Size.X));

        GameplayOverlay.PanelsInFront(ui, overlay.Help.Panel, rules.InstructionPanel);

        // The call screen's first countdown starts with the scene. The tutorial's call comes in at its own step instead,
        // so it never shows unheard while the player is still learning to walk.
        var starter = new SceneObject("Call Cycle Start").AddComponent<SceneStartEvent>();
        starter.Started.AddListener(() => { if (StaticVariables.TutorialDone) screens.Switch(true); });
    }

    /// <summary>The camera poses of the animated sit and stand. Each first phase starts from the moving camera's own
    /// pose, so it closes in on the view behind the chair; the seated poses are where the seated camera looks from at
    /// the squad screen (the tutorial) and the call screen, and the standing one where the walking camera looks from
    /// beside the seat after standing up. Lenses ease the field of view so the hand-over shows no zoom jump.</summary>
    private static void SeatViews(ScreenMover mover, DeskSet.Parts desk, SceneObject head, Transform standSpot)
    {
        mover.StandView = head.Transform;
        mover.SitView = desk.SeatedCamera.Transform;
        mover.BackView = SeatPose("Back View", desk.Seat.Transform, 180f, new Vector3(0f, 1.45f, -0.8f), 16f);
        mover.SitViewTutorial = SeatPose("Sit View Tutorial", desk.Seat.Transform, DeskSet.ScreenYaws[0], desk.SeatedCamera.Transform.LocalPosition, 0f);
        mover.SitView2 = SeatPose("Sit View 2", desk.Seat.Transform, DeskSet.ScreenYaws[2], desk.SeatedCamera.Transform.LocalPosition, 0f);
        var stand = Group("Stand View 2", null, standSpot.Position + head.Transform.LocalPosition);
        stand.Transform.EulerAngles = new Vector3(9.98f, standSpot.EulerAngles.Y, 0f);
        mover.StandView2 = stand.Transform;

        var walkingLens = head.GetComponent<Camera>()!;
        var sitLens = new SceneObject("Sit Lens").AddComponent<LensEase>();
        sitLens.Lens = walkingLens;
        sitLens.Gliding = desk.SeatedCamera.FieldOfView;
        sitLens.Walking = walkingLens.FieldOfView;
        sitLens.Walker = mover.RootPlayer!.GetComponent<FirstPersonWalker>();
        sitLens.SceneObject.SetActive(false);
        mover.MainPlayerStanding = sitLens.SceneObject;
        var standLens = new SceneObject("Stand Lens").AddComponent<LensEase>();
        standLens.Lens = desk.SeatedCamera;
        standLens.Gliding = walkingLens.FieldOfView;
        standLens.SceneObject.SetActive(false);
        mover.MainPlayerSitting = standLens.SceneObject;
    }

    // A fixed pose at a seat-relative spot as it lies with the seat turned to a given yaw.
    private static Transform SeatPose(string name, Transform seat, float yaw, Vector3 local, float pitch)
    {
        var authored = seat.EulerAngles;
        seat.EulerAngles = new Vector3(0f, yaw, 0f);
        var pose = Group(name, seat, local);
        pose.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        pose.Transform.SetParent(null, worldPositionStays: true);
        seat.EulerAngles = authored;
        return pose.Transform;
    }

    /// <summary>The look field over the right of the screen and the joystick at the bottom left, both shown only while
    /// the player is on foot.</summary>
    private static (FixedTouchField Field, SimpleJoystick Stick) WalkingControls(Transform overlay, Tutorial tutorial)
    {
        var fieldObject = Rect("Touch Field", overlay, new Vector2(1f, 0.5f), new Vector2(0f, -60f), new Vector2(1150f, 960f));
        fieldObject.AddComponent<Image>().Color = Color.Clear;
        var field = fieldObject.AddComponent<FixedTouchField>();
        field._Tutorial = tutorial;
        fieldObject.SetActive(false);
        // Behind every button of the overlay, so it takes only the drags that start on nothing else (the sit button
        // lies over it).
        fieldObject.Transform.SetAsFirstSibling();

        var pad = Rect("Joystick", overlay, Vector2.Zero, new Vector2(40f, 40f), new Vector2(420f, 420f));
        pad.AddComponent<Image>().Color = Color.Clear;
        var stick = pad.AddComponent<SimpleJoystick>();
        stick._Tutorial = tutorial;
        stick.MovementRange = 90f;
        stick.JoystickBase = Panel("Joystick Base", pad.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f), new Color(1f, 1f, 1f, 0.18f), 110f);
        stick.JoystickBase.RaycastTarget = false;
        stick.Stick = Panel("Joystick Stick", pad.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.55f), 55f);
        stick.Stick.RaycastTarget = false;
        pad.SetActive(false);
        return (field, stick);
    }
}
