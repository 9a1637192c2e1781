using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Soak.SavedProgress;

namespace DispatchDesk.Soak;

/// <summary>Kills the game with SIGKILL at random moments of real play, over and over on one data folder. Each round
/// starts the game as a program of its own (this tool again, with <see cref="ChildOption"/>): it takes the folder's
/// lock, opens the store on disk and plays the real scenes headless at the fixed frame time as fast as the CPU allows,
/// from the menu's Play (a slider dragged and let go there first, in some rounds) through level after level, day ends
/// walked out of. It names each moment it is about to save at, and the round kills it a random while after the moment
/// drawn for it: a level's Continue, the dispatch whose squad's arrival grades the call and closes the day, the stand and
/// walk to the day's report, NEXT DAY, the sit, a slider's let-go. Before the next start the file must parse whole; that
/// start must read it without a warning, take the lock the killed program held, hold the progress last saved or the one
/// level after it (the day counted once), never less, and stand the player where the save says.</summary>
public sealed class GameKill : ISoakPart
{
    public const int FullCount = 200;
    public const string ChildOption = "--play-until-killed";

    // How long after its moment a kill may land, by moment: each spans the save the press makes and the frames after.
    private static readonly Dictionary<string, double> LatestKillMs = new(StringComparer.Ordinal)
    {
        ["continue"] = 20,
        ["dispatch"] = 200,
        ["stand"] = 200,
        ["next day"] = 30,
        ["sit"] = 20,
        ["slider"] = 10,
    };

    // A round whose moment has not come by then is stuck: the game at full speed plays a day in a few seconds.
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(90);

    public string Name => "headless-kill";

