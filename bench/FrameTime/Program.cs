using System.Diagnostics;
using System.Globalization;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using Raylib_cs;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Game.State;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>Measures frame times in a real raylib window: a bare clear-and-swap frame, then scenes drawn by the game's
/// renderer, each over the same number of frames after a warm-up, printing the median and 99th percentile. Run it
/// under xvfb-run on a machine without a desktop. One run per process.</summary>
public static class Program
{
    private const string Usage =
        """
        usage: frame-time [--frames N] [--size WxH] [--screenshots DIR]
          --frames N          frames measured per case (default 600)
          --size WxH          window size (default 1280x720)
          --screenshots DIR   write the last frame of each case to DIR

        """;

    private const int WarmUpFrames = 60;

    // Five seconds into the drive: the route partly erased.
    private const int MidDriveShotFrame = 300;

    // The engine is stepped at a fixed time so every run plays the scenes the same way.
    private const float StepSeconds = 1f / 60f;

    public static int Main(string[] args)
    {
        ProgramStart.UseInvariantCulture();
        int frames = 600, width = 1280, height = 720;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                case "--screenshots" when (shots = value) is not null:
                    i++;
                    break;
                case "--size" when value?.Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
                    i++;
                    break;
                default:
                    Console.Error.Write(Usage);
                    return 2;
            }
        }

        // Kept quiet while measuring; what went wrong is summed up at the end.
        var log = new LogBook(echoToStandardError: false);
        Log.Bind(log);
        var engine = new Engine();
        Engine.Bind(engine);
        string data = Directory.CreateTempSubdirectory("frame-time-").FullName;
        Settings.Bind(new SettingsStore(data));
        GameStart.Prepare(engine.Scenes, returningPlayer: true);
        StandInOffice.Register(engine.Scenes);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Dispatch Desk frame time");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("frame-time: no window could be opened; run it under xvfb-run");
            return 1;
        }
        // Unpaced, so each frame takes only as long as its work.
        Raylib.SetTargetFPS(0);
        var results = new List<FrameStats>();
        try
        {
            results.Add(Bare(frames, shots));
            using var drawer = RaylibDrawer.Create();
            engine.Drawer = drawer;
            bool hasGameplay = engine.Scenes.RegisteredNames.Contains("Gameplay", StringComparer.OrdinalIgnoreCase);
            if (hasGameplay)
            {
                results.Add(Scene(engine, drawer, "Gameplay", "Gameplay (seated office)", frames, shots));
                results.Add(Drive(engine, drawer, frames, shots));
            }
            else Console.WriteLine("note: no 'Gameplay' scene is registered yet; measuring the stand-in office instead");
            results.Add(Scene(engine, drawer, StandInOffice.SceneName, "stand-in office, screens static", frames, shots));
            results.Add(Scene(engine, drawer, StandInOffice.ErasingSceneName, "stand-in office, route erased", frames, shots));
            engine.Drawer = null;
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
        Console.WriteLine($"{"case",-36} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8}");
        foreach (var r in results) Console.WriteLine($"{r.Name,-36} {r.Count,7} {r.Median,10:0.00} {r.P99,8:0.00} {r.Max,8:0.00}");
        return 0;
    }

    private static FrameStats Bare(int frames, string? shots)
    {
        var stats = new FrameStats("bare window (clear and swap)");
        var clock = new Stopwatch();
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (i == WarmUpFrames + frames - 1 && shots is not null) Save(shots, "bare");
            Raylib.EndDrawing();
            if (i >= WarmUpFrames) stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        return stats;
    }

    private static FrameStats Scene(Engine engine, RaylibDrawer drawer, string scene, string name, int frames, string? shots)
    {
        var stats = new FrameStats(name);
        engine.Scenes.Load(scene);
        long redraws = 0, partial = 0, stamps = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
            Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
            if (i == WarmUpFrames + frames - 1 && shots is not null)
            {
                Directory.CreateDirectory(shots);
                drawer.CapturePath = Path.Combine(shots, FileName(scene) + ".png");
            }
            if (i == WarmUpFrames) (redraws, partial, stamps) = (drawer.ScreenRedraws, drawer.PartialScreenRedraws, drawer.StampsDrawn);
            clock.Restart();
            engine.Tick(StepSeconds);
            if (i >= WarmUpFrames) stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"{name}: {drawer.ShapesDrawn} shapes a frame; over the measured frames {drawer.ScreenRedraws - redraws} desk " +
                          $"screen redraws ({drawer.PartialScreenRedraws - partial} of them partial) and {drawer.StampsDrawn - stamps} stamps drawn into masks");
        return stats;
    }

    // The real map screen in view while the first call's squad drives and its route is erased; measured for as long
    // as the drive lasts, up to the asked-for frames.
    private static FrameStats Drive(Engine engine, RaylibDrawer drawer, int frames, string? shots)
    {
        var stats = new FrameStats("Gameplay, map view during a drive");
        engine.Scenes.Load("Gameplay");
        void Tick()
        {
            Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
            Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
            engine.Tick(StepSeconds);
        }
        Tick(); // the load takes effect in the next frame
        var vehicle = MapDrive.Dispatch(Tick);
        long stamps = drawer.StampsDrawn;
        var clock = new Stopwatch();
        for (int i = 0; i < frames && vehicle.IsMoving; i++)
        {
            if (shots is not null && i == MidDriveShotFrame)
            {
                Directory.CreateDirectory(shots);
                drawer.CapturePath = Path.Combine(shots, "gameplay-drive.png");
            }
            clock.Restart();
            Tick();
            stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"{stats.Name}: {drawer.StampsDrawn - stamps} stamps drawn into masks over {stats.Count} frames");
        return stats;
    }

    private static void Save(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
        Raylib.UnloadImage(image);
    }

    private static string FileName(string scene) => string.Concat(scene.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-'));
}
