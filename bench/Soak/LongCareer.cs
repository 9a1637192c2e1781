using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Soak;

/// <summary>A returning player's long career on the real scenes: from the menu's Play through level after level,
/// each call won, day ends walked out of and past the end of the day table, with the memory sampled as it goes and the
/// log watched for errors and warnings. At random moments, mid-call and mid-day included, the player quits and starts
/// the game again on the same data folder: the start must put the player where the save says, with the progress of
/// the level being played either not yet saved (it is played again) or saved once.</summary>
public sealed class LongCareer : ISoakPart
{
    private const int FullLevels = 1000;
    private const int SampleEvery = 100;
    // One level in this many is quit somewhere in its play, and started again.
    private const int QuitOneIn = 4;

    // The managed heap may settle over the first samples (caches filled, the tiered compiler's second pass), and after
    // that it must stay within this of the lowest sample taken since. Measured flat at 18–21 MB over 1,000 levels, a
    // step of 3 MB down once; a leak of a fraction of one scene's objects a level would cross it within 100 levels.
    public const long MemoryBound = 4L * 1024 * 1024;
    private const int SettlingSamples = 2;

    public string Name => "career";

    public SoakOutcome Run(SoakRun run)
    {
        string folder = Directory.CreateTempSubdirectory("soak-career-").FullName;
        try
        {
            return new Career(run, folder).Play(run.Count(FullLevels));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // One program run after another on one data folder.
    private sealed class Career(SoakRun run, string folder)
    {
        private readonly SoakOutcome _outcome = new();
        private readonly Random _random = new(run.Seed);
        private readonly List<string> _logged = [];
        private HeadlessHost _host = null!;
        private FileAnalytics _analytics = null!;
        private CareerPlayer _player = null!;
        private long _frames, _errors, _warnings;

        public SoakOutcome Play(int levels)
        {
            var samples = new List<(int Level, long Managed, long WorkingSet)>();
            int days = 0, stars = 0, restarts = 0, replayed = 0;
            string Where(int level) => $"level {level + 1} of the career (id {StaticVariables.LevelID}, day {StaticVariables.DayID}, " +
                                       $"frame {_host.Frames} of run {restarts + 1}, seed {run.Seed})";
            StartProgram(returningPlayer: true, dayStars: 0);
            try
            {
                long framesPerLevel = 3000;
                for (int level = 0; level < levels; level++)
                {
                    var before = Progress.Read(_host.Store);
                    long startFrame = _host.Frames;
                    bool quits = _random.Next(QuitOneIn) == 0;
                    _player.QuitAtFrame = quits ? startFrame + 1 + _random.NextInt64(2 * framesPerLevel) : long.MaxValue;
                    PlayedLevel played;
                    try
                    {
                        played = _player.PlayLevel();
                    }
                    catch (PlayerQuit)
                    {
                        var saved = _player.Saved;
                        var landed = Progress.Read(_host.Store);
                        bool atTheDoor = _host.Store.GetInt(StaticVariables.DayCompleted_Pref) == 1;
                        // A save the player had not seen land can only be the day's close, made as its last call ends.
                        bool closedDay = landed != before && (saved?.DayEnded ?? true);
                        restarts++;
                        if (!Restart(before, landed, atTheDoor, closedDay ? 0 : _player.DayStars, level, Where)) break;
                        if (landed == before)
                        {
                            replayed++;
                            played = _player.PlayLevel();
                        }
                        else
                        {
                            // Stars of -1: the grade was not seen before the quit.
                            played = saved ?? new PlayedLevel(true, -1, -1);
                            _player.BackToTheDesk();
                        }
                    }
                    var after = Progress.Read(_host.Store);
                    if (played.DayEnded) days++;
                    stars += Math.Max(0, played.Stars);
                    foreach (string wrong in before.WrongAfter(after, played)) _outcome.Fail($"{Where(level)}: {wrong}");
                    _outcome.Cases++;
                    if (!quits) framesPerLevel = Math.Max(600, (_host.Frames - startFrame + framesPerLevel * 3) / 4);
                    if ((level + 1) % SampleEvery == 0 || level + 1 == levels)
                    {
                        var (managed, working) = SampleMemory();
                        samples.Add((level + 1, managed, working));
                        run.Progress.WriteLine($"career: {level + 1} levels, {days} days, {restarts} restarts, {_frames + _host.Frames} frames, managed {Mb(managed)}, working set {Mb(working)}");
                    }
                    if (!_outcome.Passed) break;
                }
            }
            catch (TimeoutException stuck)
            {
                _outcome.Fail($"{Where(_outcome.Cases)} did not end: {stuck.Message}");
            }
            finally
            {
                EndProgram();
            }

            foreach (string grown in Growth(samples)) _outcome.Fail(grown);
            if (_errors > 0 || _warnings > 0)
            {
                _outcome.Fail($"{_errors} errors and {_warnings} warnings logged; the latest:");
                foreach (string entry in _logged.TakeLast(5)) _outcome.Fail(entry);
            }
            _outcome.Details = $"{_outcome.Cases} levels won for {stars} stars over {days} day ends, {restarts} quits and restarts " +
                               $"({replayed} levels played again), {_frames} frames; memory (managed / working set) " +
                               string.Join(", ", samples.Select(s => $"@{s.Level} {Mb(s.Managed)}/{Mb(s.WorkingSet)}"));
            return _outcome;
        }

        // The game was quit: a new program on the same folder, from the menu's Play, must hold the level's progress as
        // it was or as the level left it, whole, and stand the player where the save says: at the door once a day has
        // closed and its new one has not been walked into, else at the desk.
        private bool Restart(Progress before, Progress landed, bool atTheDoor, int dayStars, int level, Func<int, string> where)
        {
            EndProgram();
            StartProgram(returningPlayer: false, dayStars);
            var now = Progress.Read(_host.Store);
            var mover = ReferenceManager.instance!._ScreenMover!;
            if (now != landed) _outcome.Fail($"{where(level)}: the progress quit with was {landed}, and the next start reads {now}");
            if (now != before && now.LevelNumber != before.LevelNumber + 1)
                _outcome.Fail($"{where(level)}: after a restart the stored level number is {now.LevelNumber}, neither {before.LevelNumber} nor one on");
            if (now.LevelNumber == before.LevelNumber && now != before)
                _outcome.Fail($"{where(level)}: after a restart the progress is half saved: {before} then {now}");
            _host.Step();
            bool onFoot = mover.RootPlayer!.ActiveInHierarchy;
            if (onFoot != atTheDoor)
                _outcome.Fail($"{where(level)}: after a restart the player is {(onFoot ? "on foot" : "seated")}, though the save has them {(atTheDoor ? "at the door" : "at the desk")}");
            else if (onFoot && Vector3.Distance(mover.RootPlayer!.Transform.Position, mover.SavedLocationExit!.Position) > 0.01f)
                _outcome.Fail($"{where(level)}: after a restart the player is on foot away from the door, at {mover.RootPlayer!.Transform.Position}");
            return _outcome.Passed;
        }

        private void StartProgram(bool returningPlayer, int dayStars)
        {
            _host = new HeadlessHost(folder);
            // The program's own analytics, to a file: the silent twin would keep every event in memory.
            _analytics = new FileAnalytics(_host.DataFolder);
            GameStart.Prepare(_host.Scenes, new SilentAdNetwork(), _analytics, returningPlayer: returningPlayer);
            _player = new CareerPlayer(_host, dayStars);
            _player.StartFromTheMenu();
        }

        private void EndProgram()
        {
            _frames += _host.Frames;
            _errors += _host.LogBook.Written(LogLevel.Error);
            _warnings += _host.LogBook.Written(LogLevel.Warning);
            _logged.AddRange(_host.LogBook.Tail().Where(e => e.Level != LogLevel.Debug).TakeLast(5).Select(e => e.ToString()));
            _analytics.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            _host.Dispose();
        }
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
            // Stars of -1: the day closed as the game was quit, before the grade was seen.
            if (played.Stars is (< 1 and not -1) or > ShiftReport.MaxStars) yield return $"the won call was graded {played.Stars} stars";
            if (played.DayEnded != ClosesDay) yield return ClosesDay ? "the day's closing call did not end the day" : "a call ended the day before its last call";
            if (after.LevelNumber != LevelNumber + 1) yield return $"the stored level number went from {LevelNumber} to {after.LevelNumber}";
            if (after.LevelId != (LevelId + 1) % StaticVariables.LevelCount) yield return $"the stored level id went from {LevelId} to {after.LevelId}";
            if (after.Day != Day + (after.ClosesDay ? 1 : 0)) yield return $"the stored day went from {Day} to {after.Day}";
            if (played.DayEnded)
            {
                if (after.ClosesDay) yield return "the first call of a day is marked as the one that closes it";
                if (after.CallsToday != 0) yield return $"the next day's report starts with {after.CallsToday} calls";
                if (played.DayStars >= 0 && after.BestDayStars < played.DayStars) yield return $"the best day holds {after.BestDayStars} stars, below the {played.DayStars} of the day just closed";
            }
            else if (after.CallsToday != CallsToday + 1) yield return $"the day's report went from {CallsToday} to {after.CallsToday} calls";
        }
    }
}
