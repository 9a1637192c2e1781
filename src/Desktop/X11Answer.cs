namespace DispatchDesk.Desktop;

/// <summary>What the X server said when asked whether a window with OpenGL can be opened.</summary>
public enum X11Answer
{
    Ready,
    NoServer,
    NoOpenGl,
    NoLibrary,
}
