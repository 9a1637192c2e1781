/*
 * Presses the same left control five more times during one swivel and checks that the seat still
 * ends on screen 1, facing 180 degrees, with the camera's zoom back at its starting value.
 */
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Graphics;
using Xunit;

namespace DispatchDesk.Game.Tests.Desk;

/// <summary>The seat's swivel between desk screens, pressed as a hurried player presses it.</summary>
public sealed class SwivelTests
{
    [Fact]
    public void A_turn_pressed_while_the_seat_still_swivels_is_not_stacked_on_it()
    {
        using var game = GameplayHost.Seated();
        var camera = Camera.Main!;
        float fieldOfView = camera.FieldOfView;
        var left = game.Seat.Swipe[0];
        game.Click(left);
        // The presses come three frames apart; a stacked turn would show in the screen number, the
        // angle or the zoom below.
        for (int i = 0; i < 5; i++)
        {
            game.Step(3);
            game.Click(left);
        }
        game.Until("the swivel ends", () => !game.Seat._SmoothMovement!.IsTurning, 600);

        Assert.Equal(1, game.Seat.ScreenNumber);
        Assert.True(MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, $"the seat faces {game.Seat.Transform.EulerAngles.Y}");
        Assert.True(MathF.Abs(camera.FieldOfView - fieldOfView) < 0.01f, $"the zoom ends at {camera.FieldOfView}, not {fieldOfView}");
    }
}
