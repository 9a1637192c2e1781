using System.Diagnostics;
using System.Globalization;
using DispatchDesk.Bench;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Desktop;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;
using Raylib_cs;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>Measures what players see in a real raylib window: for each window size, a bare clear-and-swap frame and
/// then the game's views drawn by its renderer (the menu, the seated countdown, the call screen while a call types,
/// the map during a drive, the tutorial on foot), each over the same number of frames after a warm-up, printing the
/// median, the 99th percentile and their ratio to the bare window's. Then the CPU an idle game uses at 60 frames a
/// second, beside a bare window's. Run it under xvfb-run on a machine without a desktop. One run per process.</summary>
public static class Program
{
    private const string Usage =
        """
        usage: frame-time [--frames N] [--sizes WxH[,WxH...]] [--idle-seconds S] [--screenshots DIR] [--memory]
          --frames N          frames measured per view (default 600)
          --sizes LIST        window sizes, each measured in turn (default 1280x720,1920x1080)
          --idle-seconds S    seconds each idle case runs at 60 frames a second (default 5; 0 leaves them out)
          --screenshots DIR   write the last frame of each view to DIR
          --memory            instead, load Gameplay 100 times at the first size and print memory and load times

        """;

    private const int WarmUpFrames = 60;

    // The engine is stepped at a fixed time so every run plays the views the same way.
    private const float StepSeconds = 1f / 60f;

    private static Engine _engine = null!;
    private static RaylibDrawer _drawer = null!;
    private static string? _shots;
    private static string _size = "";

