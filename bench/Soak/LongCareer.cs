using System.Diagnostics;
using System.Runtime;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Soak;

/// <summary>A returning player's long career on the real scenes: from the menu's Play through level after level,
/// each call won, day ends walked out of and past the end of the day table, with the memory sampled as it goes and the
/// log watched for errors and warnings.</summary>
public sealed class LongCareer : ISoakPart
{
    private const int FullLevels = 1000;
    private const int SampleEvery = 100;

    // The managed heap may settle over the first samples (caches filled, the tiered compiler's second pass), and after
    // that it must stay within this of the lowest sample taken since. Measured flat at 18–21 MB over 1,000 levels, a
    // step of 3 MB down once; a leak of a fraction of one scene's objects a level would cross it within 100 levels.
    public const long MemoryBound = 4L * 1024 * 1024;
    private const int SettlingSamples = 2;

    public string Name => "career";

    public SoakOutcome Run(SoakRun run)
    {
        int levels = run.Count(FullLevels);
        using var host = new HeadlessHost();
        // The program's own analytics, to a file: the silent twin would keep every event in memory.
        var analytics = new FileAnalytics(host.DataFolder);
        try
        {
            return Play(run, host, analytics, levels);
        }
        finally
        {
            analytics.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
    }

    private static SoakOutcome Play(SoakRun run, HeadlessHost host, FileAnalytics analytics, int levels)
    {
        var outcome = new SoakOutcome();
        GameStart.Prepare(host.Scenes, new SilentAdNetwork(), analytics, returningPlayer: true);
        var player = new CareerPlayer(host);
        var samples = new List<(int Level, long Managed, long WorkingSet)>();
        int days = 0, stars = 0;
        string Where(int level) => $"level {level + 1} of the career (id {StaticVariables.LevelID}, day {StaticVariables.DayID}, " +
                                   $"frame {host.Frames}, seed {run.Seed})";
        try
        {
            player.StartFromTheMenu();
            for (int level = 0; level < levels; level++)
            {
                var before = Progress.Read(host.Store);
                var played = player.PlayLevel();
                var after = Progress.Read(host.Store);
                if (played.DayEnded) days++;
                stars += played.Stars;
                foreach (string wrong in before.WrongAfter(after, played)) outcome.Fail($"{Where(level)}: {wrong}");
                outcome.Cases++;
                if ((level + 1) % SampleEvery == 0 || level + 1 == levels)
                {
                    var (managed, working) = SampleMemory();
                    samples.Add((level + 1, managed, working));
                    run.Progress.WriteLine($"career: {level + 1} levels, {days} days, {host.Frames} frames, managed {Mb(managed)}, working set {Mb(working)}");
                }
                if (!outcome.Passed) break;
            }
        }
        catch (TimeoutException stuck)
        {
            outcome.Fail($"{Where(outcome.Cases)} did not end: {stuck.Message}");
        }

        foreach (string grown in Growth(samples)) outcome.Fail(grown);
        long errors = host.LogBook.Written(LogLevel.Error), warnings = host.LogBook.Written(LogLevel.Warning);
        if (errors > 0 || warnings > 0)
        {
            outcome.Fail($"{errors} errors and {warnings} warnings logged; the latest:");
            foreach (var entry in host.LogBook.Tail().Where(e => e.Level != LogLevel.Debug).TakeLast(5)) outcome.Fail(entry.ToString());
        }
        outcome.Details = $"{outcome.Cases} levels won for {stars} stars over {days} day ends, {host.Frames} frames; memory (managed / working set) " +
                          string.Join(", ", samples.Select(s => $"@{s.Level} {Mb(s.Managed)}/{Mb(s.WorkingSet)}"));
        return outcome;
    }

    private static (long Managed, long WorkingSet) SampleMemory()
    {
        // Compacted, the large objects too, so what is left is what is held, not the holes between.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        return (managed, process.WorkingSet64);
    }

    private static IEnumerable<string> Growth(List<(int Level, long Managed, long WorkingSet)> samples)
    {
        if (samples.Count <= SettlingSamples) yield break;
        var settled = samples.Skip(SettlingSamples - 1).ToList();
        long floor = settled[0].Managed;
        foreach (var sample in settled.Skip(1))
        {
            if (sample.Managed - floor > MemoryBound)
                yield return $"managed memory grew from {Mb(floor)} to {Mb(sample.Managed)} by level {sample.Level}, past the bound of {Mb(MemoryBound)}";
            floor = Math.Min(floor, sample.Managed);
        }
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";

    /// <summary>The stored progress that a won level moves on. The day is counted on when the next level is marked as
    /// the one that closes it.</summary>
    private readonly record struct Progress(int LevelId, int LevelNumber, int Day, bool ClosesDay, int CallsToday, int BestDayStars)
    {
        public static Progress Read(SettingsStore store) => new(store.GetInt(StaticVariables.LevelID_Pref),
            store.GetInt(StaticVariables.LevelNumber_Pref), store.GetInt(StaticVariables.Day_Pref), store.GetInt(StaticVariables.isDayComplete) == 1,
            store.GetInt(StaticVariables.ShiftCalls_Pref), store.GetInt(StaticVariables.BestDayStars_Pref));

        /// <summary>What is wrong with <paramref name="after"/> as the progress a won level leaves after this one.</summary>
        public IEnumerable<string> WrongAfter(Progress after, PlayedLevel played)
        {
            if (played.Stars is < 1 or > ShiftReport.MaxStars) yield return $"the won call was graded {played.Stars} stars";
            if (played.DayEnded != ClosesDay) yield return ClosesDay ? "the day's closing call did not end the day" : "a call ended the day before its last call";
            if (after.LevelNumber != LevelNumber + 1) yield return $"the stored level number went from {LevelNumber} to {after.LevelNumber}";
            if (after.LevelId != (LevelId + 1) % StaticVariables.LevelCount) yield return $"the stored level id went from {LevelId} to {after.LevelId}";
            if (after.Day != Day + (after.ClosesDay ? 1 : 0)) yield return $"the stored day went from {Day} to {after.Day}";
            if (played.DayEnded)
            {
                if (after.ClosesDay) yield return "the first call of a day is marked as the one that closes it";
                if (after.CallsToday != 0) yield return $"the next day's report starts with {after.CallsToday} calls";
                if (after.BestDayStars < played.DayStars) yield return $"the best day holds {after.BestDayStars} stars, below the {played.DayStars} of the day just closed";
            }
            else if (after.CallsToday != CallsToday + 1) yield return $"the day's report went from {CallsToday} to {after.CallsToday} calls";
        }
    }
}
