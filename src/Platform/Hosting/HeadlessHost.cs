using System.Numerics;
using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Platform.Hosting;

/// <summary>Runs the engine with no window, sound device or GPU, at a fixed frame time, for tests and tools.
/// Creating one is a fresh program start: it binds a new engine, log and settings store for the static facades.
/// Its data folder is a new temporary one, deleted on dispose, unless one is given.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;

    public HeadlessHost(string? dataFolder = null, float frameTime = 1f / 60f, bool echoLog = false)
    {
        ProgramStart.UseInvariantCulture();
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "A frame must take some time");
        FrameTime = frameTime;
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("dispatch-desk-test-").FullName;

        LogBook = new LogBook(echoLog);
        Log.Bind(LogBook);
        Engine = new Engine();
        Engine.Bind(Engine);
        Store = new SettingsStore(DataFolder);
        Settings.Bind(Store);
        TextMeasure.Bind(null);
        Screen.Width = 1920;
        Screen.Height = 1080;
        Input = new SimulatedInput();
        Engine.Service<InputState>().Device = Input;
        Sound = new SilentAudioOutput();
        var pump = new AudioPump(Mixer, Sound);
        Engine.DrawSystems.Add(() =>
        {
            if (PumpAudio) pump.Pump(Engine.Clock.UnscaledDeltaTime);
        });
    }

    public Mixer Mixer => Engine.Service<Mixer>();

    /// <summary>Where the mix goes: counted and dropped, keeping the peak level.</summary>
    public SilentAudioOutput Sound { get; }

    /// <summary>Mixes each frame's sound into <see cref="Sound"/>, as the window does into the device; a test that
    /// renders the mixer by hand turns it off.</summary>
    public bool PumpAudio { get; set; } = true;

    /// <summary>The simulated mouse, keyboard and touches read at the start of each frame.</summary>
    public SimulatedInput Input { get; }

    public Engine Engine { get; }

    public SceneManager Scenes => Engine.Scenes;

    public LogBook LogBook { get; }

    public SettingsStore Store { get; }

    public string DataFolder { get; }

    /// <summary>Real seconds each stepped frame takes.</summary>
    public float FrameTime { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public long Frames => Engine.Clock.FrameCount;

    /// <summary>Asks for a registered scene and steps the frame in which it starts.</summary>
    public void Start(string sceneName)
    {
        Engine.Scenes.Load(sceneName);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame and after the last),
    /// and returns how many frames that took. Fails, quoting <paramref name="description"/>, after
    /// <paramref name="maxFrames"/> frames.</summary>
    public int Until(string description, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) Engine.Tick(FrameTime);
        }
        throw new TimeoutException($"Still waiting after {maxFrames} frames for: {description}");
    }

    /// <summary>Steps frames covering at least <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>The window pixel at the centre of a UI rectangle, where a player would put the pointer.</summary>
    public Vector2 PixelOf(RectTransform rect) =>
        EventSystem.CanvasToScreen(rect, rect.CanvasRect.Center)
        ?? throw new InvalidOperationException($"'{rect.Name}' cannot be seen from the main camera");

    /// <summary>Presses and releases the primary button over a UI rectangle, a frame apart, as a player would.</summary>
    public void Click(RectTransform rect) => Click(PixelOf(rect));

    /// <summary>Presses and releases the primary button at a window pixel, a frame apart.</summary>
    public void Click(Vector2 pixel)
    {
        Input.MousePosition = pixel;
        Step();
        Input.Press();
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Presses a key for one frame and lets it go the next, as a quick tap of it would.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>Presses at one pixel, moves to another over <paramref name="frames"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.MousePosition = from;
        Step();
        Input.Press();
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MousePosition = Vector2.Lerp(from, to, (float)i / frames);
            Step();
        }
        Input.Release();
        Step();
    }

    public void Dispose()
    {
        if (!_ownsDataFolder) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
