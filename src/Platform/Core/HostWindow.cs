namespace DispatchDesk.Platform.Core;

/// <summary>What the game asks of the window it runs in, and what the host tells it back: closing, fullscreen, focus,
/// VSync and the frame cap. The game only sets wishes here; the host applies them at the start of its next frame and
/// reports what it has. A headless host leaves them unapplied, so tests read the wishes. One per engine; main thread
/// only.</summary>
public sealed class HostWindow : IEngineService
{
    /// <summary>The window of the running engine.</summary>
    public static HostWindow Current => Engine.Current.Service<HostWindow>();

    void IEngineService.Attach(Engine engine)
    {
    }

    /// <summary>Set once the game asked to end: the host closes the window after this frame, as if the player had.</summary>
    public bool CloseRequested { get; private set; }

    public void RequestClose() => CloseRequested = true;

    /// <summary>Whether the window should fill the screen. The game sets it from its settings; the host sets it too
    /// when the player toggles fullscreen with a key, and keeps it equal to what the window is.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>False while another window has the keyboard. Set by the host before the frame's updates.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Whether each frame waits for the screen's refresh before it is shown.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The most frames a second the host runs; 0 for no cap of its own (frames that draw nothing new are still
    /// paced, so an idle game does not spin).</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>True when the host can change <see cref="Fullscreen"/> (a desktop window; not a headless run).</summary>
    public bool CanChangeFullscreen { get; set; }
}
