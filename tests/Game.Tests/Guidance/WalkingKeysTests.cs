/*
 * Checks when held walking keys may move the body: not under the rules panel or at the look step,
 * but from the joystick step on, where they also lead the tutorial forward as a drag does. Keys
 * are set down on the host's input and stay down through the frames stepped until they are set up
 * again. The last test places the body in the exit volume and checks that this alone ends no day.
 */
using System.Numerics;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Input;
using Xunit;

namespace DispatchDesk.Game.Tests.Guidance;

/// <summary>The walking keys work the joystick, so they walk only where a finger on the joystick could.</summary>
public class WalkingKeysTests
{
    /// <summary>
    /// Holds the keys together for the given time, then runs one more frame after letting go, so
    /// that the release has been seen before the caller checks anything.
    /// </summary>
    private static void Hold(GameplayHost game, float seconds, params Key[] keys)
    {
        foreach (var key in keys) game.Host.Input.SetKey(key, true);
        game.Host.StepSeconds(seconds);
        foreach (var key in keys) game.Host.Input.SetKey(key, false);
        game.Step();
    }

    [Fact]
    public void Keys_held_from_the_first_frame_under_the_rules_panel_walk_nowhere_and_store_nothing()
    {
        using var game = GameplayHost.FirstLaunch();
        Assert.True(game.Registry._Rules!.InstructionPanel!.ActiveSelf);
        var body = game.Seat.RootPlayer!;
        var start = body.Transform.Position;

        // These are never let go in this test, because its second half needs them still held when
        // the panel closes.
        foreach (var key in new[] { Key.W, Key.Up, Key.D }) game.Host.Input.SetKey(key, true);
        game.Host.StepSeconds(8f);
        Assert.Equal(start, body.Transform.Position);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "Next_Day");
        Assert.False(game.Panels.DayCompletedPanel!.ActiveSelf);
        // Progress saved by a day or tutorial that ended by mistake would show here as a value
        // other than 0.
        foreach (var key in new[] { StaticVariables.LevelID_Pref, StaticVariables.LevelNumber_Pref, StaticVariables.Day_Pref, StaticVariables.PoliceID_Pref, StaticVariables.isDayComplete, StaticVariables.Tutorial_Pref })
            Assert.Equal(0, game.Host.Store.GetInt(key));

        // Still holding them, the player closes the rules: the tutorial starts at its look step, where keys do nothing.
        game.Click(game.Registry._Rules.InstructionPanel.Transform.Find("Rules Card/Continue")!.SceneObject);
        game.Host.StepSeconds(3f);
        Assert.Equal(1, game.Registry._Tutorial!.TutorialIndex);
        Assert.True(Vector3.Distance(start, body.Transform.Position) < 0.05f, $"the body walked to {body.Transform.Position}");
    }

    [Fact]
    public void At_the_look_step_keys_do_nothing_and_at_the_joystick_step_they_walk_and_lead_on_like_a_drag()
    {
        using var game = GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var tutorial = game.Registry._Tutorial!;
        var body = game.Seat.RootPlayer!;
        var start = body.Transform.Position;

        Hold(game, 3f, Key.W, Key.Left);
        Assert.Equal(1, tutorial.TutorialIndex);
        Assert.Equal(start, body.Transform.Position);
        Assert.False(game.Registry._PositionCheck!.Sit!.ActiveSelf);

        var field = game.Panels.UI_Objects[0].Object_Name!;
        var look = game.Host.PixelOf((Platform.Ui.RectTransform)field.Transform);
        game.Host.Drag(look, look + new Vector2(-80f, 0f), frames: 6);
        game.Until("the look step passes", () => tutorial.TutorialIndex == 2, 60);
        // Holds a position, not a direction: where the body stands after the look step, to show
        // later that the keys moved it.
        var facing = body.Transform.Position;

        // Two frames of W take the step from 2 to 3, and the same unbroken press then carries the
        // walker to the desk.
        game.Host.Input.SetKey(Key.W, true);
        game.Step(2);
        Assert.Equal(3, tutorial.TutorialIndex);
        game.Until("the walker reaches the desk and is asked to sit", () => tutorial.TutorialIndex == 4, 600);
        game.Host.Input.SetKey(Key.W, false);
        Assert.NotEqual(facing, body.Transform.Position);
        Assert.True(game.Registry._PositionCheck.Sit!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]   // the tutorial, once walking is allowed
    [InlineData(true)]    // a regular day, before its last call
    public void The_exit_volume_ends_no_day_that_has_not_ended(bool tutorialDone)
    {
        using var game = GameplayHost.FirstLaunch(h =>
        {
            h.Store.SetInt(StaticVariables.RulesDone, 1);
            if (tutorialDone) h.Store.SetInt(StaticVariables.Tutorial_Pref, 1);
        });
        var body = game.Seat.RootPlayer!;
        // The body and the exit's collider are switched on by hand, so the volume can really be
        // entered; otherwise the checks below could pass with nothing touched.
        body.SetActive(true);
        var exit = game.Seat.SavedLocationExit!;
        game.Seat.ExitDoorCollider!.Enabled = true;

        body.Transform.Position = exit.Position;
        // Three seconds leave room for a delayed reaction to the volume, not just one on entry.
        game.Host.StepSeconds(3f);

        Assert.False(exit.GetComponent<ExitDoorTrigger>()!.Door!.Enabled);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "Next_Day");
        Assert.False(game.Panels.DayCompletedPanel!.ActiveSelf);
    }
}
