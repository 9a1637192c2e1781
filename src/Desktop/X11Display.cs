using System.Runtime.InteropServices;

namespace DispatchDesk.Desktop;

/// <summary>Asks the X server named by DISPLAY, through libX11 as GLFW would, whether it is there and speaks GLX.
/// Opens a connection and closes it at once.</summary>
internal static class X11Display
{
    private const string LibX11 = "libX11.so.6";

    public static X11Answer Probe(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return X11Answer.NoServer;
            try
            {
                return XQueryExtension(connection, "GLX", out _, out _, out _) != 0 ? X11Answer.Ready : X11Answer.NoOpenGl;
            }
            finally
            {
                _ = XCloseDisplay(connection);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return X11Answer.NoLibrary;
        }
    }

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);
}
