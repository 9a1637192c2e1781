namespace DispatchDesk.Desktop;

/// <summary>Tells, before any native window code runs, whether a window can be opened. raylib's window layer is built
/// for X11 alone and crashes inside native code when it cannot get an X display with OpenGL, so the X server is asked
/// first. Used once at start.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "dispatch-desk: no display found; run it in a desktop session or under xvfb-run";

    /// <summary>Null when a window can be opened; otherwise the one line to print.</summary>
    public static string? WhyNoWindow(Func<string, string?> getEnv) => WhyNoWindow(getEnv, X11Display.Probe);

    /// <summary>As <see cref="WhyNoWindow(Func{string, string?})"/>, with the X server's answer handed in.</summary>
    public static string? WhyNoWindow(Func<string, string?> getEnv, Func<string, X11Answer> askServer)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        ArgumentNullException.ThrowIfNull(askServer);
        string? display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            // A Wayland session runs X programs through XWayland, which sets DISPLAY; without it there is no way in.
            return string.IsNullOrWhiteSpace(getEnv("WAYLAND_DISPLAY"))
                ? NoDisplayMessage
                : NoDisplayMessage + " (DISPLAY is not set, and the window needs X11 or XWayland)";
        }
        return askServer(display) switch
        {
            X11Answer.Ready => null,
            X11Answer.NoOpenGl =>
                $"dispatch-desk: the display {display} has no OpenGL (GLX); run it in a desktop session or under xvfb-run",
            X11Answer.NoLibrary => NoDisplayMessage + " (libX11 is not installed)",
            _ => NoDisplayMessage + $" (cannot open DISPLAY={display})",
        };
    }
}
