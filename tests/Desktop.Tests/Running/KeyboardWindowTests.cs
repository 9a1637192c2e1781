using DispatchDesk.Game.Authoring;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>A first launch in the real window played by the keys alone, through the X server: the rules paged by
/// Enter with the focus framed on the button Enter presses, then the tutorial's look step passed by E.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class KeyboardWindowTests : IDisposable
{
    // The tutorial's help overlays glow in this colour.
    private static readonly Color Glow = Color.Hex("#ffd54f");

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-keys-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_rules_and_the_look_step_go_by_Enter_and_E_with_the_focus_framed()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        string played = Path.Combine(_folder, "played"), twinned = Path.Combine(_folder, "twin");
        using var twin = GameplayTwin.Start(twinned, GameScenes.Gameplay);
        using var window = WindowSession.Start(played, "--scene", GameScenes.Gameplay);
        var rules = twin.Registry._Rules!;
        var start = rules.InstructionPanel!.Transform.Find("Rules Card/Continue")!.GetComponent<Button>()!;
        window.ShotUntil("the rules panel", shot => twin.Shows(shot, start));

        // The first key shows the frame on NEXT; Enter turns the pages until START SHIFT takes the focus.
        window.Hold("Tab", 0.1f);
        window.Hold("shift+Tab", 0.1f);
        window.ShotUntil("NEXT framed", shot => Framed(shot, twin.Box(rules.Next!.SceneObject)) > 100 && Framed(shot, twin.Box(start.SceneObject)) < 20);
        for (int page = 1; page < rules.RuleDots.Count; page++)
        {
            window.Hold("Return", 0.1f);
            Thread.Sleep(400);
        }
        window.ShotUntil("START SHIFT framed", shot => Framed(shot, twin.Box(start.SceneObject)) > 100 && Framed(shot, twin.Box(rules.Next!.SceneObject)) < 20);
        window.Hold("Return", 0.1f);
        window.WaitForLine("Colliders activated");

        twin.Click(start);
        var lookBox = twin.Box(twin.Registry._Tutorial!.LookAround!);
        var stickBox = twin.Box(twin.Registry._Tutorial.JoystickHelp!);
        window.ShotUntil("the look step's help", shot => Glowing(shot, lookBox) >= 200);
        window.Hold("e", 0.3f);
        window.ShotUntil("the joystick step's help", shot => Glowing(shot, stickBox) >= 200 && Glowing(shot, lookBox) < 100);
    }

    // White pixels in a band just outside a control's box, where the focus frame lies.
    private static int Framed(PngPicture shot, (int Left, int Top, int Right, int Bottom) box)
    {
        int count = 0;
        for (int y = Math.Max(0, box.Top - 10); y < Math.Min(shot.Height, box.Bottom + 10); y++)
            for (int x = Math.Max(0, box.Left - 10); x < Math.Min(shot.Width, box.Right + 10); x++)
            {
                bool inside = x >= box.Left - 1 && x < box.Right + 1 && y >= box.Top - 1 && y < box.Bottom + 1;
                var (r, g, b, _) = shot[x, y];
                if (!inside && r >= 245 && g >= 245 && b >= 245) count++;
            }
        return count;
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