    public static int Main(string[] args)
    {
        ProgramStart.UseInvariantCulture();
        int frames = 600;
        double idleSeconds = 5;
        bool memory = false;
        var sizes = new List<(int Width, int Height)> { (1280, 720), (1920, 1080) };
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                case "--screenshots" when (_shots = value) is not null:
                case "--idle-seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out idleSeconds) && idleSeconds >= 0:
                    i++;
                    break;
                case "--sizes" when ParseSizes(value) is { } parsed:
                    sizes = parsed;
                    i++;
                    break;
                case "--memory":
                    memory = true;
                    break;
                default:
                    Console.Error.Write(Usage);
                    return 2;
            }
        }

        // Kept quiet while measuring; what went wrong is summed up at the end.
        var log = new LogBook(echoToStandardError: false);
        Log.Bind(log);
        _engine = new Engine();
        Engine.Bind(_engine);
        string data = Directory.CreateTempSubdirectory("frame-time-").FullName;
        Settings.Bind(new SettingsStore(data));
        GameStart.Prepare(_engine.Scenes, returningPlayer: true);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(sizes[0].Width, sizes[0].Height, "Dispatch Desk frame time");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("frame-time: no window could be opened; run it under xvfb-run");
            return 1;
        }
        var results = new List<(string Size, FrameStats Bare, List<FrameStats> Views)>();
        var idle = new List<(string Name, double Cores)>();
        try
        {
            _drawer = RaylibDrawer.Create();
            if (memory)
            {
                MemoryOverLoads.Run(_engine, _drawer);
                _engine.Drawer = null;
                _drawer.Dispose();
                return 0;
            }
            _engine.Drawer = _drawer;
            foreach (var (width, height) in sizes)
            {
                Resize(width, height);
                _size = $"{width}x{height}";
                var bare = Bare(frames);
                var views = new List<FrameStats>
                {
                    Menu(frames),
                    Countdown(frames),
                    CallTyping(frames),
                    Drive(frames),
                    OnFoot(frames),
                };
                results.Add((_size, bare, views));
            }
            if (idleSeconds > 0)
            {
                Resize(sizes[0].Width, sizes[0].Height);
                idle.Add(("bare window, 60 frames/s", IdleBare(idleSeconds)));
                idle.Add(("menu", IdleGame(idleSeconds, () => Load(GameScenes.Home))));
                idle.Add(("seated, waiting for a call", IdleGame(idleSeconds, () => Seated())));
            }
            _engine.Drawer = null;
            _drawer.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(data, recursive: true);
        }

        var problems = log.Tail().Where(e => e.Level != LogLevel.Debug).ToList();
        foreach (var entry in problems.Take(5)) Console.WriteLine($"log: {entry}");
        if (problems.Count > 5) Console.WriteLine($"log: and {problems.Count - 5} more warnings and errors");
        Console.WriteLine();
        Console.WriteLine($"{"size",-10} {"view",-40} {"frames",6} {"p50 ms",7} {"p99 ms",7} {"p50 ×bare",9} {"p99 ×bare",9}");
        foreach (var (size, bare, views) in results)
        foreach (var r in views.Prepend(bare))
            Console.WriteLine($"{size,-10} {r.Name,-40} {r.Count,6} {r.Median,7:0.00} {r.P99,7:0.00} {r.Median / bare.Median,9:0.0} {r.P99 / bare.P99,9:0.0}");
        if (idle.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine($"{"idle at " + sizes[0].Width + "x" + sizes[0].Height,-40} {"cores",6} {"×bare",6}");
            foreach (var (name, cores) in idle) Console.WriteLine($"{name,-40} {cores,6:0.00} {cores / idle[0].Cores,6:0.0}");
        }
        return 0;
    }

    private static List<(int, int)>? ParseSizes(string? value)
    {
        var sizes = new List<(int, int)>();
        foreach (var part in (value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Split('x') is not [var w, var h] || !int.TryParse(w, out int width) || !int.TryParse(h, out int height) ||
                width < 1 || height < 1) return null;
            sizes.Add((width, height));
        }
        return sizes.Count > 0 ? sizes : null;
    }

    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 30 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    // Getting to a view (a countdown waited out, a call answered) is stepped without drawing, which would only slow it.
    private static void Undrawn(Action getThere)
    {
        _engine.Drawer = null;
        try
        {
            getThere();
        }
        finally
        {
            _engine.Drawer = _drawer;
        }
    }

    private static void Tick()
    {
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        _engine.Tick(StepSeconds);
    }

    private static FrameStats Bare(int frames)
    {
        Raylib.SetTargetFPS(0);
        var stats = new FrameStats("bare window (clear and swap)");
        var clock = new Stopwatch();
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (i == WarmUpFrames + frames - 1 && _shots is not null) Save("bare");
            Raylib.EndDrawing();
            if (i >= WarmUpFrames) stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        return stats;
    }

    // A returning player seated at the first level, the call not yet in.
    private static void Seated()
    {
        var store = Settings.Store;
        GameStart.SeedReturningPlayer(store);
        foreach (var key in new[] { StaticVariables.LevelID_Pref, StaticVariables.LevelNumber_Pref, StaticVariables.Day_Pref, StaticVariables.isDayComplete })
            store.SetInt(key, 0);
        Load(GameScenes.Gameplay);
    }

    private static void Load(string scene)
    {
        _engine.Scenes.Load(scene);
        Tick(); // the load takes effect in the next frame
    }

    // Each measured frame ticks the engine once; a frame the drawer leaves undrawn costs what the tick cost.
    private static FrameStats Measure(string name, string shot, int frames, Func<bool> goesOn, Action? between = null)
    {
        var stats = new FrameStats(name);
        var clock = new Stopwatch();
        for (int i = 0; i < WarmUpFrames + frames && goesOn(); i++)
        {
            between?.Invoke();
            if (i == WarmUpFrames + frames - 1 && _shots is not null)
            {
                Directory.CreateDirectory(_shots);
                _drawer.CapturePath = Path.Combine(_shots, $"{shot}-{_size}.png");
            }
            clock.Restart();
            Tick();
            if (i >= WarmUpFrames) stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        return stats;
    }

    private static FrameStats Menu(int frames)
    {
        Load(GameScenes.Home);
        return Measure("menu", "menu", frames, () => true);
    }

    private static FrameStats Countdown(int frames)
    {
        Seated();
        var calls = ReferenceManager.instance!._ScreensHandler!;
        return Measure("seated, countdown", "countdown", frames, () => !calls.IncomingCall!.ActiveInHierarchy);
    }

    // Only the frames in which a line is being typed are counted; the winning replies are picked as they come.
    private static FrameStats CallTyping(int frames)
    {
        Seated();
        var calls = ReferenceManager.instance!._ScreensHandler!;
        Undrawn(() => MapDrive.Until("the call comes in", () => calls.IncomingCall!.ActiveInHierarchy, Tick));
        calls.IncomingCall!.Transform.Find("Accept Call")!.GetComponent<Button>()!.SimulateClick();
        var dialogue = calls.Chat!.View!;
        Tick();
        var replies = new Queue<int>(CallPaths.Winning(dialogue.Conversation!, bySending: true));
        var stats = new FrameStats("call screen while a call types");
        var clock = new Stopwatch();
        for (int i = 0; stats.Count < frames && dialogue.IsRunning && i < 100 * frames; i++)
        {
            if (dialogue.ReplyButtons.Count > 0 && replies.Count > 0) MapDrive.ClickReply(dialogue, replies.Dequeue());
            bool typing = dialogue.IsTyping;
            if (typing && stats.Count == frames - 1 && _shots is not null)
                _drawer.CapturePath = Path.Combine(_shots, $"call-typing-{_size}.png");
            clock.Restart();
            Tick();
            if (typing && i >= WarmUpFrames) stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        return stats;
    }

    // The map screen in view while the first call's squad drives and its route is erased; measured for as long as the
    // drive lasts, up to the asked-for frames.
    private static FrameStats Drive(int frames)
    {
        Seated();
        Platform.Routes.RouteMover vehicle = null!;
        Undrawn(() => vehicle = MapDrive.Dispatch(Tick));
        return Measure("map during a drive", "drive", frames, () => vehicle.IsMoving);
    }

    // A first launch after the rules: the tutorial's first steps, on foot in the office.
    private static FrameStats OnFoot(int frames)
    {
        var store = Settings.Store;
        store.SetInt(StaticVariables.Tutorial_Pref, 0);
        store.SetInt(StaticVariables.isSitting, 0);
        store.SetInt(StaticVariables.RulesDone, 1);
        Load(GameScenes.Gameplay);
        return Measure("on foot, tutorial", "on-foot", frames, () => true);
    }

    private static double IdleBare(double seconds)
    {
        Raylib.SetTargetFPS(GameWindow.FramesPerSecond);
        var process = Process.GetCurrentProcess();
        var start = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        process.Refresh();
        Raylib.SetTargetFPS(0);
        return (process.TotalProcessorTime - start).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    // The game's own frame loop at its own pace, after a second to settle.
    private static double IdleGame(double seconds, Action load)
    {
        load();
        var pacer = new FramePacer(GameWindow.FramesPerSecond);
        void Frame()
        {
            Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
            Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
            _engine.Tick(pacer.BeginFrame());
            pacer.EndFrame(_drawer.LastFrameDrawn);
        }
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1) Frame();
        var process = Process.GetCurrentProcess();
        var start = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) Frame();
        process.Refresh();
        return (process.TotalProcessorTime - start).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    private static void Save(string name)
    {
        Directory.CreateDirectory(_shots!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(_shots!, $"{name}-{_size}.png"));
        Raylib.UnloadImage(image);
    }
}
