/*
 * Drives the first-launch tutorial to the desk and checks what happens around sitting down and
 * standing up. Its steps run in order, 1 to look, 2 and 3 to walk, 4 to sit and 5 once seated, and
 * AtTheDesk brings a game to step 4 with real drags and a move of the body into the desk's
 * trigger. From there the tests start the sit twice, stand up again, or change the window's shape,
 * and compare the tutorial step, the log and the two cameras. One test takes the early steps
 * itself, to enter the trigger too soon.
 */
using System.Numerics;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Desk;

public class SeatTransitionTests
{
    // The tutorial's walk to the desk, up to its sit button.
    private static GameplayHost AtTheDesk()
    {
        // The caller owns the returned game and has to dispose of it.
        var game = GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var tutorial = game.Registry._Tutorial!;
        var field = (RectTransform)game.Panels.UI_Objects[0].Object_Name!.Transform;
        var look = game.Host.PixelOf(field);
        game.Host.Drag(look, look + new Vector2(-80f, 0f), frames: 6);
        game.Until("the look step passes", () => tutorial.TutorialIndex == 2, 60);
        var pad = game.Host.PixelOf((RectTransform)game.Panels.UI_Objects[1].Object_Name!.Transform);
        game.Host.Drag(pad, pad + new Vector2(0f, 60f), frames: 6);
        // The body is set down in the trigger instead of being walked there. This has to follow
        // the drag on the pad, since entering the trigger before the walking step does not count.
        game.Seat.RootPlayer!.Transform.Position = game.Registry._PositionCheck!.Transform.Position;
        game.Until("the tutorial asks to sit", () => tutorial.TutorialIndex == 4, 30);
        return game;
    }

    [Fact]
    public void Walking_into_the_desk_trigger_before_the_walking_step_does_not_skip_ahead()
    {
        using var game = GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var tutorial = game.Registry._Tutorial!;
        Assert.Equal(1, tutorial.TutorialIndex);
        var body = game.Seat.RootPlayer!;
        var outside = body.Transform.Position;
        body.Transform.Position = game.Registry._PositionCheck!.Transform.Position;
        game.Step(5);
        // The body is inside the trigger, yet the tutorial is still at the look step.
        Assert.Equal(1, tutorial.TutorialIndex);

        // Left and entered again once the walking step is on, the trigger passes it.
        body.Transform.Position = outside;
        // These steps with the body outside let the trigger see it leave, so that the later move
        // counts as a new entry.
        game.Step(2);
        var field = game.Host.PixelOf((RectTransform)game.Panels.UI_Objects[0].Object_Name!.Transform);
        game.Host.Drag(field, field + new Vector2(-80f, 0f), frames: 6);
        game.Until("the look step passes", () => tutorial.TutorialIndex == 2, 60);
        var pad = game.Host.PixelOf((RectTransform)game.Panels.UI_Objects[1].Object_Name!.Transform);
        game.Host.Drag(pad, pad + new Vector2(0f, 20f), frames: 3);
        game.Until("the walking step", () => tutorial.TutorialIndex == 3, 30);
        body.Transform.Position = game.Registry._PositionCheck.Transform.Position;
        game.Until("the sit step", () => tutorial.TutorialIndex == 4, 30);
    }

    [Fact]
    public void A_sit_started_twice_still_sits_once_and_moves_the_tutorial_one_step()
    {
        using var game = AtTheDesk();
        // Both calls come with no frame between them, so the second arrives before the first sit
        // has got anywhere.
        game.Seat.SitStarter();
        game.Seat.SitStarter();
        game.Until("the player sits", () => game.Seat.isSitting, 900);
        // Leaves time after the sit for a second one, had it been started, to finish and show up
        // as another tutorial step or log entry.
        game.Host.StepSeconds(3f);
        Assert.Equal(5, game.Registry._Tutorial!.TutorialIndex);
        Assert.Equal(1, game.Log.Tail().Count(e => e.Message == "Sitting"));
    }

    [Fact]
    public void Standing_up_after_a_glide_into_the_chair_puts_the_walking_camera_back_on_the_body()
    {
        using var game = AtTheDesk();
        var body = game.Seat.RootPlayer!;
        var eye = body.Transform.GetChild(0);
        // Read before sitting, because the glide moves this same camera object and the authored
        // place could not be told afterwards.
        var authoredEye = eye.LocalPosition;
        game.Click(game.Registry._PositionCheck!.Sit!);
        game.Until("the player sits", () => game.Seat.isSitting, 900);
        Assert.NotEqual(authoredEye, eye.LocalPosition); // the glide carried it into the seat

        game.Seat.StandStarter();
        game.Until("the player stands", () => game.Seat.isStanding, 1200);
        // Compared with the body-relative position, so the check holds wherever the body stands;
        // the world position is checked against the standing view below.
        Assert.Equal(authoredEye, eye.LocalPosition);
        Assert.Same(eye.GetComponent<Camera>(), Camera.Main);
        Assert.True(Vector3.Distance(eye.Position, game.Seat.StandView2!.Position) < 1e-3f);
        // The stored flag must be cleared too, since it outlives the scene's own state.
        Assert.Equal(0, game.Host.Store.GetInt(StaticVariables.isSitting));
    }

    // Windows too narrow for the seated view's authored field of view, which widen it.
    [Theory]
    [InlineData(800, 900)]
    [InlineData(900, 900)]
    [InlineData(720, 1280)]
    public void In_a_tall_or_square_window_the_glide_into_the_chair_hands_over_to_the_seated_camera_with_no_jump_in_zoom(int width, int height)
    {
        using var game = AtTheDesk();
        // As after a walk across the room: the seat has swivelled round to the squad screen.
        game.Until("the seat faces the squad screen", () => MathF.Abs(game.Seat.Transform.EulerAngles.Y - 150f) < 0.5f, 300);
        // The window is resized only after the walk and the swivel, so the whole glide runs at the
        // new shape while the steps before it are the same for every size.
        Screen.Width = width;
        Screen.Height = height;
        var walking = Camera.Main!;
        float lastWalking = walking.VerticalFieldOfView;
        game.Click(game.Registry._PositionCheck!.Sit!);
        game.Until("the player sits", () =>
        {
            // Sampled at every check while the walking camera is still the main one, so the value
            // left is the last it drew with before the handover. The sample comes before the
            // return so that the final check is not missed.
            if (ReferenceEquals(Camera.Main, walking)) lastWalking = walking.VerticalFieldOfView;
            return game.Seat.isSitting;
        }, 900);
        var seated = Camera.Main!;
        // Makes sure the cameras really changed over; otherwise the comparison below would set one
        // camera against itself.
        Assert.NotSame(walking, seated);
        Assert.True(MathF.Abs(seated.VerticalFieldOfView - lastWalking) < 0.5f,
            $"the walking camera drew at {lastWalking} degrees last, the seated one at {seated.VerticalFieldOfView}");
    }
}
