/*
 * Runs the real program for a few frames with a screenshot asked for, then judges the run by its
 * exit code, its error lines and the picture. One test covers the picture at the default size and
 * at a given one; the other makes the file impossible to write and expects a plain failure. The
 * picture is decoded by PngPicture and compared with the authored home scene through
 * AuthoredRegions.
 */
using DispatchDesk.Game.Authoring;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program in a window (its own Xvfb when xvfb-run exists): the screenshot of its last frame.
/// Each test gets its own folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The first case passes no extra options, so it also pins the default size of 1280 by 720 and
    /// the home scene as the one shown at the start.
    /// </summary>
    [SkippableTheory]
    [InlineData(new string[0], 1280, 720)]
    [InlineData(new[] { "--size", "600x800", "--scene", "home" }, 600, 800)]
    public void The_last_frame_shows_the_scene_as_authored(string[] extra, int width, int height)
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        // The test does not create the "shots" folder, so the program has to.
        string shotPath = Path.Combine(_folder, "shots", "shot.png");

        var run = DesktopProgram.Windowed(["--data-dir", _folder, "--frames", "30", "--screenshot", shotPath, .. extra]);

        // The exit code comes first, as its message carries the whole output of the run and
        // explains a missing picture better than the later checks.
        Assert.True(run.ExitCode == ExitCode.Ok, run.ToString());
        Assert.DoesNotContain(run.StderrLines, line => line.StartsWith("error:", StringComparison.Ordinal));
        Assert.True(File.Exists(shotPath), $"no screenshot at {shotPath}\n{run}");
        var shot = PngPicture.Load(shotPath);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Text edges alone give dozens of shades; a blank or single-rectangle frame gives a handful.
        Assert.True(shot.DistinctColours() > 16, $"the screenshot has only {shot.DistinctColours()} colours");
        AssertDrawnAsAuthored(shot);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_exits_1_saying_so()
    {
        Skip.IfNot(DesktopProgram.CanShowWindow, DesktopProgram.NoWindowReason);
        // A plain file stands where the screenshot's folder would be, so the path cannot be
        // created whatever rights the tests run with.
        string blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        string shotPath = Path.Combine(blocker, "shot.png");

        var run = DesktopProgram.Windowed("--data-dir", _folder, "--frames", "2", "--screenshot", shotPath);

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.Contains($"dispatch-desk: could not write the screenshot '{shotPath}'", run.StderrLines);
    }

    private static void AssertDrawnAsAuthored(PngPicture shot) => AuthoredRegions.AssertMatches(shot, GameScenes.Home);
}
