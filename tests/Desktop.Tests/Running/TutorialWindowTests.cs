/*
 * Plays a first launch in the real window with the mouse, while a twin of the game held by the
 * test tells where things stand on the screen. PastTheRules comes first and keeps both in step by
 * giving each click to the window and the twin; LookAround then drags in the window alone. What
 * the window shows is judged from screenshots, by counting pixels of a given colour or brightness
 * inside boxes taken from the twin. The twin must therefore have the window's size, or the boxes
 * would miss their targets.
 */
using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>A first launch in the real window, played with the mouse: the rules paged and closed, then the tutorial's
/// look step passed by dragging the mouse across the look field, which brings up the joystick step, and the joystick
/// dragged, after which the banner's text stands on the room with no backing.</summary>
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
        // Window and twin get separate data folders, so neither reads what the other has stored.
        string played = Path.Combine(_folder, "played"), twinned = Path.Combine(_folder, "twin");
        using var twin = GameplayTwin.Start(twinned, GameScenes.Gameplay);
        using var window = WindowSession.Start(played, "--scene", GameScenes.Gameplay);
        var tutorial = twin.Registry._Tutorial!;
        PastTheRules(window, twin);
        Assert.Equal(1, tutorial.TutorialIndex);

        var look = tutorial.LookAround!;
        var stick = tutorial.JoystickHelp!;
        var lookBox = twin.Box(look);
        var stickBox = twin.Box(stick);
        // At least 200 glowing pixels count as shown and fewer than 100 as gone; the gap keeps a
        // few stray pixels of similar colour from deciding either way.
        var before = window.ShotUntil("the look step's help", shot => Glowing(shot, lookBox) >= 200, TimeSpan.FromSeconds(10));
        Assert.True(Glowing(before, stickBox) < 100, $"the joystick help should not show yet: {Glowing(before, stickBox)} glowing pixels");

        var after = LookAround(window, twin);
        // This is the very shot in which the joystick help was found, so the two helps may not be
        // on screen together.
        Assert.True(Glowing(after, lookBox) < 100, $"the look help should be gone: {Glowing(after, lookBox)} glowing pixels");
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void Without_its_backing_the_banner_text_keeps_a_dark_edge_over_the_lit_room(int width, int height)
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        string played = Path.Combine(_folder, "played"), twinned = Path.Combine(_folder, "twin");
        using var twin = GameplayTwin.Start(twinned, GameScenes.Gameplay, width, height);
        using var window = WindowSession.Start(played, "--scene", GameScenes.Gameplay, "--size", $"{width}x{height}");
        PastTheRules(window, twin);
        LookAround(window, twin);
        var banner = twin.Panels.ObjectivePanel!;
        var backing = banner.GetComponent<Image>()!;
        // The backing must be seen once first; otherwise the later wait for its absence would also
        // pass if it had never been drawn.
        window.ShotUntil("the banner on its backing", shot => twin.Shows(shot, backing), TimeSpan.FromSeconds(10));

        // A drag on the joystick moves the tutorial on to the walk, which takes the banner's backing away.
        var pad = (Component)twin.Panels.UI_Objects[1].Object_Name!.Transform;
        var centre = twin.Pixel(pad);
        // The drag goes 40 pixels up, as y grows downwards in the shots.
        window.Drag(centre, centre + new Vector2(0f, -40f), steps: 6, seconds: 0.3f);
        // The twin is not given the drag, so it still has the backing whose look is searched for
        // in the window's shots.
        var look = twin.LookOf(backing);
        var shot = window.ShotUntil("the banner without its backing", seen => !look.SeenIn(seen), TimeSpan.FromSeconds(10));

        var text = banner.FiveSec_Text!;
        var (left, top, right, bottom) = twin.Box(text.SceneObject);
        // Letters are pixels of the text's colour, and edged those of them with a dark pixel close
        // by. Room pixels are neither letters nor near anything dark, and lit are the bright ones
        // among them.
        int letters = 0, edged = 0, lit = 0, room = 0;
        for (int y = Math.Max(0, top); y < Math.Min(shot.Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(shot.Width, right); x++)
            {
                if (PngPicture.Near(shot[x, y], text.Color, 12))
                {
                    letters++;
                    if (DarkNear(shot, x, y, 3)) edged++;
                }
                else if (!DarkNear(shot, x, y, 4))
                {
                    // The reach of 4, one more than for letters, keeps the dark edge and its
                    // blurred rim out of the room count. A wholly dark room therefore gives room =
                    // 0, which the last check refuses.
                    room++;
                    if (Brightness(shot[x, y]) >= 90) lit++;
                }
            }
        // Without this floor the next check would pass on no letters at all, as 0 >= 0.
        Assert.True(letters >= 150, $"the banner's letters should show: {letters} pixels of their colour");
        // With 400 letter pixels, at least 380 need a dark edge, which leaves a little slack for
        // blended pixels.
        Assert.True(edged >= letters * 0.95, $"{letters - edged} of {letters} letter pixels have no dark edge within 3 px");
        Assert.True(room > 0 && lit >= room * 0.5, $"the room behind the banner should be lit: {lit} of {room} pixels");
    }

    // Pages through the rules with the mouse and closes them, which starts the tutorial.
    private static void PastTheRules(WindowSession window, GameplayTwin twin)
    {
        var rules = twin.Registry._Rules!;
        var continueButton = rules.InstructionPanel!.Transform.Find("Rules Card/Continue")!.GetComponent<Button>()!;
        window.ShotUntil("the rules panel", shot => twin.Shows(shot, continueButton));
        // One click fewer than there are dots: with four dots, three clicks, after which the
        // counter must read four.
        for (int page = 1; page < rules.RuleDots.Count; page++)
        {
            window.Click(twin.Pixel(rules.Next!));
            twin.Click(rules.Next!);
            // The window's page is not read back here, so the pause gives it time to act before
            // the next click.
            Thread.Sleep(300);
        }
        Assert.Equal(rules.RuleDots.Count, rules.counter);
        window.Click(twin.Pixel(continueButton));
        twin.Click(continueButton);
        // The twin's state says nothing of the window's progress, so the window's own output is
        // awaited before the caller goes on.
        window.WaitForLine("Colliders activated");
    }

    // A sideways drag with the mouse, as a finger would swipe the look field; returns the shot of the joystick step.
    private static PngPicture LookAround(WindowSession window, GameplayTwin twin)
    {
        var stickBox = twin.Box(twin.Registry._Tutorial!.JoystickHelp!);
        var field = (Component)twin.Panels.UI_Objects[0].Object_Name!.GetComponent<FixedTouchField>()!;
        var from = twin.Pixel(field);
        window.Drag(from, from + new Vector2(-120f, 0f));
        // The joystick help appearing is the proof that the drag was taken as looking around;
        // callers that ignore the shot still depend on this wait.
        return window.ShotUntil("the joystick step's help", shot => Glowing(shot, stickBox) >= 200, TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Whole-number mean of the three colours, alpha left out: (40, 50, 46) gives 136 / 3 = 45,
    /// just too bright to count as dark in DarkNear.
    /// </summary>
    private static int Brightness((byte R, byte G, byte B, byte A) pixel) => (pixel.R + pixel.G + pixel.B) / 3;

    /// <summary>
    /// Searches a square around the pixel, itself included: a reach of 3 covers 7 by 7. Neighbours
    /// outside the shot are passed over, so the picture's border does not count as dark.
    /// </summary>
    private static bool DarkNear(PngPicture shot, int x, int y, int reach)
    {
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && Brightness(shot[px, py]) < 45) return true;
            }
        return false;
    }

    /// <summary>
    /// Counts the pixels close to the glow colour. Right and bottom are exclusive, and the box is
    /// clipped to the shot, so one lying wholly outside gives 0.
    /// </summary>
    private static int Glowing(PngPicture shot, (int Left, int Top, int Right, int Bottom) box)
    {
        int count = 0;
        for (int y = Math.Max(0, box.Top); y < Math.Min(shot.Height, box.Bottom); y++)
            for (int x = Math.Max(0, box.Left); x < Math.Min(shot.Width, box.Right); x++)
                if (PngPicture.Near(shot[x, y], Glow, 30)) count++;
        return count;
    }
}
