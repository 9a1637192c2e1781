using System.Diagnostics;
using System.Runtime;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using DispatchDesk.Soak;
using Raylib_cs;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>A returning player's career played in the real window, every frame drawn as a player sees it: from the
/// menu's Play through each call won, the squad sent, and at each day's end the stand, the walk out of the door and
/// back to the desk. Prints the process's resident memory after some of the levels, textures of the software renderer
/// included. Memory that keeps growing here is what days of play cost a player. One run per process.</summary>
internal static class MemoryOverCareer
{
    private static readonly int[] Reported = [1, 3, 6, 10, 15, 20, 25, 30, 50, 100];

    public static void Run(RaylibDrawer drawer, int levels)
    {
        using var host = new HeadlessHost();
        GameStart.Prepare(host.Scenes, returningPlayer: true);
        host.Engine.Drawer = drawer;
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        var player = new CareerPlayer(host);
        var rss = new List<(int Level, long Bytes, long Managed, long Frames, double Seconds)>();
        var clock = Stopwatch.StartNew();
        int days = 0;
        player.StartFromTheMenu();
        for (int level = 1; level <= levels; level++)
        {
            if (player.PlayLevel().DayEnded) days++;
            if (Reported.Contains(level) || level == levels)
            {
                long managed = Collect();
                rss.Add((level, ResidentBytes(), managed, host.Frames, clock.Elapsed.TotalSeconds));
            }
        }
        host.Engine.Drawer = null;

        Console.WriteLine($"memory over a career of {levels} levels ({days} day ends) played in a {Screen.Width}x{Screen.Height} window, every frame drawn:");
        foreach (var (level, bytes, managed, frames, seconds) in rss)
            Console.WriteLine($"  RSS after level {level,3}: {Mb(bytes),7:0.0} MB   managed {Mb(managed),5:0.0} MB   ({frames} frames, {seconds:0} s)");
        var third = rss.First(r => r.Level == 3);
        Console.WriteLine($"  level {levels} / level 3: {(double)rss[^1].Bytes / third.Bytes:0.000}");
        long errors = host.LogBook.Written(LogLevel.Error), warnings = host.LogBook.Written(LogLevel.Warning);
        Console.WriteLine($"  {errors} errors and {warnings} warnings logged; {drawer.ScreenRedraws} desk screen redraws");
    }

    // Compacted, so what the kernel counts is what is held, not garbage waiting for a collection.
    private static long Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal) && long.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], out long kb))
                return kb * 1024;
        return Environment.WorkingSet;
    }
}