    public SoakOutcome Run(SoakRun run)
    {
        var outcome = new SoakOutcome();
        string folder = Directory.CreateTempSubdirectory("soak-game-kill-").FullName;
        var random = new Random(run.Seed);
        string[] moments = [.. LatestKillMs.Keys];
        int count = run.Count(FullCount), moved = 0, closed = 0;
        Progress? last = null;
        (string Key, int Value, int Default)? slid = null;
        var byMoment = moments.ToDictionary(m => m, _ => 0, StringComparer.Ordinal);
        string after = "the first start";

        // What is wrong with the folder as the last kill left it, against what the killed game said it saved.
        string? Landed()
        {
            if (SavedProgress.Whole(folder) is { } broken) return broken;
            bool there = File.Exists(Path.Combine(folder, SettingsStore.FileName));
            if (last is not null && !there) return "the settings file is gone";
            if (!there) return null;
            var file = new FileValues(folder);
            var now = Progress.Read(file);
            // The game says what it saved once the play goes on past it: a kill before that finds the save ahead.
            if (last is { } before && before.WrongNext(now) is { } wrong) return $"the save {wrong}";
            if (slid is var (key, value, absent) && file.Get(key, absent) != value) return $"the slider let go at {key} {value} before the kill is not in the file";
            if (last is { } had && now != had)
            {
                moved++;
                if (had.ClosesDay) closed++;
            }
            return null;
        }

        try
        {
            for (int n = 0; n < count; n++)
            {
                outcome.Cases++;
                string moment = moments[random.Next(moments.Length)];
                int occurrence = moment == "slider" ? 1 : 1 + random.Next(2);
                double delayMs = random.NextDouble() * LatestKillMs[moment];
                string what = $"seed {run.Seed} kill {n} ({delayMs:0.0} ms after {moment} {occurrence})";

                if (Landed() is { } wrong)
                {
                    outcome.Fail($"{after}: {wrong}");
                    break;
                }
                var fileProgress = File.Exists(Path.Combine(folder, SettingsStore.FileName)) ? Progress.Read(new FileValues(folder)) : (Progress?)null;

                var round = Round(folder, run.Seed * 1_000 + n, moment, occurrence, delayMs);
                if (round.Failure is { } failure)
                {
                    outcome.Fail($"{what}: {failure}");
                    break;
                }
                if (round.Started is { } started && fileProgress is { } read && started != read)
                {
                    outcome.Fail($"{what}: the file holds {read} and the start read {started}");
                    break;
                }
                byMoment[moment]++;
                last = round.LastSaved;
                after = $"after {what}";
                slid = round.Slid;
                if (n % 50 == 49) run.Progress.WriteLine($"headless-kill: {n + 1} of {count}");
            }
            if (outcome.Passed && Landed() is { } lastWrong) outcome.Fail($"{after}: {lastWrong}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        // Kills that never land between a save and the play going on would prove little.
        if (outcome.Passed && moved < outcome.Cases / 4) outcome.Fail($"only {moved} of {outcome.Cases} kills came right after a level's save");
        outcome.Details = $"{moved} came right after a level's save ({closed} of them a day's close); kills by moment: " +
                          string.Join(", ", byMoment.Select(p => $"{p.Key} {p.Value}"));
        return outcome;
    }

    private sealed record RoundResult(string? Failure, Progress? Started, Progress? LastSaved, (string Key, int Value, int Default)? Slid);

    // One start of the game, killed after the chosen moment; what it said it read and saved before it died.
    private static RoundResult Round(string folder, int seed, string moment, int occurrence, double delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "soak.dll"), ChildOption, folder, seed.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (moment == "slider") start.ArgumentList.Add("--slider");
        using var process = Process.Start(start)!;
        var lines = new BlockingCollection<string>();
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) lines.CompleteAdding();
            else lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        Progress? started = null, saved = null;
        (string, int, int)? slid = null;
        string? failure = null;
        int seen = 0;
        var limit = Stopwatch.StartNew();
        bool killed = false;
        // Reads what the game says until it dies; lines said before the kill landed are all true of the file.
        while (!lines.IsCompleted)
        {
            if (!lines.TryTake(out string? line, killed ? TimeSpan.FromSeconds(10) : RoundLimit - limit.Elapsed))
            {
                if (lines.IsCompleted) break;
                failure ??= killed ? "the killed game's output never closed" : $"{moment} {occurrence} never came in {RoundLimit.TotalSeconds:0} s";
                if (!killed) process.Kill();
                killed = true;
                if (limit.Elapsed > RoundLimit + TimeSpan.FromSeconds(10)) break;
                continue;
            }
            string[] words = line.Split(' ', 2);
            switch (words[0])
            {
                case "start":
                    var (progress, said) = ParseStart(words[1]);
                    started = saved = progress;
                    if (said is not null) failure ??= $"the start {said}";
                    break;
                case "slid":
                    string[] setting = words[1].Split(' ');
                    slid = (setting[0], int.Parse(setting[1], System.Globalization.CultureInfo.InvariantCulture),
                        int.Parse(setting[2], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "saved":
                    saved = Progress.Parse(words[1]);
                    break;
                case "moment" when !killed && words[1] == moment && ++seen == occurrence:
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed.TotalMilliseconds < delayMs) Thread.SpinWait(100);
                    process.Kill();
                    killed = true;
                    break;
                case "wrong":
                    failure ??= words[1];
                    break;
            }
        }
        if (!killed)
        {
            process.WaitForExit();
            string said;
            lock (errors) said = errors.ToString().Trim();
            failure ??= $"the game ended by itself with code {process.ExitCode}: {said}";
        }
        process.WaitForExit();
        return new RoundResult(failure, started, saved, slid);
    }

    private static (Progress Progress, string? Said) ParseStart(string rest)
    {
        string[] parts = rest.Split(' ', 2);
        return (Progress.Parse(parts[0]), parts.Length > 1 ? parts[1] : null);
    }

    /// <summary>The game under the kill, run by <see cref="ChildOption"/>: starts as the desktop program does on the
    /// folder, says what it read and whether the player stands where the save says, then plays until it is killed,
    /// naming each moment before its press and each level's progress once saved. Returns only when something is wrong.</summary>
    public static int PlayUntilKilled(string folder, int seed, bool slider)
    {
        var output = Console.Out;
        void Say(string line)
        {
            output.WriteLine(line);
            output.Flush();
        }

        bool firstRun = !File.Exists(Path.Combine(folder, SettingsStore.FileName));
        // Held as the desktop program holds it: a killed copy's lock must not keep the next start out.
        using var folderLock = DataFolderLock.TryTake(folder, out var lockProblem, out string? lockWords);
        if (lockProblem != DataFolderLockProblem.None)
        {
            Say($"wrong the folder's lock could not be taken ({lockProblem}): {lockWords}");
            return 1;
        }
        using var host = new HeadlessHost(folder);
        string? warned = host.LogBook.Tail().Where(e => e.Level != LogLevel.Debug).Select(e => e.Message).FirstOrDefault();
        var analytics = new FileAnalytics(host.DataFolder);
        GameStart.Prepare(host.Scenes, new SilentAdNetwork(), analytics, returningPlayer: firstRun);
        Say($"start {Progress.Read(host.Store)}" + (warned is null ? "" : $" opened the file with: {warned}"));
        bool atTheDoor = host.Store.GetInt(StaticVariables.DayCompleted_Pref) == 1;
        var random = new Random(seed);
        var player = new CareerPlayer(host) { Moment = name => Say("moment " + name) };
        try
        {
            player.StartFromTheMenu(slider ? () => DragASlider(host, random, Say) : null);
            host.Step();
            if (Misplaced(atTheDoor) is { } wrong) Say($"wrong the start {wrong}");
            player.BackToTheDesk();
            while (true)
            {
                player.PlayLevel();
                Say($"saved {Progress.Read(host.Store)}");
            }
        }
        catch (TimeoutException stuck)
        {
            Say($"wrong the game got stuck: {stuck.Message}");
            return 1;
        }
    }

    // At the door once a day has closed and its new one has not been walked into, else at the desk, as the save read
    // at the start has it (the office's start marks the door's day as walked into).
    private static string? Misplaced(bool atTheDoor)
    {
        var mover = ReferenceManager.instance!._ScreenMover!;
        bool onFoot = mover.RootPlayer!.ActiveInHierarchy;
        if (onFoot != atTheDoor) return $"has the player {(onFoot ? "on foot" : "seated")}, though the save has them {(atTheDoor ? "at the door" : "at the desk")}";
        if (onFoot && Vector3.Distance(mover.RootPlayer.Transform.Position, mover.SavedLocationExit!.Position) > 0.01f)
            return $"has the player on foot away from the door, at {mover.RootPlayer.Transform.Position}";
        return null;
    }

    // Opens the settings card, drags one of its sliders to a random place and lets go, and closes the card.
    private static void DragASlider(HeadlessHost host, Random random, Action<string> say)
    {
        host.Click((RectTransform)Scenes.FindFirstActive<UI_Handler_Home>()!.Transform.Find("Main Menu/Settings")!);
        var panel = Scenes.FindFirstActive<MenuKeys>()!.Settings!;
        var entry = panel.Sliders[random.Next(panel.Sliders.Count)];
        var slider = (RectTransform)entry.Slider!.Transform;
        var handle = host.PixelOf((RectTransform)slider.Find("Handle")!);
        float pixels = EventSystem.CanvasToScreen(slider, slider.CanvasRect.Max)!.Value.X - EventSystem.CanvasToScreen(slider, slider.CanvasRect.Min)!.Value.X;
        var left = host.PixelOf(slider) - new Vector2(pixels / 2f, 0f);
        say("moment slider");
        host.Drag(handle, left + new Vector2(pixels * (float)random.NextDouble(), 0f), frames: 8);
        // A value let go at the setting's default may be left unstored: the file then holds it by having none.
        say($"slid {entry.Setting.Key} {host.Store.GetInt(entry.Setting.Key, entry.Setting.Default)} {entry.Setting.Default}");
        host.Click((RectTransform)panel.Transform.Find("Card/Buttons/Done")!);
    }

    // The host running this tool, so the game runs on the same runtime.
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
