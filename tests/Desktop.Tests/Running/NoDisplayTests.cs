
namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The real program where no window can be opened: it says so in one line and exits 1 instead of crashing.
/// Each test gets its own folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_any_display_it_says_so_in_one_line_and_exits_1()
    {
        var run = DesktopProgram.Headless("--data-dir", _folder, "--frames", "5");

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.Equal([DisplayCheck.NoDisplayMessage], run.StderrLines);
        Assert.Empty(Directory.GetFiles(_folder, "crash-*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_display_that_cannot_be_opened_is_refused_before_native_code_crashes(bool waylandToo)
    {
        string display = DesktopProgram.UnusedDisplay();
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = waylandToo ? "wayland-917" : null,
        };

        var run = DesktopProgram.Run(["--data-dir", _folder, "--frames", "5"], wrapInXvfb: false, environment);

        // raylib dies of a segmentation fault (exit 139) when it is left to find this out itself.
        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.Equal([$"{DisplayCheck.NoDisplayMessage} (cannot open DISPLAY={display})"], run.StderrLines);
    }

    [Fact]
    public void A_wayland_session_without_xwayland_is_refused_in_one_line()
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-917" };

        var run = DesktopProgram.Run(["--data-dir", _folder], wrapInXvfb: false, environment);

        Assert.True(run.ExitCode == ExitCode.Failed, run.ToString());
        Assert.StartsWith(DisplayCheck.NoDisplayMessage, Assert.Single(run.StderrLines));
    }
}
