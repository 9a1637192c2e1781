using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Platform.Core;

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
    }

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
