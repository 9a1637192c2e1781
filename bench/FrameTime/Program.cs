using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DispatchDesk.Bench;
using DispatchDesk.Desktop;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;
using Raylib_cs;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>Measures what players see in a real raylib window. At each window size it plays the game's views (the
/// menu, the seated countdown, the call screen while a call types, the map during a drive, the tutorial on foot
/// standing still, looking around and walking, the seat turning between the desk screens, and the stand and sit
/// glides) and times a bare clear-and-swap frame right after each game frame, so load on a shared machine falls on
/// both alike. It reports the frames drawn apart from those left undrawn (a still picture kept), and each view's drawn
/// median beside the median of its own bare frames. Then the CPU an idle game uses at 60 frames a second, beside a
/// bare window's timed before and after. Run it under xvfb-run on a machine without a desktop. One run per process.</summary>
public static class Program
{
    private const string Usage =
        """
        usage: frame-time [--frames N] [--sizes WxH[,WxH...]] [--idle-seconds S] [--screenshots DIR] [--memory [LEVELS]] [--reloads]
          --frames N          frames measured per view (default 600)
          --sizes LIST        window sizes, each measured in turn (default 1280x720,1920x1080)
          --idle-seconds S    seconds each idle case runs at 60 frames a second (default 5; 0 leaves them out)
          --screenshots DIR   write a frame of each view to DIR, after its measured frames
          --memory [LEVELS]   instead, play a career of LEVELS levels (default 30) in the window at the first size and
                              print memory after some of them
          --reloads           instead, load Gameplay 100 times at the first size and print memory and load times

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
        int? careerLevels = null;
        bool reloads = false;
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
                    careerLevels = 30;
                    if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int levels))
                    {
                        if (levels < 3) goto default;
                        careerLevels = levels;
                        i++;
                    }
                    break;
                case "--reloads":
                    reloads = true;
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
        var results = new List<(string Size, List<ViewStats> Views)>();
        var idle = new List<(string Name, double Cores)>();
        try
        {
            _drawer = RaylibDrawer.Create();
            if (reloads || careerLevels is not null)
            {
                Resize(sizes[0].Width, sizes[0].Height);
                Raylib.SetTargetFPS(0);
                if (reloads) MemoryOverLoads.Run(_engine, _drawer);
                else MemoryOverCareer.Run(_drawer, careerLevels!.Value);
                _engine.Drawer = null;
                _drawer.Dispose();
                return 0;
            }
            _engine.Drawer = _drawer;
            Raylib.SetTargetFPS(0);
            foreach (var (width, height) in sizes)
            {
                Resize(width, height);
                _size = $"{width}x{height}";
                results.Add((_size,
                [
                    Menu(frames),
                    Countdown(frames),
                    CallTyping(frames),
                    Drive(frames),
                    OnFoot(frames),
                    Turning(frames),
                    Glides(frames),
                    .. LookingAroundAndWalking(frames),
                ]));
            }
            if (idleSeconds > 0)
            {
                Resize(sizes[0].Width, sizes[0].Height);
                double before = IdleBare(idleSeconds);
                idle.Add(("menu", IdleGame(idleSeconds, () => Load(GameScenes.Home))));
                idle.Add(("seated, waiting for a call", IdleGame(idleSeconds, () => Seated())));
                double after = IdleBare(idleSeconds);
                idle.Insert(0, ($"bare window, 60 frames/s ({before:0.00} before, {after:0.00} after)", (before + after) / 2));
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
        Console.WriteLine("drawn: frames the drawer drew and showed; kept: frames it left as they were. Times in ms; bare is a");
        Console.WriteLine("clear-and-swap frame timed right after each game frame of the view.");
        Console.WriteLine();
        Console.WriteLine($"{"size",-10} {"view",-34} {"frames",6} {"drawn",5} {"kept",5} {"drawn p50",9} {"p99",6} {"max",6} {"kept p50",8} {"bare p50",8} {"p50 ×bare",9}");
        foreach (var (size, views) in results)
        {
            foreach (var v in views)
            {
                Console.WriteLine($"{size,-10} {v.Name,-34} {v.Frames,6} {v.Drawn.Count,5} {v.KeptShare,5:0%} {v.Drawn.Median,9:0.00} {v.Drawn.P99,6:0.00} " +
                                  $"{v.Drawn.Max,6:0.00} {v.Kept.Median,8:0.00} {v.Bare.Median,8:0.00} {v.Drawn.Median / v.Bare.Median,9:0.0}");
            }
        }
        if (idle.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine($"{"idle at " + sizes[0].Width + "x" + sizes[0].Height,-56} {"cores",6} {"×bare",6}");
            foreach (var (name, cores) in idle) Console.WriteLine($"{name,-56} {cores,6:0.00} {cores / idle[0].Cores,6:0.00}");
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

    // One clear and swap, as a window that draws nothing would; it also shows the next game frame's drawer a window
    // whose picture is gone, as a desktop without a compositor may.
    private static double BareFrame(Stopwatch clock)
    {
        clock.Restart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        return clock.Elapsed.TotalMilliseconds;
    }

    // A returning player seated at the first level, the call not yet in.
    private static void Seated(bool dayComplete = false)
    {
        var store = Settings.Store;
        GameStart.SeedReturningPlayer(store);
        foreach (var key in new[] { StaticVariables.LevelID_Pref, StaticVariables.LevelNumber_Pref, StaticVariables.Day_Pref })
            store.SetInt(key, 0);
        store.SetInt(StaticVariables.isDayComplete, dayComplete ? 1 : 0);
        // A day closed in an earlier view would open this one on foot at the door.
        store.SetInt(StaticVariables.DayCompleted_Pref, 0);
        Load(GameScenes.Gameplay);
    }

    // A first launch after the rules: the tutorial's first steps, on foot in the office.
    private static void Tutorial()
    {
        var store = Settings.Store;
        store.SetInt(StaticVariables.Tutorial_Pref, 0);
        store.SetInt(StaticVariables.isSitting, 0);
        store.SetInt(StaticVariables.RulesDone, 1);
        store.SetInt(StaticVariables.isDayComplete, 0);
        Load(GameScenes.Gameplay);
    }

    private static void Load(string scene)
    {
        _engine.Scenes.Load(scene);
        Tick(); // the load takes effect in the next frame
    }

    private static SimulatedInput Pointer => (SimulatedInput)_engine.Service<InputState>().Device;

    // Each measured frame ticks the engine once and is followed by a bare frame; a frame the drawer leaves undrawn
    // costs what the tick cost. A screenshot, when asked for, is taken in one more frame, not timed.
    private static ViewStats Measure(string name, string shot, int frames, Func<bool> goesOn, Action? between = null)
    {
        var stats = new ViewStats(name);
        var clock = new Stopwatch();
        for (int i = 0; i < WarmUpFrames + frames && goesOn(); i++)
        {
            between?.Invoke();
            clock.Restart();
            Tick();
            double game = clock.Elapsed.TotalMilliseconds;
            double bare = BareFrame(clock);
            if (i >= WarmUpFrames) stats.Add(game, _drawer.LastFrameDrawn, bare);
        }
        Shoot(shot);
        return stats;
    }

    private static void Shoot(string shot)
    {
        if (_shots is null) return;
        Directory.CreateDirectory(_shots);
        _drawer.CapturePath = Path.Combine(_shots, $"{shot}-{_size}.png");
        Tick();
    }

    private static ViewStats Menu(int frames)
    {
        Load(GameScenes.Home);
        return Measure("menu", "menu", frames, () => true);
    }

    private static ViewStats Countdown(int frames)
    {
        Seated();
        var calls = ReferenceManager.instance!._ScreensHandler!;
        return Measure("seated, countdown", "countdown", frames, () => !calls.IncomingCall!.ActiveInHierarchy);
    }

    // Only the frames in which a line is being typed are counted; the winning replies are picked as they come.
    private static ViewStats CallTyping(int frames)
    {
        Seated();
        var calls = ReferenceManager.instance!._ScreensHandler!;
        Undrawn(() => MapDrive.Until("the call comes in", () => calls.IncomingCall!.ActiveInHierarchy, Tick));
        calls.IncomingCall!.Transform.Find("Accept Call")!.GetComponent<Button>()!.SimulateClick();
        var dialogue = calls.Chat!.View!;
        Tick();
        var replies = new Queue<int>(CallPaths.Winning(dialogue.Conversation!, bySending: true));
        var stats = new ViewStats("call screen while a call types");
        var clock = new Stopwatch();
        bool shot = false;
        for (int i = 0; stats.Frames < frames && dialogue.IsRunning && i < 100 * frames; i++)
        {
            if (dialogue.ReplyButtons.Count > 0 && replies.Count > 0) MapDrive.ClickReply(dialogue, replies.Dequeue());
            bool typing = dialogue.IsTyping;
            if (typing && !shot && stats.Frames == frames / 2 && _shots is not null)
            {
                Shoot("call-typing");
                shot = true;
                continue;
            }
            clock.Restart();
            Tick();
            double game = clock.Elapsed.TotalMilliseconds;
            double bare = BareFrame(clock);
            if (typing && i >= WarmUpFrames) stats.Add(game, _drawer.LastFrameDrawn, bare);
        }
        return stats;
    }

    // The map screen in view while the first call's squad drives and its route is erased; measured for as long as the
    // drive lasts, up to the asked-for frames.
    private static ViewStats Drive(int frames)
    {
        Seated();
        Platform.Routes.RouteMover vehicle = null!;
        Undrawn(() => vehicle = MapDrive.Dispatch(Tick));
        return Measure("map during a drive", "drive", frames, () => vehicle.IsMoving);
    }

    private static ViewStats OnFoot(int frames)
    {
        Tutorial();
        return Measure("on foot, tutorial, still", "on-foot", frames, () => true);
    }

    // On foot at a finished day, first looking round, then walking in the same office.
    private static ViewStats[] LookingAroundAndWalking(int frames)
    {
        var field = StoodUp();
        return [LookingAround(frames, field), Walking(frames, field)];
    }

    // The mouse held on the look field and swept to and fro, as a player looks round the office.

    private static ViewStats LookingAround(int frames, Vector2 field)
    {
        int frame = 0;
        Pointer.MousePosition = field;
        Tick();
        Pointer.Press();
        try
        {
            return Measure("on foot, looking around", "looking-around", frames, () => true,
                () => Pointer.MousePosition = field + new Vector2(120f * MathF.Sin(frame * 0.05f), 30f * MathF.Sin(frame++ * 0.031f)));
        }
        finally
        {
            Pointer.Release();
            Tick();
        }
    }

    // Forward and back in turns of a second, looking a little round as it goes, so the walk stays in the office.
    private static ViewStats Walking(int frames, Vector2 field)
    {
        int frame = 0;
        Pointer.MousePosition = field;
        Tick();
        Pointer.Press();
        try
        {
            return Measure("on foot, walking", "walking", frames, () => true, () =>
            {
                bool forward = frame / 60 % 2 == 0;
                Pointer.SetKey(Key.W, forward);
                Pointer.SetKey(Key.S, !forward);
                Pointer.MousePosition = field + new Vector2(40f * MathF.Sin(frame++ * 0.02f), 0f);
            });
        }
        finally
        {
            Pointer.SetKey(Key.W, false);
            Pointer.SetKey(Key.S, false);
            Pointer.Release();
            Tick();
        }
    }

    // A finished day, the player stood up from the desk and free to walk; returns where the look field lies.
    private static Vector2 StoodUp()
    {
        var seat = DayDone();
        seat.StandStarter();
        Undrawn(() => MapDrive.Until("the player stands", () => seat.isStanding && !IsGliding(seat), Tick));
        var field = (RectTransform)ReferenceManager.instance!._UI_Handler!.UI_Objects[0].Object_Name!.Transform;
        return EventSystem.CanvasToScreen(field, field.CanvasRect.Center) ?? throw new InvalidOperationException("the look field is not on screen");
    }

    // Seated at a day whose last call is won: the screens dark, the player free to stand.
    private static ScreenMover DayDone()
    {
        Seated(dayComplete: true);
        var registry = ReferenceManager.instance!;
        registry._UI_Handler!.Task_Result(true);
        Tick();
        return registry._ScreenMover!;
    }

    // Seated, pressing the arrow to the next screen once the last swivel has come to rest, to the end of the row and
    // back. A swivel pressed for again before it ends runs beside the first and their zooms add up, so the bench waits
    // as a player would.
    private static ViewStats Turning(int frames)
    {
        Seated();
        var seat = ReferenceManager.instance!._ScreenMover!;
        var left = seat.Swipe[0].GetComponent<Button>()!;
        var right = seat.Swipe[1].GetComponent<Button>()!;
        bool toTheRight = true;
        float lastYaw = float.NaN;
        int still = 0;
        return Measure("seated, turning between screens", "turning", frames, () => true, () =>
        {
            float yaw = seat.Transform.EulerAngles.Y;
            still = yaw == lastYaw ? still + 1 : 0;
            lastYaw = yaw;
            if (still < RestFrames) return;
            if (!right.SceneObject.ActiveInHierarchy) toTheRight = false;
            if (!left.SceneObject.ActiveInHierarchy) toTheRight = true;
            var arrow = toTheRight ? right : left;
            if (!arrow.SceneObject.ActiveInHierarchy || !arrow.Interactable) return;
            arrow.SimulateClick();
            still = 0;
        });
    }

    // Frames the seat stays still before the next press: a sixth of a second.
    private const int RestFrames = 10;

    // At a finished day: standing up from the desk and sitting down again, by what the stand and sit buttons start, the
    // camera gliding between seat and floor; the glides' own pauses are counted too.
    private static ViewStats Glides(int frames)
    {
        var seat = DayDone();
        bool stand = true;
        return Measure("standing up and sitting down", "glides", frames, () => true, () =>
        {
            if (IsGliding(seat)) return;
            if (stand) seat.StandStarter();
            else seat.SitStarter();
            stand = !stand;
        });
    }

    private static bool IsGliding(ScreenMover seat) =>
        seat.IsInvoking(nameof(ScreenMover.AngleMoverSit)) || seat.IsInvoking(nameof(ScreenMover.AngleMoverSit2)) ||
        seat.IsInvoking(nameof(ScreenMover.AngleMoverStand)) || seat.IsInvoking(nameof(ScreenMover.AngleMoverStand2));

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
}
