using System.Diagnostics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using Raylib_cs;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>With --reloads: loads "Gameplay" again and again in the real window, as every level does, drawing a few frames after each
/// load as a player sees them, and prints the process's resident memory after some of the loads and the time of the
/// frame each load lands in (the scene built, then drawn for the first time). Memory that keeps growing here is what
/// a long shift costs a player. One run per process.</summary>
internal static class MemoryOverLoads
{
    private const int Loads = 100;
    private const int FramesAfterLoad = 5;
    private static readonly int[] Reported = [1, 10, 25, 50, 100];

    private const float StepSeconds = 1f / 60f;

    public static void Run(Engine engine, IFrameDrawer drawer)
    {
        var timed = new TimedDrawer(drawer);
        engine.Drawer = timed;
        var landing = new FrameStats("load frame");
        var building = new FrameStats("load frame, scene built");
        var drawing = new FrameStats("load frame, drawn");
        var steady = new FrameStats("frames after the load");
        var rss = new Dictionary<int, long>();
        var clock = new Stopwatch();
        for (int load = 1; load <= Loads; load++)
        {
            engine.Scenes.Load("Gameplay");
            for (int frame = 0; frame <= FramesAfterLoad; frame++)
            {
                Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
                Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
                clock.Restart();
                engine.Tick(StepSeconds);
                double total = clock.Elapsed.TotalMilliseconds;
                // The first load pays for compiling the code; it is left out of the times.
                if (load == 1) continue;
                if (frame > 0)
                {
                    steady.Add(total);
                    continue;
                }
                landing.Add(total);
                drawing.Add(timed.LastMilliseconds);
                building.Add(total - timed.LastMilliseconds);
            }
            if (Reported.Contains(load)) rss[load] = ResidentBytes();
        }
        engine.Drawer = drawer;

        Console.WriteLine($"memory over {Loads} loads of Gameplay, {FramesAfterLoad} frames drawn after each:");
        foreach (var (load, bytes) in rss) Console.WriteLine($"  RSS after load {load,3}: {bytes / (1024.0 * 1024.0),7:0.0} MB");
        Console.WriteLine($"  load 100 / load 10: {(double)rss[Loads] / rss[10]:0.000}");
        Console.WriteLine($"  managed heap at the end: {GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0):0.0} MB");
        foreach (var stats in new[] { landing, building, drawing, steady })
            Console.WriteLine($"  {stats.Name,-26} median {stats.Median,7:0.00} ms  p99 {stats.P99,7:0.00} ms  ({stats.Count} frames)");
    }

    // What the kernel counts as resident, textures of the software renderer included.
    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal) && long.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], out long kb))
                return kb * 1024;
        return Environment.WorkingSet;
    }

    // Times the draw row alone, so the load frame splits into building the scene and drawing it.
    private sealed class TimedDrawer(IFrameDrawer inner) : IFrameDrawer
    {
        private readonly Stopwatch _clock = new();

        public double LastMilliseconds { get; private set; }

        public void DrawFrame(Engine engine)
        {
            _clock.Restart();
            inner.DrawFrame(engine);
            LastMilliseconds = _clock.Elapsed.TotalMilliseconds;
        }
    }
}
