/*
 * Plays the whole tutorial in one run, from the look step to the title of level 01, with the
 * drags, clicks and keys a player would use. TutorialIndex is the thread through it, rising from 1
 * to 14 as the steps are done. Says checks the banner's words at a stage, and Hidden the moments
 * when the player has nothing to do. Each stage relies on the state left by the one before, so the
 * order matters and a failure stops all that follows. Waits carry a description and a frame limit,
 * so that a stalled step ends the test.
 */
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Guidance;

public class TutorialTests
{
    [Fact]
    public void The_tutorial_leads_through_one_police_call_to_normal_play()
    {
        // With RulesDone stored, the launch passes over the rules panel and begins at the look
        // step.
        using var game = Play.GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var host = game.Host;
        var analytics = game.Analytics;
        var registry = ReferenceManager.instance!;
        var tutorial = registry._Tutorial!;
        var seat = registry._ScreenMover!;
        Assert.Equal(1, tutorial.TutorialIndex);
        var ui = registry._UI_Handler!;
        Says(ui, Objectives.Look, "at the start");

        // A sideways look drag, then a joystick drag, as a player's first moves.
        var field = (RectTransform)ui.UI_Objects[0].Object_Name!.Transform;
        var look = host.PixelOf(field);
        host.Drag(look, look + new System.Numerics.Vector2(-80f, 0f), frames: 6);
        // The look step may take some frames to pass after the drag, so it is waited for; the
        // joystick step below must have passed by the time its drag returns.
        host.Until("the look step passes", () => tutorial.TutorialIndex == 2, 60);
        Says(ui, Objectives.WalkToRing, "at the joystick step");
        Assert.Contains("W A S D", ui.ObjectivePanel!.DesktopHint!.Text);
        var pad = (RectTransform)ui.UI_Objects[1].Object_Name!.Transform;
        Assert.True(pad.SceneObject.ActiveSelf);
        var centre = host.PixelOf(pad);
        host.Drag(centre, centre + new System.Numerics.Vector2(0f, 60f), frames: 6);
        Assert.Equal(3, tutorial.TutorialIndex);
        Says(ui, Objectives.WalkToRing, "on the way to the ring");
        // From here the banner has no backing; a dark outline keeps its light text readable over the room.
        var banner = ui.ObjectivePanel!;
        Assert.False(banner.GetComponent<Image>()!.Enabled);
        var text = banner.FiveSec_Text!;
        Assert.True(text.OutlineWidth >= 2f, $"outline {text.OutlineWidth}");
        // Nearly opaque and nearly black: the three channels together stay under 0.3 out of 3. The
        // text's must exceed 2.4, an average above 0.8.
        Assert.True(text.OutlineColor.A > 0.9f && text.OutlineColor.R + text.OutlineColor.G + text.OutlineColor.B < 0.3f, $"outline {text.OutlineColor}");
        Assert.True(text.Color.R + text.Color.G + text.Color.B > 2.4f, $"text {text.Color}");

        // The seat swivels round to the squad screen while the player walks to the desk.
        host.Until("the seat faces the squad screen", () => MathF.Abs(seat.Transform.EulerAngles.Y - 150f) < 0.5f, 300);

        // The look step turned the body to face the desk, upright; walking on into the desk trigger brings up the sit button.
        var facing = seat.RootPlayer!.Transform.Forward;
        // Height is dropped before normalising, so only the heading is compared; a dot product
        // above 0.99 allows about 8 degrees of error.
        var toDesk = System.Numerics.Vector3.Normalize((seat.DummyTransform!.Position - seat.RootPlayer.Transform.Position) with { Y = 0f });
        Assert.True(System.Numerics.Vector3.Dot(facing, toDesk) > 0.99f, $"facing {facing}, the desk lies {toDesk}");
        Assert.True(MathF.Abs(facing.Y) < 1e-3f, $"the body should stay upright, facing {facing}");
        var body = seat.RootPlayer!;
        Assert.True(tutorial.TutorialColliders!.ActiveSelf);
        Assert.True(game.Log.Contains("Colliders activated"));
        // The key stays down over many frames and is let go as soon as the sit step begins, so the
        // body does not walk on past the trigger.
        host.Input.SetKey(DispatchDesk.Platform.Input.Key.W, true);
        host.Until("the tutorial asks to sit", () => tutorial.TutorialIndex == 4, 600);
        host.Input.SetKey(DispatchDesk.Platform.Input.Key.W, false);
        Assert.True(registry._PositionCheck!.Sit!.ActiveSelf);
        Says(ui, Objectives.Sit, "in the ring");
        // The first sit glides the walking camera behind the chair, pauses, and into the seated camera's place.
        host.Click((RectTransform)registry._PositionCheck.Sit!.Transform);
        Assert.Contains(analytics.Events, e => e.Name == "First_Sit");
        Hidden(ui, "gliding into the chair");
        // Taken from the body now, because Camera.Main is a different camera once the player sits,
        // and the two are compared below.
        var walkingCamera = body.GetComponentInChildren<DispatchDesk.Platform.Graphics.Camera>()!;
        // The index stays at 4 during the glide, so a log line marks the arrival behind the chair.
        host.Until("the camera reaches the view behind the chair", () => game.Log.Contains("AngleMoverSit1"), 600);
        Assert.Equal(4, tutorial.TutorialIndex);
        host.Until("the player sits", () => tutorial.TutorialIndex == 5, 900);
        Assert.True(game.Log.Contains("AngleMoverSit2"));
        Assert.False(registry._UI_Handler!.BlackScreen!.ActiveSelf);
        var seated = DispatchDesk.Platform.Graphics.Camera.Main!;
        Assert.NotSame(walkingCamera, seated);
        // The walking camera must end on the tutorial's sitting view, and the seated camera must
        // stand in the same place, or the picture would jump at the switch.
        Assert.True(System.Numerics.Vector3.Distance(walkingCamera.Transform.Position, seat.SitViewTutorial!.Position) < 1e-4f);
        Assert.True(System.Numerics.Vector3.Distance(walkingCamera.Transform.Position, seated.Transform.Position) < 1e-3f,
            "the seated camera should take over where the glide ended");
        Assert.Equal(1, host.Store.GetInt(StaticVariables.isSitting));
        Assert.True(seat.isSitting);
        Says(ui, Objectives.SquadScreen, "seated at the squad screen");

        // The call waits for its step: the banner that sends the player to the call screen brings it in, ringing.
        var calls = registry._ScreensHandler!;
        Assert.False(calls.IncomingCall!.ActiveInHierarchy);
        Assert.False(host.Mixer.IsPlaying("IncomingCall"));
        host.Click((RectTransform)tutorial.StartDeploymentButton!.Transform);
        // The index goes from 5 to 7 here, so the wait also spans whatever belongs to 6.
        host.Until("the squads appear on the map", () => tutorial.TutorialIndex == 7, 300);
        Assert.True(calls.IncomingCall.ActiveInHierarchy);
        // The sound is checked a frame after the call object becomes active, not in the same one.
        host.Step();
        Assert.True(host.Mixer.IsPlaying("IncomingCall"));
        Assert.All(registry._Level_Manager!.Level_Movers, v => Assert.True(v.SceneObject.ActiveSelf));
        // The seat's yaw tells which screen it faces: 150 is the squad screen, 180 the map and 210
        // the call, 30 degrees apart.
        Assert.True(MathF.Abs(seat.Transform.EulerAngles.Y - 180f) < 0.5f, $"seat at {seat.Transform.EulerAngles.Y}");
        Says(ui, Objectives.MapScreen, "at the map with the squads on it");
        host.Click((RectTransform)seat.Swipe[1].Transform);
        // The step changes on the click itself, while the seat is still turning; its arrival at
        // 210 is waited for further down.
        Assert.Equal(8, tutorial.TutorialIndex);
        Says(ui, Objectives.AcceptCall, "turning to the call screen");

        host.Until("the call comes in", () => calls.IncomingCall!.ActiveInHierarchy, 1200);
        host.Click((RectTransform)calls.IncomingCall!.Transform.Find("Accept Call")!);
        host.Until("the reply buttons appear", () => tutorial.TutorialIndex == 10, 1800);
        // The tutorial traces each of its call's typed lines, start and end.
        foreach (var line in new[] { "Line1 Started", "Line1 Completed", "Line2 Started", "Line2 Completed" })
            Assert.True(game.Log.Contains(line), $"no '{line}' in the log");
        host.Until("the seat faces the call", () => MathF.Abs(seat.Transform.EulerAngles.Y - 210f) < 0.5f, 300);
        // The tutorial goes on only from the sending reply, so the other one is shown but takes no
        // input.
        Assert.False(tutorial.DontSend!.Interactable);
        Says(ui, Objectives.SendHelp, "with the replies up");
        // The help frame shows which reply sends help: around it, clear of the other.
        var frame = ((RectTransform)tutorial.OptionHelp!.Transform).CanvasRect;
        var sendHelp = ((RectTransform)tutorial.SendHelp!.Transform).CanvasRect;
        var dontSend = ((RectTransform)tutorial.DontSend.Transform).CanvasRect;
        Assert.True(tutorial.OptionHelp.ActiveInHierarchy);
        // A rectangle lies wholly inside another when both its Min and Max corners do.
        Assert.True(frame.Contains(sendHelp.Min) && frame.Contains(sendHelp.Max), $"frame {frame}, send help {sendHelp}");
        // Rectangles overlap only if their spans cross on both axes. With the frame's X from 0 to
        // 10 and the button's from 12 to 20, 12 < 10 fails, so they are clear of each other
        // whatever their Y.
        bool overlaps = frame.Min.X < dontSend.Max.X && dontSend.Min.X < frame.Max.X && frame.Min.Y < dontSend.Max.Y && dontSend.Min.Y < frame.Max.Y;
        Assert.False(overlaps, $"frame {frame}, don't send {dontSend}");
        host.Click((RectTransform)tutorial.SendHelp!.Transform);
        Hidden(ui, "while the caller answers the reply");
        host.Until("the call ends well", () => tutorial.TutorialIndex == 11, 1800);
        Says(ui, Objectives.BackToMap, "after the call");

        // Swipe[0] turns left and Swipe[1] right, so this undoes the earlier turn and brings the
        // seat from 210 back to 180.
        host.Click((RectTransform)seat.Swipe[0].Transform);
        Assert.Equal(12, tutorial.TutorialIndex);
        Says(ui, Objectives.PoliceIcon, "turning to the map");
        host.Until("the seat faces the map", () => MathF.Abs(seat.Transform.EulerAngles.Y - 180f) < 0.5f, 300);
        var levels = registry._Level_Manager!;
        // Index 2 stands for the police in the buttons, highlights, movers and squad lines alike,
        // so those lists have to keep one order.
        host.Click((RectTransform)levels.icon_buttons[2].Transform);
        Assert.Equal(13, tutorial.TutorialIndex);
        Says(ui, Objectives.Marker, "with the police picked");
        Assert.Equal([false, false, true], levels.icon_highlights.Select(h => h.ActiveInHierarchy));
        // A second click on the squad already picked must leave the step where it is.
        host.Click((RectTransform)levels.icon_buttons[2].Transform);
        Assert.Equal(13, tutorial.TutorialIndex);
        host.Click((RectTransform)levels.EmergencyIcon!.Transform);
        Assert.Equal(14, tutorial.TutorialIndex);
        Says(ui, Objectives.WaitForPolice, "with the police sent");
        var squads = registry._Squads!;
        // Read from the level's content, so the squad lines are checked against whatever place the
        // call names.
        string place = LevelContent.Current.Tutorial.Meta["place"];
        Assert.Equal([Squads.OnPatrol, Squads.OnPatrol, Squads.DispatchedText], squads.Status.Select(l => l.Text));
        Assert.Equal("To " + place, squads.Detail[2].Text);
        // Wherever on its loop the car is sent from, the roads take it south to Rosa's Flowers without a turn north first.
        var car = levels.Level_Movers[2].Transform;
        float northmost = car.Position.Y, startedAt = car.Position.Y;
        // The condition also records the highest Y seen each time the wait evaluates it, so a
        // detour north on the way is caught even though the final position would hide it. The wait
        // ends when the car stops moving.
        host.Until("the police car arrives", () =>
        {
            northmost = MathF.Max(northmost, car.Position.Y);
            return !levels.Level_Movers[2].IsMoving;
        }, 2400);
        Assert.True(northmost <= startedAt + 1e-3f, $"the police car drove north from {startedAt} to {northmost}");
        Assert.Equal([Squads.OnPatrol, Squads.OnPatrol, Squads.OnSceneText], squads.Status.Select(l => l.Text));
        Assert.Equal("At " + place, squads.Detail[2].Text);

        host.Until("the tutorial completes", () => host.Store.GetInt(StaticVariables.Tutorial_Pref) == 1, 2400);
        // The stored flag ends the wait; two more frames leave time for the event and the level's
        // title to follow.
        host.Step(2);
        Assert.Contains(analytics.Events, e => e.Name == "Tutorial_Completed");
        Assert.Equal("LEVEL 01", ReferenceManager.instance!._UI_Handler!.LevelStartText!.Text);
    }

    // The banner asks for what the player is to do now, and for nothing already done.
    private static void Says(UI_Handler ui, string expected, string when)
    {
        // Visibility comes first, because a hidden banner can still hold the expected words.
        var banner = ui.ObjectivePanel!;
        Assert.True(banner.SceneObject.ActiveInHierarchy, $"{when}: the banner should say '{expected}', but it is hidden");
        Assert.Equal(expected, banner.FiveSec_Text!.Text);
    }

    /// <summary>
    /// ActiveInHierarchy also counts a banner hidden through an inactive parent.
    /// </summary>
    private static void Hidden(UI_Handler ui, string when) =>
        Assert.False(ui.ObjectivePanel!.SceneObject.ActiveInHierarchy, $"{when}: the banner still says '{ui.ObjectivePanel.FiveSec_Text!.Text}'");
}
