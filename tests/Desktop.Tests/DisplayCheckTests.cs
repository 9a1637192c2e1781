
/*
 * Tests DisplayCheck.WhyNoWindow without a real display: Env stands in for the environment and a
 * lambda for the question to the X server. A null result means a window can be opened; otherwise
 * the result is the line to print.
 */
namespace DispatchDesk.Desktop.Tests;

/// <summary>Deciding whether a window can be opened, from the environment and the X server's answer. Pure; one instance per test.</summary>
public sealed class DisplayCheckTests
{
    /// <summary>
    /// Ready in the rows without DISPLAY shows that a missing name is refused whatever the server
    /// would say. A Wayland display alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(null, null, X11Answer.Ready, "no display found; run it in a desktop session or under xvfb-run")]
    [InlineData("", "", X11Answer.Ready, "no display found")]
    [InlineData("  ", null, X11Answer.Ready, "no display found")]
    [InlineData(null, "wayland-0", X11Answer.Ready, "no display found; run it in a desktop session or under xvfb-run (DISPLAY is not set")]
    [InlineData(":5", null, X11Answer.NoServer, "no display found; run it in a desktop session or under xvfb-run (cannot open DISPLAY=:5)")]
    [InlineData(":5", null, X11Answer.NoOpenGl, "the display :5 has no OpenGL (GLX)")]
    [InlineData(":5", null, X11Answer.NoLibrary, "no display found; run it in a desktop session or under xvfb-run (libX11")]
    public void Without_a_usable_x_display_it_says_why_in_one_line(string? display, string? wayland, X11Answer answer, string reason)
    {
        string? line = DisplayCheck.WhyNoWindow(Env(display, wayland), _ => answer);
        Assert.NotNull(line);
        Assert.StartsWith("dispatch-desk: " + reason, line);
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [InlineData(":0", null)]
    [InlineData(":1", "wayland-0")]
    public void A_display_whose_server_answers_is_used(string display, string? wayland)
    {
        // Records the name handed to the server check, proving that DISPLAY is asked about even
        // when a Wayland display is set as well.
        string? asked = null;
        Assert.Null(DisplayCheck.WhyNoWindow(Env(display, wayland), d => { asked = d; return X11Answer.Ready; }));
        Assert.Equal(display, asked);
    }

    private static Func<string, string?> Env(string? display, string? wayland) =>
        name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
}
