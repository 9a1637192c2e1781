/*
 * Follows the end of a day from the closing call to the next shift. Each test seats the player
 * with isDayComplete stored as 1, so that the next call judged right closes the day in place of
 * the usual result panel. The first test is one long walk through standing up, leaving by the
 * door, the day's card and sitting down again; each stage starts from the state the last one left,
 * so its steps cannot change places. The other two play a real call and stop at the dark screens,
 * one for a call that needs no squad and one for the last call's result card.
 */
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class DayEndTests
{
    [Fact]
    public void At_the_end_of_a_day_the_player_stands_walks_out_through_the_door_and_the_next_day_starts_there()
    {
        // Level 1 closes day 0 (the first day) when it is won.
        using var game = GameplayHost.Seated(levelId: 1, day: 1, levelNumber: 1, more: h => h.Store.SetInt(StaticVariables.isDayComplete, 1));
        // Reports a won call directly, without playing one.
        game.Panels.Task_Result(true);
        var stand = game.Registry._PositionCheck!.Stand!;
        Assert.True(stand.ActiveSelf);
        var banner = game.Panels.ObjectivePanel!;
        Assert.Equal((true, Objectives.ShiftOver), (banner.SceneObject.ActiveSelf, banner.FiveSec_Text!.Text));

        // Getting up glides the seated camera behind the chair, pauses three seconds, and out to the standing view.
        game.Click(stand);
        Assert.False(stand.ActiveSelf);
        Assert.False(banner.SceneObject.ActiveSelf, "once STAND UP is clicked the banner no longer asks for it");
        // Kept now because the main camera becomes another one once the player stands, and both
        // glides are followed on this one.
        var seatedCamera = DispatchDesk.Platform.Graphics.Camera.Main!;
        game.Until("the camera reaches the view behind the chair", () =>
            System.Numerics.Vector3.Distance(seatedCamera.Transform.Position, game.Seat.BackView!.Position) < 1e-4f, 600);
        // This stays inside the three-second pause, so the player must not be up yet.
        game.Host.StepSeconds(2.5f);
        Assert.False(game.Seat.isStanding);
        game.Until("the camera glides out to the standing view", () =>
            System.Numerics.Vector3.Distance(seatedCamera.Transform.Position, game.Seat.StandView2!.Position) < 1e-3f, 900);
        game.Until("the player stands", () => game.Seat.isStanding, 60);
        var body = game.Seat.RootPlayer!;
        Assert.True(body.ActiveSelf);
        // The seated player and the walking body change places: exactly one of the two is active.
        Assert.False(game.Seat.Player!.ActiveSelf);
        Assert.Equal(0, game.Host.Store.GetInt(StaticVariables.isSitting));
        // The walking camera takes over where the glide ended.
        var walking = DispatchDesk.Platform.Graphics.Camera.Main!;
        Assert.NotSame(seatedCamera, walking);
        Assert.True(System.Numerics.Vector3.Distance(walking.Transform.Position, game.Seat.StandView2!.Position) < 1e-3f);
        // Up on their feet, the player faces the door, which the banner now asks them to walk out through.
        var doorway = game.Seat.SavedLocationExit!.GetComponent<ExitDoorTrigger>()!.Door!.Transform.Parent!.Position;
        // The door's parent marks the doorway, because the door's own transform turns as it
        // swings. Height is dropped from both directions, so only the heading is compared.
        var toDoor = System.Numerics.Vector3.Normalize((doorway - walking.Transform.Position) with { Y = 0f });
        var looking = System.Numerics.Vector3.Normalize(walking.Transform.Forward with { Y = 0f });
        // A dot product of 0.995 between unit vectors allows about 5.7 degrees between the view
        // and the door.
        Assert.True(System.Numerics.Vector3.Dot(looking, toDoor) > 0.995f, $"looking along {looking}, the door lies along {toDoor}");
        // A point 1.05 above the doorway's position is projected to the screen. Z above zero puts
        // it in front of the camera, and X and Y must fall within the screen's size.
        var doorInView = walking.WorldToScreenPoint(doorway + new System.Numerics.Vector3(0f, 1.05f, 0f));
        Assert.True(doorInView.Z > 0f && doorInView.X > 0f && doorInView.X < Platform.Graphics.Screen.Width && doorInView.Y > 0f && doorInView.Y < Platform.Graphics.Screen.Height,
            $"the middle of the door is seen at {doorInView}");
        Assert.Equal((true, Objectives.WayOut), (banner.SceneObject.ActiveSelf, banner.FiveSec_Text!.Text));
        Assert.Contains("W A S D", banner.DesktopHint!.Text);

        // Walk into the exit volume at the door.
        body.Transform.Position = game.Seat.SavedLocationExit!.Position;
        game.Until("the door starts to open", () => game.Seat.SavedLocationExit.GetComponent<ExitDoorTrigger>()!.Door!.Enabled, 30);
        Assert.Contains(game.Analytics.Events, e => e.Name == "Next_Day");
        Assert.False(banner.SceneObject.ActiveSelf, "at the door the way out is found");
        // The day's card waits for the door: it is not up when the door starts to move, but is 2.1
        // seconds later.
        Assert.False(game.Panels.DayCompletedPanel!.ActiveSelf);
        game.Host.StepSeconds(2.1f);
        Assert.True(game.Panels.DayCompletedPanel.ActiveSelf);
        Assert.True(game.Host.Mixer.IsPlaying("DayComplete"));
        // The door has swung open, square to the wall, and stays so.
        var hinge = game.Seat.SavedLocationExit.GetComponent<ExitDoorTrigger>()!.Door!.Transform;
        Assert.Equal(270f, hinge.LocalEulerAngles.Y, 2);
        // Checked again after three more seconds, to catch a door that turns too far or swings
        // back.
        game.Host.StepSeconds(3f);
        Assert.Equal(270f, hinge.LocalEulerAngles.Y, 2);

        // The button is found by its path, so renaming or moving any object on that path breaks
        // this step.
        game.Click(game.Panels.DayCompletedPanel.Transform.Find("Card/Buttons/Continue")!.SceneObject);
        game.Step(2);
        Assert.Equal(2, game.Host.Store.GetInt(StaticVariables.LevelID_Pref));
        Assert.True(game.Seat.RootPlayer!.ActiveSelf);
        Assert.False(game.Seat.Player!.ActiveSelf);
        // The new day starts on the very spot that set off the exit before, so the collider has to
        // be off or the player could leave again at once.
        Assert.False(game.Seat.ExitDoorCollider!.Enabled);
        Assert.True(System.Numerics.Vector3.Distance(game.Seat.SavedLocationExit!.Position, game.Seat.RootPlayer.Transform.Position) < 0.01f);
        Assert.True(game.Panels.ObjectivePanel!.SceneObject.ActiveSelf);
        // This guards the wording itself; the comparison below would pass whatever text the
        // constant held.
        Assert.Contains("desk", game.Panels.ObjectivePanel.FiveSec_Text!.Text);
        Assert.Equal(Objectives.NewShift, game.Panels.ObjectivePanel.FiveSec_Text.Text);
        Assert.Contains("W A S D", game.Panels.ObjectivePanel.DesktopHint!.Text);
        Assert.All(game.Panels.UI_Objects.Take(2), o => Assert.True(o.Object_Name!.ActiveSelf, $"{o.Object_Type} should be shown on foot"));
        // Closing a day sets this flag to 1, as the next test shows; the new day must have cleared
        // it.
        Assert.Equal(0, game.Host.Store.GetInt(StaticVariables.DayCompleted_Pref));

        // Back at the desk on the new day, a returning player sits down behind the black cover.
        var nextBody = game.Seat.RootPlayer!;
        // The body is read afresh from the seat, as the one used above dates from before the new
        // day.
        nextBody.Transform.Position = game.Registry._PositionCheck!.Transform.Position;
        var sit = game.Registry._PositionCheck.Sit!;
        game.Until("the sit button appears", () => sit.ActiveSelf, 30);
        game.Click(sit);
        // The cover is up as soon as the button is clicked, while the sitting itself takes some
        // steps more.
        Assert.True(game.Panels.BlackScreen!.ActiveSelf);
        game.Until("the player sits", () => game.Seat.isSitting, 120);
        Assert.False(game.Panels.ObjectivePanel.SceneObject.ActiveSelf, "seated, the new shift's walk to the desk is done");
        Assert.Equal(1, game.Host.Store.GetInt(StaticVariables.isSitting));
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "First_Sit");
    }

    [Fact]
    public void A_day_whose_last_call_needs_no_squad_ends_when_that_call_is_judged_right()
    {
        // Finds the first of the twelve calls that can be judged right without sending help, so no
        // level number is fixed here. If the content had no such call, First would throw.
        int level = Enumerable.Range(0, 12).First(i => CallPaths.Find(Game.Levels.LevelContent.Current.Calls[i], (send, result) => !send && result) is not null);
        using var game = GameplayHost.Seated(levelId: level, day: 1, more: h => h.Store.SetInt(StaticVariables.isDayComplete, 1));
        game.AcceptTheCall();
        // The replies are searched for again, in the conversation the game has really opened.
        game.Answer(CallPaths.Find(game.Dialogue.Conversation!, (send, result) => !send && result)!);
        game.Step();

        Assert.False(game.Panels.CompletedPanelDontSend!.ActiveSelf);
        Assert.True(game.Panels.isDayComplete);
        Assert.All(game.Panels.ScreenOffImage, s => Assert.True(s.ActiveSelf));
        Assert.True(game.Registry._PositionCheck!.Stand!.ActiveSelf);
        Assert.Equal("DAY 01 COMPLETE", game.Panels.DayCompleteText!.Text);
        // Closing the day uses up the first flag and sets the second, which marks the day as done
        // until the next one begins.
        Assert.Equal((0, 1), (game.Host.Store.GetInt(StaticVariables.isDayComplete), game.Host.Store.GetInt(StaticVariables.DayCompleted_Pref)));
    }
    [Fact]
    public void The_days_last_call_shows_its_stars_time_and_reason_on_the_dark_screen_the_player_faces_before_standing()
    {
        // Level 1 closes day 0; its call needs the firefighters.
        using var game = GameplayHost.Seated(levelId: 1, day: 1, levelNumber: 1, more: h => h.Store.SetInt(StaticVariables.isDayComplete, 1));
        game.AcceptTheCall();
        game.Answer(game.WinningReplies(bySending: true));
        game.SendSquad(game.Levels.Level[1].type);
        game.Until("the day closes", () => game.Panels.isDayComplete, 3600);

        var card = game.Panels.LastCallCard!;
        // The cards are indexed by screen number, so the result must be on the screen the seat
        // faces; the next check makes sure no other screen shows one.
        Assert.Equal(game.Panels.DayEndCards[game.Seat.ScreenNumber], card);
        Assert.Single(game.Panels.DayEndCards, c => c.SceneObject.ActiveInHierarchy);
        Assert.True(card.SceneObject.ActiveInHierarchy, "the dark screen the player faces shows the last call");
        Assert.False(game.Panels.CompletedPanel!.ActiveSelf);
        var graded = game.Levels.Graded!;
        // Earned stars are told apart only by colour, so the count goes by that.
        Assert.Equal(graded.Stars, card.Stars.Count(s => s.Color == card.StarEarned));
        Assert.Equal("TIME " + DispatchDesk.Game.UI.CallResultCard.MinutesSeconds(graded.Seconds), card.Time!.Text);
        // Checked on its own, because two empty texts would pass the comparison below.
        Assert.False(string.IsNullOrEmpty(card.Reason!.Text));
        Assert.Equal(game.Levels.EndReason, card.Reason.Text);
        Assert.True(game.Registry._PositionCheck!.Stand!.ActiveSelf);
    }
}
