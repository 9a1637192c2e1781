using System.Numerics;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Preferences;

/// <summary>The look speed and invert settings act on the look a drag gives on foot.</summary>
public class LookSettingsTests
{
    /// <summary>How far the body turns and the camera tilts for one drag across the look field on foot at a shift's
    /// end, with the given settings made before the scene starts.</summary>
    private static (float Yaw, float Pitch) Look(int sensitivity, int invert)
    {
        // Standing up from the desk at a shift's end puts the player on foot, free to look around.
        using var game = GameplayHost.Seated(levelId: 1, day: 1, levelNumber: 1, more: h =>
        {
            h.Store.SetInt(StaticVariables.isDayComplete, 1);
            PlayerPreferences.Set(PlayerPreferences.LookSensitivity, sensitivity);
            PlayerPreferences.Set(PlayerPreferences.InvertLook, invert);
        });
        game.Panels.Task_Result(true);
        game.Click(game.Registry._PositionCheck!.Stand!);
        game.Until("the player stands", () => game.Seat.isStanding, 1200);
        game.Step(30);
        var look = game.Host.PixelOf((RectTransform)game.Panels.UI_Objects[0].Object_Name!.Transform);
        var body = game.Seat.RootPlayer!;
        var walker = body.GetComponent<FirstPersonWalker>()!;
        float yaw = body.Transform.EulerAngles.Y, pitch = walker.Pitch;
        game.Host.Drag(look, look + new Vector2(-40f, 20f), frames: 6);
        float turned = body.Transform.EulerAngles.Y - yaw;
        if (turned > 180f) turned -= 360f;
        if (turned < -180f) turned += 360f;
        return (turned, walker.Pitch - pitch);
    }

    [Fact]
    public void Twice_the_look_speed_turns_twice_as_far_and_invert_tilts_the_other_way()
    {
        var normal = Look(100, 0);
        Assert.True(MathF.Abs(normal.Yaw) > 1f && MathF.Abs(normal.Pitch) > 0.1f, $"the drag looks around: {normal}");

        var fast = Look(200, 0);
        Assert.Equal(normal.Yaw * 2f, fast.Yaw, 2);
        Assert.Equal(normal.Pitch * 2f, fast.Pitch, 2);

        var inverted = Look(100, 1);
        Assert.Equal(normal.Yaw, inverted.Yaw, 2);
        Assert.Equal(-normal.Pitch, inverted.Pitch, 2);
    }
}
