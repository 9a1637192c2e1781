namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The frame bench's views played in a real window by a drawer that keeps pictures and one that draws every
/// frame whole, on one engine (tests/PictureCheck): every frame the player would see from the first must equal the
/// second's, pixel for pixel, at both window sizes; a desk screen moved on its own, no shape beside it, is drawn where
/// it went.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class KeptPictureTests
{
    // Both sizes fit, so no part of the window lies off the screen, where its pixels are not kept.
    private const string LargeScreen = "-screen 0 2000x1200x24";

    [SkippableFact]
    public void Every_kept_frame_equals_the_frame_drawn_whole()
    {
        Skip.IfNot(DesktopProgram.XvfbRun is not null, "needs xvfb-run, for a screen both window sizes fit on");
        string check = Path.Combine(AppContext.BaseDirectory, "PictureCheck.dll");

        var run = DesktopProgram.Run(["--frames", "72", "--sizes", "1280x720,1920x1080"], wrapInXvfb: true,
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null }, check, xvfbScreen: LargeScreen,
            patience: TimeSpan.FromMinutes(6));

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] views = ["menu", "countdown", "call typing", "drive", "on foot", "resize to", "pause card", "turning between screens", "desk screen moved alone"];
        foreach (string size in new[] { "1280x720", "1920x1080" })
            foreach (string view in views)
                Assert.Contains(run.Stdout.Split('\n'), line => line.StartsWith($"{size} {view}", StringComparison.Ordinal) && line.Contains(" 0 differing"));
    }
}
