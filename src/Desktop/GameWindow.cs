using DispatchDesk.Desktop.Input;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Desktop.Sound;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;
using Raylib_cs;

namespace DispatchDesk.Desktop;

/// <summary>The desktop window and its frame loop: opens a raylib window and the sound device, ticks the engine once
/// per frame with the real frame time (the mix is pumped to the device in the draw row), and closes both when the
/// player closes the window, the game asks to end or the asked-for frames are done. It applies the game's
/// <see cref="HostWindow"/> wishes, toggles fullscreen on F11 and Alt+Enter, and keeps the window's size and fullscreen
/// state for the next start. The window carries the game's icon and the class the desktop entry names. One per program
/// run.</summary>
public sealed class GameWindow
{
    public const string Title = "Dispatch Desk";

    /// <summary>The window's class (both parts of its X11 WM_CLASS), which the desktop entry's StartupWMClass names so a
    /// taskbar ties the window to the entry and its icon.</summary>
    public const string WindowClass = "dispatch-desk";

    /// <summary>The side of the icon the window carries, in pixels.</summary>
    public const int IconSide = 64;
    public const int FramesPerSecond = 60;

    /// <summary>Saves a picture of the window into the data folder's screenshot folder. Not F12: raylib itself saves
    /// one into the working folder on that key.</summary>
    public const KeyboardKey ScreenshotKey = KeyboardKey.F2;

    /// <summary>Toggles fullscreen, as Alt+Enter does.</summary>
    public const KeyboardKey FullscreenKey = KeyboardKey.F11;

    private readonly DesktopOptions _options;
    private readonly Engine _engine;
    private readonly string _firstScene;
    private readonly string _dataFolder;
    private readonly KeyTaps _taps = new();

    public GameWindow(DesktopOptions options, Engine engine, string firstScene, string dataFolder)
    {
        _options = options;
        _engine = engine;
        _firstScene = firstScene;
        _dataFolder = dataFolder;
    }

