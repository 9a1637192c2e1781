using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>A first launch in the real window, played with the mouse: the rules paged and closed, then the tutorial's
/// look step passed by dragging the mouse across the look field, which brings up the joystick step.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class TutorialWindowTests : IDisposable
{
    // The tutorial's help overlays glow in this colour.
    private static readonly Color Glow = Color.Hex("#ffd54f");

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-tutorial-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_mouse_drag_on_the_look_field_moves_the_first_launch_on_to_the_joystick_step()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        string played = Path.Combine(_folder, "played"), twinned = Path.Combine(_folder, "twin");
        using var twin = GameplayTwin.Start(twinned, GameScenes.Gameplay);
        using var window = WindowSession.Start(played, "--scene", GameScenes.Gameplay);
        var rules = twin.Registry._Rules!;
        var tutorial = twin.Registry._Tutorial!;

        var continueButton = rules.InstructionPanel!.Transform.Find("Rules Card/Continue")!.GetComponent<Button>()!;
        window.ShotUntil("the rules panel", shot => twin.Shows(shot, continueButton));
        for (int page = 1; page < rules.RuleDots.Count; page++)
        {
            window.Click(twin.Pixel(rules.Next!));
            twin.Click(rules.Next!);
            Thread.Sleep(300);
        }
        Assert.Equal(rules.RuleDots.Count, rules.counter);
        window.Click(twin.Pixel(continueButton));
        twin.Click(continueButton);
        window.WaitForLine("Colliders activated");
        Assert.Equal(1, tutorial.TutorialIndex);

        var look = tutorial.LookAround!;
        var stick = tutorial.JoystickHelp!;
        var lookBox = twin.Box(look);
        var stickBox = twin.Box(stick);
        var before = window.ShotUntil("the look step's help", shot => Glowing(shot, lookBox) >= 200, TimeSpan.FromSeconds(10));
        Assert.True(Glowing(before, stickBox) < 100, $"the joystick help should not show yet: {Glowing(before, stickBox)} glowing pixels");

        // A sideways drag with the mouse, as a finger would swipe the look field.
        var field = (Component)twin.Panels.UI_Objects[0].Object_Name!.GetComponent<FixedTouchField>()!;
        var from = twin.Pixel(field);
        window.Drag(from, from + new Vector2(-120f, 0f));
        var after = window.ShotUntil("the joystick step's help", shot => Glowing(shot, stickBox) >= 200, TimeSpan.FromSeconds(10));
        Assert.True(Glowing(after, lookBox) < 100, $"the look help should be gone: {Glowing(after, lookBox)} glowing pixels");
    }

    private static int Glowing(PngPicture shot, (int Left, int Top, int Right, int Bottom) box)
    {
        int count = 0;
        for (int y = Math.Max(0, box.Top); y < Math.Min(shot.Height, box.Bottom); y++)
        for (int x = Math.Max(0, box.Left); x < Math.Min(shot.Width, box.Right); x++)
            if (PngPicture.Near(shot[x, y], Glow, 30)) count++;
        return count;
    }
}
