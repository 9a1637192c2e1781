/*
 * Plays two long stretches of the game through simulated keys: the rules and tutorial of a first
 * launch, and a seated day up to the next one. The tests alternate waits on game state with
 * presses, since a press relies on a certain screen or focus being there. KeyPlay taps keys, while
 * held keys are set on host.Input and released by hand. WalkOut steers to the door by comparing
 * heading and target on every step.
 */
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>The first launch and a day played with the keys alone, the mouse never moved.</summary>
public class KeyboardOnlyTests
{
    [Fact]
    public void The_rules_and_the_tutorial_are_played_through_by_the_keys_alone()
    {
        using var game = GameplayHost.FirstLaunch();
        var host = game.Host;
        var tutorial = game.Registry._Tutorial!;
        KeyPlay.Press(host, "Enter Enter Enter Enter");
        Assert.False(game.Registry._Rules!.InstructionPanel!.ActiveSelf);

        KeyPlay.Press(host, "E");
        game.Until("the look step passes", () => tutorial.TutorialIndex == 2, 60);
        // Walking needs W held across many steps, so it is set directly; KeyPlay would let go
        // after one.
        host.Input.SetKey(Key.W, true);
        game.Until("the tutorial asks to sit", () => tutorial.TutorialIndex == 4, 900);
        host.Input.SetKey(Key.W, false);
        KeyPlay.Press(host, "Enter");
        game.Until("the player sits", () => tutorial.TutorialIndex == 5, 900);
        game.Until("the squad screen's control takes the focus", () => FocusNavigator.Current!.Focused is not null, 300);
        KeyPlay.Press(host, "Enter");
        game.Until("the squads appear on the map", () => tutorial.TutorialIndex == 7, 300);
        KeyPlay.Press(host, "Right");
        Assert.Equal(8, tutorial.TutorialIndex);
        game.Until("the accept control takes the focus", () => FocusNavigator.Current!.Focused?.Name == "Accept Call", 600);
        KeyPlay.Press(host, "Space");
        game.Until("the replies appear", () => tutorial.TutorialIndex == 10, 1800);
        // Number keys count replies from one and IndexOf from zero, so a reply at index 1 is
        // pressed as "2".
        int sendHelp = game.Dialogue.ReplyButtons.ToList().IndexOf(tutorial.SendHelp!);
        // The reply that sends no help takes no input here: its number does nothing.
        KeyPlay.Press(host, $"{game.Dialogue.ReplyButtons.ToList().IndexOf(tutorial.DontSend!) + 1}");
        Assert.Equal(10, tutorial.TutorialIndex);
        KeyPlay.Press(host, $"{sendHelp + 1}");
        game.Until("the call ends well", () => tutorial.TutorialIndex == 11, 1800);
        KeyPlay.Press(host, "Left");
        Assert.Equal(12, tutorial.TutorialIndex);
        game.Until("the seat faces the map", () => game.Seat.Swipe.All(b => b.GetComponent<Button>()!.Interactable), 300);
        game.Step(40);
        KeyPlay.Press(host, "P");
        Assert.Equal(13, tutorial.TutorialIndex);
        KeyPlay.Press(host, "Enter");
        Assert.Equal(14, tutorial.TutorialIndex);
        game.Until("the tutorial completes", () => host.Store.GetInt(StaticVariables.Tutorial_Pref) == 1, 4800);
        Assert.Equal(Platform.Input.InputDevice.Keyboard, Platform.Input.Input.LastDevice);
    }

    [Fact]
    public void A_whole_day_is_played_by_the_keys_alone_to_its_shift_report_and_the_next_day()
    {
        using var game = GameplayHost.Seated();
        var host = game.Host;
        int day = host.Store.GetInt(StaticVariables.Day_Pref);
        // The break on isDayComplete ends this loop, and the assertion fails a seventh pass.
        for (int call = 0; ; call++)
        {
            Assert.True(call < 6, "the day should end within a few calls");
            game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy && FocusNavigator.Current!.Focused?.Name == "Accept Call", 1800);
            KeyPlay.Press(host, "Enter");
            // Looks for a path through this call that is won by sending a squad; without one, the
            // call is won by sending none and the map part is skipped.
            bool send = CallPaths.Find(game.Calls.Chat!.Conversation!, (sent, won) => won && sent) is not null;
            foreach (int reply in game.WinningReplies(send))
            {
                game.Until("the replies appear", () => game.Dialogue.ReplyButtons.Count > 0, 1800);
                // WinningReplies gives positions in the node's Choices, but the keys follow the
                // replies as shown, so the choice is looked up in ReplyChoices: shown third, it is
                // pressed as "3".
                var written = game.Dialogue.CurrentNode!.Choices[reply];
                KeyPlay.Press(host, $"{game.Dialogue.ReplyChoices.ToList().IndexOf(written) + 1}");
            }
            game.Until("the call ends", () => !game.Dialogue.IsRunning, 1800);
            if (send)
            {
                game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && game.Levels.EmergencyIcon!.ActiveInHierarchy, 600);
                game.Step(90);
                // Type index 0, 1 or 2 selects A, F or P; Enter then sends the picked squad.
                KeyPlay.Press(host, new[] { "A", "F", "P" }[game.Levels.Level_Type_Index] + " Enter");
            }
            game.Until("the call is done", () => game.Panels.CompletedPanel!.ActiveSelf || game.Panels.CompletedPanelDontSend!.ActiveSelf || game.Panels.isDayComplete, 3600);
            if (game.Panels.isDayComplete) break;
            KeyPlay.Press(host, "Enter");
            game.Step(2);
        }
        // The screens go dark: stand up, walk out through the door, and go on from the shift report.
        game.Until("the stand button", () => game.Registry._PositionCheck!.Stand!.ActiveInHierarchy, 600);
        KeyPlay.Press(host, "Enter");
        game.Until("the player stands", () => game.Seat.RootPlayer!.ActiveInHierarchy && game.Panels.UI_Objects[1].Object_Name!.ActiveInHierarchy, 900);
        WalkOut(game);
        game.Until("the shift report", () => game.Panels.DayCompletedPanel!.ActiveSelf, 600);
        KeyPlay.Press(host, "Enter");
        game.Step(2);
        Assert.Equal(day + 1, host.Store.GetInt(StaticVariables.Day_Pref));
    }

    // Turns toward the door with E and walks with W until the door's volume is reached.
    private static void WalkOut(GameplayHost game)
    {
        var body = game.Seat.RootPlayer!.Transform;
        var door = game.Seat.SavedLocationExit!.Position;
        // Ends at the report panel or after 3000 steps; the caller waits for the panel in either
        // case.
        for (int frame = 0; frame < 3000 && !game.Panels.DayCompletedPanel!.ActiveSelf; frame++)
        {
            var to = door - body.Position;
            // Yaw is zero along +Z and grows toward +X, so a door 1 away on both axes gives 45
            // degrees.
            float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            // Wraps the difference into -180 to 180 for the shorter turn: want 10 and yaw 350 give
            // 200 - 180 = 20, not -340.
            float off = (want - body.EulerAngles.Y + 540f) % 360f - 180f;
            game.Host.Input.SetKey(Key.E, off > 3f);
            game.Host.Input.SetKey(Key.Q, off < -3f);
            // At 10 degrees off the player walks and turns together; at 50 he only turns.
            game.Host.Input.SetKey(Key.W, MathF.Abs(off) < 20f);
            game.Step();
        }
        foreach (var key in new[] { Key.E, Key.Q, Key.W }) game.Host.Input.SetKey(key, false);
    }
}
