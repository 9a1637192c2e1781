using System.Numerics;
using DispatchDesk.Game.Authoring;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program with a returning player seated in the office ("Gameplay"): the 3D room is drawn, and each
/// desk screen in view shows its own panels where its canvas lies, unlike the wall or window around it, with the faced
/// screen whole in wide, square and tall windows alike. Skips while no
/// such scene is registered. Each test gets its own folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class GameplayScreenshotTests : IDisposable
{
    private const int Frames = 30;

    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-gameplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 900)]
    [InlineData(720, 1280)]
    public void The_desk_screens_in_view_show_their_panels_where_their_canvases_lie_and_the_faced_one_is_whole(int width, int height)
    {
        // Refused scene names exit 2 before any window opens.
        var probe = DesktopProgram.Headless("--data-dir", _folder, "--scene", GameScenes.Gameplay, "--frames", "1");
        Skip.If(probe.ExitCode == ExitCode.BadOptions, $"no '{GameScenes.Gameplay}' scene is registered yet: {probe.StderrLines[0]}");
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        string played = Path.Combine(_folder, "played"), replayed = Path.Combine(_folder, "replayed");
        SeatedPlayer.Seed(played);
        SeatedPlayer.Seed(replayed);
        string shotPath = Path.Combine(_folder, "gameplay.png");

        var run = DesktopProgram.Windowed("--data-dir", played, "--scene", GameScenes.Gameplay, "--size", $"{width}x{height}",
            "--frames", $"{Frames}", "--screenshot", shotPath);

        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.DoesNotContain(run.StderrLines, line => line.StartsWith("error:", StringComparison.Ordinal));
        var shot = PngPicture.Load(shotPath);
        Assert.True(shot.DistinctColours() > 64, $"a lit room and three screens give many shades; the screenshot has {shot.DistinctColours()}");

        // Played again headless from the same store, to learn where the screens are.
        var screens = DeskScreenRegions.Find(GameScenes.Gameplay, replayed, shot.Width, shot.Height, Frames);
        // The seat swivels between the screens, so how many are in view at once is the authoring's choice.
        Assert.True(screens.Count >= 1, "a seated player should see at least one desk screen");
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Tall and square windows too show the faced screen whole, from side to side.
        var faced = screens.SingleOrDefault(s => DeskScreenRegions.Contains(s, new Vector2(width / 2f, height / 2f)));
        Assert.True(faced is not null, "a desk screen should face the seated player in the middle of the window");
        Assert.All(faced.Outline, corner => Assert.True(corner.X >= 0f && corner.X <= width && corner.Y >= 0f && corner.Y <= height,
            $"'{faced.Name}' reaches {corner}, outside the {width}x{height} window"));
        var wall = MostCommonColourOutside(shot, screens);
        foreach (var screen in screens)
        {
            int likeWall = screen.Samples.Count(p => Near(shot[p.X, p.Y], wall, 3));
            Assert.True(likeWall < screen.Samples.Count / 2,
                $"'{screen.Name}' shows the surrounding colour {wall} at {likeWall} of {screen.Samples.Count} sampled points");
            var panels = screen.Samples.Where(p => p.Expected is not null).Select(p => (Seen: shot[p.X, p.Y], Expected: p.Expected!.Value)).ToList();
            if (panels.Count < 20) continue; // a screen that is all picture and text has too few flat points to judge by
            int asAuthored = panels.Count(p => Near(p.Seen, Bytes(p.Expected), 8));
            Assert.True(asAuthored >= panels.Count * 0.8,
                $"'{screen.Name}' should show its panels' colours, but only {asAuthored} of {panels.Count} sampled points do");
        }
        Assert.True(screens.Sum(s => s.Samples.Count(p => p.Expected is not null)) >= 60, "the desk screens have too few flat panels to check");
    }

    // What surrounds the screens is mostly wall (or the night outside), and a flat lit face comes out as one exact colour.
    private static (byte R, byte G, byte B) MostCommonColourOutside(PngPicture shot, List<DeskScreenRegions.Region> screens)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width; x += 2)
            {
                if (screens.Any(s => DeskScreenRegions.Contains(s, new Vector2(x + 0.5f, y + 0.5f)))) continue;
                var (r, g, b, _) = shot[x, y];
                counts[(r, g, b)] = counts.GetValueOrDefault((r, g, b)) + 1;
            }
        return counts.MaxBy(c => c.Value).Key;
    }

    private static (byte R, byte G, byte B) Bytes(DispatchDesk.Platform.Core.Color c) =>
        ((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f));

    private static bool Near((byte R, byte G, byte B, byte A) pixel, (byte R, byte G, byte B) colour, int tolerance) =>
        Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;
}