    /// <summary>Runs until the window closes and returns the exit code. The window opens hidden and is shown only when
    /// <paramref name="readyToShow"/> says the game can run (it may wait for work done while the window opened);
    /// otherwise it closes unseen and the run fails. Throws what the loop throws, after closing the window.</summary>
    public int Run(TextWriter stderr, Func<bool> readyToShow)
    {
        var memory = new WindowMemory(Settings.Store, _options);
        Raylib.SetTraceLogLevel(LibraryLogs.TraceLevel(_options.Verbose));
        var host = _engine.Service<HostWindow>();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (host.VSync ? ConfigFlags.VSyncHint : 0));
        // GLFW names the window's class after the title it is made with and never again; the title the player sees
        // is set at once, while the window is still hidden.
        Raylib.InitWindow(memory.WindowedSize.Width, memory.WindowedSize.Height, WindowClass);
        if (!Raylib.IsWindowReady())
        {
            // The reason the game could not run comes first, if there is one.
            if (!readyToShow()) return ExitCode.Failed;
            stderr.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCode.Failed;
        }
        try
        {
            Raylib.SetWindowTitle(Title);
            // Before the window shows, so a desktop reads the icon as the window appears.
            var icon = GameIconFile.Render(IconSide);
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
            if (!readyToShow()) return ExitCode.Failed;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // Escape is the game's to use; only closing the window quits.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The loop paces itself, since frames with nothing new are not drawn and raylib paces only drawn ones.
            Raylib.SetTargetFPS(0);
            Raylib.SetWindowMinSize(memory.Minimum.Width, memory.Minimum.Height);
            host.CanChangeFullscreen = true;
            host.Fullscreen = memory.StartFullscreen;
            ApplyFullscreen(host);
            using var drawer = RaylibDrawer.Create();
            // Bound before the first scene is built, so what is sized to its text is sized by the font it is drawn in.
            TextMeasure.Bind(drawer.Text);
            IAudioOutput? sound = null;
            try
            {
                _engine.Drawer = drawer;
                _engine.Service<InputState>().Device = new RaylibInput(_taps);
                if (_options.ToneSeconds is { } tone) TestTone.Play(tone);
                _engine.Scenes.Load(_firstScene);
                // The sound device waits for the first frame, which shows no sooner for it: the mixer holds what the
                // first frame asked to play until the pump sends it.
                Loop(drawer, host, memory, afterFirstFrame: () =>
                {
                    sound = RaylibAudioOutput.Open(_options.Verbose);
                    var pump = new AudioPump(_engine.Service<Mixer>(), sound);
                    _engine.DrawSystems.Add(() => pump.Pump(_engine.Clock.UnscaledDeltaTime));
                });
                memory.Flush();
            }
            finally
            {
                (sound as IDisposable)?.Dispose();
            }
            if (_options.Screenshot is { } path && drawer.LastCaptureWritten != true)
            {
                stderr.WriteLine($"dispatch-desk: could not write the screenshot '{path}'");
                return ExitCode.Failed;
            }
            return ExitCode.Ok;
        }
        finally
        {
            _engine.Drawer = null;
            TextMeasure.Bind(null);
            Raylib.CloseWindow();
        }
    }

    private void Loop(RaylibDrawer drawer, HostWindow host, WindowMemory memory, Action afterFirstFrame)
    {
        long frames = 0;
        var pacer = new FramePacer(host.FrameCap);
        bool vsync = host.VSync;
        Log.Debug(Pacing(vsync, pacer.Cap));
        var shots = new ScreenshotFolder(Path.Combine(_dataFolder, ScreenshotFolder.Name));
        while (true)
        {
            _taps.Poll();
            // The game's own ending comes after the frame that asked for it, as the player's does.
            bool closing = Raylib.WindowShouldClose() || host.CloseRequested;
            // The screenshot is of the last frame, so a close asked for by the player still gets one more frame drawn.
            if (closing && _options.Screenshot is null) return;
            bool last = closing || frames + 1 >= _options.Frames;
            string? asked = null;
            if (last) drawer.CapturePath = _options.Screenshot;
            else if (_taps.Pressed(ScreenshotKey)) drawer.CapturePath = asked = shots.NextPath();
            host.Focused = Raylib.IsWindowFocused();
            if (FullscreenToggled()) host.Fullscreen = !host.Fullscreen;
            ApplyFullscreen(host);
            if (host.VSync != vsync || host.FrameCap != pacer.Cap)
            {
                if (host.VSync != vsync) SetVSync(vsync = host.VSync);
                pacer.Cap = host.FrameCap;
                Log.Debug(Pacing(vsync, pacer.Cap));
            }
            Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
            Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
            memory.Seen(Screen.Width, Screen.Height, host.Fullscreen);
            _engine.Tick(pacer.BeginFrame());
            pacer.EndFrame(drawer.LastFrameDrawn);
            frames++;
            if (asked is not null && drawer.LastCaptureWritten == true) Console.Out.WriteLine(ScreenshotFolder.SavedPrefix + asked);
            if (last) return;
            if (frames == 1) afterFirstFrame();
        }
    }

    /// <summary>The debug line said when the window's pacing is set.</summary>
    public static string Pacing(bool vsync, int cap) => $"Frames: VSync {(vsync ? "on" : "off")}, cap {(cap > 0 ? $"{cap} fps" : "none")}";

    // Raylib turns the swap interval on and off with the window's VSync state.
    private static void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private bool FullscreenToggled() =>
        _taps.Pressed(FullscreenKey) ||
        ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) &&
         (_taps.Pressed(KeyboardKey.Enter) || _taps.Pressed(KeyboardKey.KpEnter)));

    // A borderless window the size of the monitor rather than raylib's exclusive fullscreen: no video mode is changed,
    // and raylib gives back the windowed size and place when it ends (the exclusive one comes back at the monitor's).
    private static void ApplyFullscreen(HostWindow host)
    {
        if (host.Fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
        // The wish stays what the window is, also when the toggle could not be made.
        host.Fullscreen = IsFullscreen;
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
