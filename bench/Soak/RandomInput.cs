using System.Diagnostics;
using System.Runtime.CompilerServices;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Soak;

/// <summary>Random clicks, drags, touches, wheel turns and keys across the real scenes, from the seed, at a fixed
/// frame time: no exception may escape a frame, no error may be logged, and the game may not get stuck. Each stretch
/// of play starts as a fresh program at a random place (the menu, the rules, the tutorial, seated, on foot, paused, a
/// finished day, the day's report) and runs for <see cref="SoakRun.StretchFrames"/> frames; a stretch in which what
/// can be pressed has not changed for two minutes of play, though the hands kept pressing, fails as stuck.</summary>
public sealed class RandomInput : ISoakPart
{
    private const int FullFrames = 1_000_000;
    // Two minutes of play with the same controls live: about 250 clicks aimed at them got nowhere.
    private const int StuckFrames = 60 * 60 * 2;
    private const int LookEvery = 30;

    /// <summary>The frames a stretch runs when <c>--stretch-frames</c> does not say: ten minutes of play.</summary>
    public const int DefaultStretchFrames = 60 * 60 * 10;

    public string Name => "input";

    /// <summary>Hands that never move, so every stretch stands still: the tests plant it to see the part fail.</summary>
    public bool StillHands { get; init; }

    public SoakOutcome Run(SoakRun run)
    {
        var outcome = new SoakOutcome();
        var random = new Random(run.Seed);
        int total = run.Count(FullFrames);
        long frame = 0, warnings = 0;
        var warned = new Dictionary<string, int>(StringComparer.Ordinal);
        var starts = new Dictionary<string, int>(StringComparer.Ordinal);
        int stretches = 0, loads = 0, won = 0, tutorials = 0;
        int longest = run.StretchFrames ?? DefaultStretchFrames;
        var watch = Stopwatch.StartNew();
        while (frame < total)
        {
            var start = StartingPlace.All[random.Next(StartingPlace.All.Count)];
            starts[start.Name] = starts.GetValueOrDefault(start.Name) + 1;
            stretches++;
            using var host = new HeadlessHost();
            var analytics = new FileAnalytics(host.DataFolder);
            try
            {
                GameStart.Prepare(host.Scenes, new SilentAdNetwork(), analytics);
                string Where() => $"seed {run.Seed}, frame {frame} (stretch {stretches}, from {start.Name}, its frame {host.Frames}), " +
                                  $"scene {Scenes.ActiveSceneName}";
                try
                {
                    start.Enter(host, random);
                }
                catch (Exception failed) when (failed is TimeoutException or InvalidOperationException)
                {
                    outcome.Fail($"{Where()}: the start did not get there: {failed.Message}");
                    continue;
                }
                long errorsBefore = host.LogBook.Written(LogLevel.Error);
                int levelBefore = host.Store.GetInt(StaticVariables.LevelNumber_Pref);
                bool tutorialBefore = StaticVariables.TutorialDone;
                var hands = new RandomHands(host, random);
                int still = 0, stretch = 0;
                int lastLook = Controls();
                object? scene = SceneNow();
                while (frame < total && stretch < longest)
                {
                    if (!StillHands) hands.Act(frame);
                    try
                    {
                        host.Step();
                    }
                    catch (Exception escaped)
                    {
                        outcome.Fail($"{Where()}: {escaped.GetType().Name} escaped the frame: {escaped.Message}; last inputs: {hands.Latest}\n{escaped.StackTrace}");
                        break;
                    }
                    frame++;
                    stretch++;
                    if (SceneNow() is var now && !ReferenceEquals(now, scene)) (scene, loads) = (now, loads + 1);
                    outcome.Cases++;
                    long errors = host.LogBook.Written(LogLevel.Error);
                    if (errors != errorsBefore)
                    {
                        var logged = host.LogBook.Tail().Where(e => e.Level == LogLevel.Error).TakeLast((int)Math.Min(3, errors - errorsBefore)).ToList();
                        outcome.Fail($"{Where()}: {string.Join(" | ", logged.Select(e => e.Message.Split('\n')[0]))}; last inputs: {hands.Latest}\n" +
                                     logged[0].Message);
                        break;
                    }
                    if (stretch % LookEvery == 0)
                    {
                        int look = Controls();
                        still = look == lastLook ? still + LookEvery : 0;
                        lastLook = look;
                        if (still >= StuckFrames)
                        {
                            outcome.Fail($"{Where()}: stuck: what can be pressed has not changed for {StuckFrames / 60} s of play; " +
                                         $"live: {string.Join(", ", RandomHands.LiveButtons().Select(b => b.Name).Distinct().Take(8))}; last inputs: {hands.Latest}");
                            break;
                        }
                    }
                }
                won += Math.Max(0, host.Store.GetInt(StaticVariables.LevelNumber_Pref) - levelBefore);
                if (!tutorialBefore && StaticVariables.TutorialDone) tutorials++;
                long written = host.LogBook.Written(LogLevel.Warning);
                warnings += written;
                // The tail keeps the latest lines only; enough to name what was warned about.
                foreach (var entry in host.LogBook.Tail().Where(e => e.Level == LogLevel.Warning).TakeLast((int)Math.Min(written, host.LogBook.Capacity)))
                {
                    string what = entry.Message.Split('\n')[0];
                    warned[what] = warned.GetValueOrDefault(what) + 1;
                }
            }
            finally
            {
                analytics.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            }
        }
        watch.Stop();
        string often = string.Join("; ", warned.OrderByDescending(w => w.Value).Take(3).Select(w => $"{w.Value}× \"{w.Key}\""));
        outcome.Details = $"{frame} frames at {frame / watch.Elapsed.TotalSeconds:0} frames/s in {stretches} stretches of up to {longest} frames ({loads} scenes loaded, {won} levels won and {tutorials} tutorials finished by the input; from " +
                          string.Join(", ", starts.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key} {s.Value}")) +
                          $"), {warnings} warnings{(often.Length > 0 ? ": " + often : "")}";
        return outcome;
    }

    // The scene being played: the gameplay scene's registry, made again by each of its loads, else the menu's handler.
    private static object? SceneNow() =>
        ReferenceManager.instance is { IsDestroyed: false } registry ? registry : Scenes.FindFirstActive<UI_Handler_Home>();

    // What a player could press now: the scene and its live controls. The same for a minute of play means the random
    // hands are going nowhere.
    private static int Controls()
    {
        var hash = new HashCode();
        hash.Add(Scenes.ActiveSceneName);
        hash.Add(Clock.TimeScale);
        foreach (var button in RandomHands.LiveButtons())
        {
            hash.Add(RuntimeHelpers.GetHashCode(button));
        }
        return hash.ToHashCode();
    }
}
