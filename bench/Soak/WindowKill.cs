using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Soak.SavedProgress;

namespace DispatchDesk.Soak;

/// <summary>Kills the real desktop program (dispatch-desk, built beside this tool) with SIGKILL at random moments of
/// play, over and over on one data folder, in a window on an X server of its own (Xvfb). Each round starts the program
/// as a player does and plays it through the X server with xdotool's keys and mouse alone: Enter on PLAY, Enter on
/// ACCEPT, the digit of the reply that wins, the squad's digit and Enter on the map, Enter on CONTINUE, Enter to stand,
/// W held to the door, Enter on NEXT DAY, Q or E and W back to the desk and Enter to sit, or a slider of the settings
/// card dragged with the mouse. It follows the program by its verbose log (what the keys reach, the replies shown
/// and their order, the call's grade, where a start put the player). The kill lands a random while after the moment
/// drawn for the round: a level's end (its grade), Continue, the day-complete screen, the stand and the walk out, the
/// shift report, NEXT DAY, the sit, a slider's let-go. Before each start the file must parse whole and hold the
/// progress last seen saved or the one level after it (the day counted once); the start must read it with no warning
/// and put the player where it says: on foot at the door after a day's close not yet walked into, else at the desk.</summary>
public sealed partial class WindowKill : ISoakPart
{
    public const int FullCount = 16;

    // How long after its moment a kill may land, in ms: each spans the save the moment makes and the frames after.
    private static readonly Dictionary<string, int> LatestKillMs = new(StringComparer.Ordinal)
    {
        ["drive"] = 10_000,
        ["continue"] = 100,
        ["day complete"] = 2_000,
        ["stand"] = 4_000,
        ["report"] = 300,
        ["next day"] = 100,
        ["sit"] = 100,
        ["slider"] = 60,
    };

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private const int Width = 1280, Height = 720;

    public string Name => "kill";

    public SoakOutcome Run(SoakRun run)
    {
        var outcome = new SoakOutcome();
        string game = Path.Combine(AppContext.BaseDirectory, "dispatch-desk.dll");
        string? xdotool = OnPath("xdotool"), xvfb = OnPath("Xvfb");
        if (!File.Exists(game)) outcome.Fail($"{game} is missing; the soak tool's build should copy the desktop program");
        else if (xdotool is null) outcome.Fail("needs xdotool (apt package xdotool) to play the window");
        else if (xvfb is null && Environment.GetEnvironmentVariable("DISPLAY") is null) outcome.Fail("needs Xvfb (apt package xvfb) or a DISPLAY");
        if (!outcome.Passed) return outcome;

        var layout = Layout.Measure();
        string folder = Directory.CreateTempSubdirectory("soak-window-kill-").FullName;
        var random = new Random(run.Seed);
        string[] moments = [.. LatestKillMs.Keys];
        var byMoment = moments.ToDictionary(m => m, _ => 0, StringComparer.Ordinal);
        int count = run.Count(FullCount), moved = 0, closed = 0;
        using var server = XServer.Start(xvfb);
        Progress? last = null;
        string after = "the first start";
        try
        {
            for (int n = 0; n < count; n++)
            {
                outcome.Cases++;
                // Every moment once in each run of as many rounds, in an order drawn from the seed.
                if (n % moments.Length == 0) random.Shuffle(moments);
                string moment = moments[n % moments.Length];
                double delayMs = random.NextDouble() * LatestKillMs[moment];
                string what = $"seed {run.Seed} kill {n} ({delayMs:0} ms after {moment})";

                if (Landed(folder, last, ref moved, ref closed) is { } wrong)
                {
                    outcome.Fail($"{after}: {wrong}");
                    break;
                }
                var round = new Round(game, xdotool!, server.Display, folder, layout, new Random(run.Seed * 1_000 + n), firstStart: n == 0);
                string? failure = round.Play(moment, delayMs);
                if (failure is not null)
                {
                    outcome.Fail($"{what}: {failure}\n  the program's last lines:\n    {string.Join("\n    ", round.Tail(12))}");
                    break;
                }
                byMoment[moment]++;
                last = round.LastSaved;
                after = $"after {what}";
                run.Progress.WriteLine($"kill: {n + 1} of {count} ({moment})");
            }
            if (outcome.Passed && Landed(folder, last, ref moved, ref closed) is { } lastWrong) outcome.Fail($"{after}: {lastWrong}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        outcome.Details = $"{moved} found the save one level on ({closed} of them a day's close); kills by moment: " +
                          string.Join(", ", byMoment.Select(p => $"{p.Key} {p.Value}"));
        return outcome;
    }

    // What is wrong with the folder as the last kill left it, against the progress last seen saved.
    private static string? Landed(string folder, Progress? last, ref int moved, ref int closed)
    {
        if (Whole(folder) is { } broken) return broken;
        bool there = File.Exists(Path.Combine(folder, SettingsStore.FileName));
        if (last is not null && !there) return "the settings file is gone";
        if (!there || last is not { } before) return null;
        var now = Progress.Read(new FileValues(folder));
        if (before.WrongNext(now) is { } wrong) return $"the save {wrong}";
        if (now != before)
        {
            moved++;
            if (now.Day != before.Day) closed++;
        }
        return null;
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Where the window's controls and the office's places are, from the same scenes built headless at the
    /// window's size: the settings card's sliders, and the turn from the door to the desk.</summary>
    private sealed record Layout(IReadOnlyList<(Vector2 Handle, float Left, float Right)> Sliders, float DoorToDeskTurn, Vector2 Door)
    {
        public static Layout Measure()
        {
            string scratch = Directory.CreateTempSubdirectory("soak-window-layout-").FullName;
            try
            {
                using var host = new HeadlessHost(scratch);
                Screen.Width = Width;
                Screen.Height = Height;
                GameStart.Prepare(host.Scenes, returningPlayer: true);
                host.Start(GameScenes.Home);
                host.Step();
                host.Click((RectTransform)Scenes.FindFirstActive<UI_Handler_Home>()!.Transform.Find("Main Menu/Settings")!);
                host.Step();
                var panel = Scenes.FindFirstActive<MenuKeys>()!.Settings!;
                var sliders = panel.Sliders.Select(entry =>
                {
                    var slider = (RectTransform)entry.Slider!.Transform;
                    var min = EventSystem.CanvasToScreen(slider, slider.CanvasRect.Min)!.Value;
                    var max = EventSystem.CanvasToScreen(slider, slider.CanvasRect.Max)!.Value;
                    return (TopDown(host.PixelOf((RectTransform)slider.Find("Handle")!)), min.X, max.X);
                }).ToList();

                host.Start(GameScenes.Gameplay);
                host.Step();
                var registry = ReferenceManager.instance!;
                var exit = registry._ScreenMover!.SavedLocationExit!;
                var to = registry._PositionCheck!.Transform.Position - exit.Position;
                float turn = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI - exit.EulerAngles.Y;
                turn = ((turn % 360f) + 540f) % 360f - 180f;
                return new Layout(sliders, turn, new Vector2(exit.Position.X, exit.Position.Z));
            }
            finally
            {
                Directory.Delete(scratch, recursive: true);
            }
        }

        private static Vector2 TopDown(Vector2 pixel) => new(pixel.X, Height - pixel.Y);
    }

    /// <summary>An X server for the rounds' windows: Xvfb on a display it picks itself, or the DISPLAY there is.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process? _process;

        private XServer(Process? process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static XServer Start(string? xvfb)
        {
            if (xvfb is null) return new XServer(null, Environment.GetEnvironmentVariable("DISPLAY")!);
            var start = new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            process.BeginErrorReadLine();
            var number = process.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
            {
                process.Kill();
                throw new InvalidOperationException("Xvfb did not say which display it took");
            }
            return new XServer(process, ":" + number.Result.Trim());
        }

        public void Dispose()
        {
            if (_process is null) return;
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    /// <summary>One start of the program, played by the keys and the mouse until the round's moment and killed a while
    /// after it.</summary>
    private sealed partial class Round(string game, string xdotool, string display, string folder, Layout layout, Random random, bool firstStart)
    {
        private readonly BlockingCollection<string> _lines = new();
        private readonly List<string> _heard = new();
        private Process? _process;
        private string _window = "";
        private string? _mustKill;
        private double _delayMs;
        private Thread? _killer;

        /// <summary>The progress last seen in the file while the program played on past its save.</summary>
        public Progress? LastSaved { get; private set; }

        public IEnumerable<string> Tail(int lines)
        {
            lock (_heard) return _heard.Where(l => !l.StartsWith("INFO:", StringComparison.Ordinal)).TakeLast(lines).ToList();
        }

        /// <summary>Plays until the moment and kills the program after it; the failure, or null.</summary>
        public string? Play(string moment, double delayMs)
        {
            _mustKill = moment;
            _delayMs = delayMs;
            var before = ReadFile();
            LastSaved = before?.Progress;
            bool atTheDoor = before?.AtTheDoor ?? false;
            try
            {
                Launch();
                if (StartFromTheMenu() is { } menuWrong) return menuWrong;
                string shift = Line("the office opens", l => l.Contains("The shift starts", StringComparison.Ordinal));
                if (Misplaced(shift, atTheDoor) is { } wrong) return $"the start {wrong}";
                if (Warned() is { } warned) return $"the start opened the file with: {warned}";
                // The first start of all writes the file it is then checked against.
                LastSaved ??= ReadFile()?.Progress;
                if (shift.Contains("on foot", StringComparison.Ordinal)) BackToTheDesk();
                while (true) PlayLevel();
            }
            catch (Killed)
            {
                return null;
            }
            catch (Exception e) when (e is not Stuck)
            {
                if (_killer is not null)
                {
                    _killer.Join();
                    return null;
                }
                return $"the round's own play broke: {e}";
            }
            catch (Stuck stuck)
            {
                // A kill left to land by itself ends whatever the play was waiting for.
                if (_killer is not null)
                {
                    _killer.Join();
                    return null;
                }
                return stuck.Message;
            }
            finally
            {
                if (_process is { HasExited: false }) _process.Kill();
                _process?.WaitForExit();
                _process?.Dispose();
            }
        }

        private void Launch()
        {
            var start = new ProcessStartInfo(DotnetHost(), [game, "--data-dir", folder, "--verbose", "--size", $"{Width}x{Height}"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (firstStart) start.ArgumentList.Add("--seated");
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) => Heard(e.Data);
            _process.ErrorDataReceived += (_, e) => Heard(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                var (code, found) = Xdo(false, "search", "--onlyvisible", "--name", "^Dispatch Desk$");
                string? id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (code == 0 && id is not null)
                {
                    _window = id.Trim();
                    break;
                }
                if (_process.HasExited) throw new Stuck($"the program ended with code {_process.ExitCode} before its window showed");
                if (deadline.Elapsed > TimeSpan.FromSeconds(30)) throw new Stuck("no window showed within 30 s");
                Thread.Sleep(100);
            }
            Xdo(true, "windowfocus", "--sync", _window);
            Xdo(true, "mousemove", "--window", _window, "2", "2");
        }

        private void Heard(string? line)
        {
            if (line is null)
            {
                _lines.CompleteAdding();
                return;
            }
            lock (_heard) _heard.Add(line);
            if (!_lines.IsAddingCompleted) _lines.Add(line);
        }

        private string? StartFromTheMenu()
        {
            // The focus is looked for once a key is used: a step on and back shows it on PLAY.
            Tap("Tab");
            Tap("shift+Tab");
            string menu = Latest(Line("the menu takes the keys", l => l.Contains("Keys reach 'Main Menu'", StringComparison.Ordinal)));
            if (_mustKill == "slider") DragASlider(menu);
            FocusAndPress("Main Menu", "Play", _mustKill == "slider" ? null : menu);
            return null;
        }

        // Opens the settings card by the keys, drags one of its sliders by the mouse and lets go: the moment.
        private void DragASlider(string menu)
        {
            FocusAndPress("Main Menu", "Settings", menu);
            Line("the settings card takes the keys", l => l.Contains("Keys reach", StringComparison.Ordinal) && !l.Contains("'Main Menu'", StringComparison.Ordinal));
            var (handle, left, right) = layout.Sliders[random.Next(layout.Sliders.Count)];
            var to = new Vector2(left + (right - left) * (float)random.NextDouble(), handle.Y);
            var moves = new List<string> { "mousemove", "--window", _window, X(handle.X), X(handle.Y), "sleep", "0.08", "mousedown", "1" };
            for (int i = 1; i <= 8; i++)
            {
                var p = Vector2.Lerp(handle, to, i / 8f);
                moves.AddRange(["sleep", "0.04", "mousemove", "--window", _window, X(p.X), X(p.Y)]);
            }
            moves.AddRange(["sleep", "0.08", "mouseup", "1"]);
            Xdo(true, [.. moves]);
            At("slider");
        }

        private void BackToTheDesk()
        {
            // Facing into the room from the door: turn to the desk, then walk and press Enter until the seat is taken.
            float turn = layout.DoorToDeskTurn;
            Hold(turn > 0 ? "e" : "q", MathF.Abs(turn) / 90f);
            Xdo(true, "keydown", "w");
            try
            {
                var deadline = Stopwatch.StartNew();
                while (!Said("Sitting"))
                {
                    if (deadline.Elapsed > TimeSpan.FromSeconds(30)) throw new Stuck("the walk from the door never reached the seat in 30 s");
                    Tap("Return");
                    Thread.Sleep(150);
                }
            }
            finally
            {
                Xdo(false, "keyup", "w");
            }
            At("sit");
            Line("the player sits", l => l.Contains("Sitting", StringComparison.Ordinal));
        }

        // Whether a line not yet waited for says the text; the lines stay to be waited for.
        private bool Said(string text)
        {
            while (_lines.TryTake(out string? line)) _seen.Enqueue(line);
            return _seen.Any(l => l.Contains(text, StringComparison.Ordinal));
        }

        private readonly Queue<string> _seen = new();

        private void PlayLevel()
        {
            string accept = Line("the call comes in", l => l.Contains("Keys reach 'Screen On'", StringComparison.Ordinal) && l.Contains("Accept Call", StringComparison.Ordinal));
            FocusAndPress("Screen On", "Accept Call", accept);
            var content = LevelContent.Current;
            ConversationDefinition? call = null;
            int[] path = [];
            int step = 0;
            string lastNode = "";
            bool bySending = false, calledBack = false;
            // Each decision is answered by the digit at which the winning reply is shown; a dead line is rung back.
            while (true)
            {
                string line = Line("the replies or the call's end", l => l.Contains("Replies at '", StringComparison.Ordinal)
                    || l.Contains("reached its end at", StringComparison.Ordinal) || l.Contains("Level Failed", StringComparison.Ordinal)
                    || (l.Contains("Keys reach 'Screen On'", StringComparison.Ordinal) && l.Contains("Call Back", StringComparison.Ordinal)));
                if (line.Contains("Level Failed", StringComparison.Ordinal)) throw new Stuck("the call was lost with its winning replies");
                if (line.Contains("reached its end at", StringComparison.Ordinal)) break;
                if (line.Contains("Call Back", StringComparison.Ordinal) && !line.Contains("Reply", StringComparison.Ordinal))
                {
                    FocusAndPress("Screen On", "Call Back", line);
                    calledBack = true;
                    continue;
                }
                var replies = RepliesLine().Match(line);
                if (!replies.Success) continue;
                string node = replies.Groups[1].Value;
                if (call is null)
                {
                    // A slot's later calls come round on later passes of the day table.
                    string id = replies.Groups[2].Value;
                    call = content.Slots.SelectMany(slot => slot).Concat(content.Calls).FirstOrDefault(c => c.Id == id)
                           ?? throw new Stuck($"the program plays a call '{id}' the content does not have");
                    bySending = CallPaths.Find(call, (send, result) => send && result) is not null;
                    path = CallPaths.Winning(call, bySending);
                }
                // A line rung back asks its question again; a question that leads back to its decision does not.
                int written = calledBack && node == lastNode && step > 0 ? path[step - 1] : path[step++];
                lastNode = node;
                calledBack = false;
                int[] shown = [.. replies.Groups[3].Value.Split(", ").Select(v => int.Parse(v, CultureInfo.InvariantCulture))];
                int at = Array.IndexOf(shown, written);
                if (at < 0) throw new Stuck($"the winning reply {written} at '{node}' is not among those shown ({string.Join(", ", shown)})");
                Tap((at + 1).ToString(CultureInfo.InvariantCulture));
            }
            if (!bySending)
            {
                Line("the call is judged", l => l.Contains("Call graded", StringComparison.Ordinal));
                Graded();
                return;
            }
            // The seat turns to the map by itself once the call is over: the squad's key, then Enter to the marker,
            // which grades the call as the squad sets off.
            var progress = ReadFile()?.Progress ?? throw new Stuck("the settings file went missing mid-level");
            string squad = (1 + (int)content.Services[progress.LevelId]).ToString(CultureInfo.InvariantCulture);
            var sending = Stopwatch.StartNew();
            while (!Said("Call graded"))
            {
                if (sending.Elapsed > TimeSpan.FromSeconds(30)) throw new Stuck("the squad could not be sent in 30 s");
                Tap(squad);
                Thread.Sleep(100);
                Tap("Return");
                Thread.Sleep(300);
            }
            Graded();
        }

        // The call is graded: the day closes with it, or its result card takes the keys.
        private void Graded()
        {
            // The squad drives, or a call that needs none is closed: the level's end comes with the arrival or at once.
            At("drive");
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                if (ReadFile() is { AtTheDoor: true } closedDay)
                {
                    LastSaved = closedDay.Progress;
                    DayEnd();
                    return;
                }
                while (Next(TimeSpan.FromMilliseconds(50)) is { } line)
                {
                    if (!line.Contains("Keys reach", StringComparison.Ordinal) || !line.Contains("Continue", StringComparison.Ordinal)) continue;
                    FocusOn(line, "Continue");
                    Tap("Return");
                    At("continue");
                    Line("the next level starts", l => l.Contains("The shift starts", StringComparison.Ordinal));
                    LastSaved = ReadFile()?.Progress;
                    return;
                }
                if (deadline.Elapsed > Patience) throw new Stuck($"neither the result card nor the day's close came in {Patience.TotalSeconds:0} s after the grade");
            }
        }

        private void DayEnd()
        {
            At("day complete");
            Thread.Sleep(1_500);
            var standing = Stopwatch.StartNew();
            Tap("Return");
            At("stand");
            // The glide out of the chair ends in the stand; an Enter the game was not yet ready for is pressed again.
            while (!Said("Standing"))
            {
                if (standing.Elapsed > TimeSpan.FromSeconds(40)) throw new Stuck("Enter at the dark screens never stood the player up in 40 s");
                Thread.Sleep(200);
                if (standing.Elapsed.TotalSeconds % 5 < 0.25 && !Said("Standing")) Tap("Return");
            }
            Xdo(true, "keydown", "w");
            string report;
            try
            {
                report = Line("the shift report", l => l.Contains("Keys reach", StringComparison.Ordinal) && l.Contains("Continue", StringComparison.Ordinal));
            }
            finally
            {
                Xdo(false, "keyup", "w");
            }
            At("report");
            FocusOn(report, "Continue");
            Tap("Return");
            At("next day");
            string shift = Line("the next day's office", l => l.Contains("The shift starts", StringComparison.Ordinal));
            LastSaved = ReadFile()?.Progress;
            if (Misplaced(shift, atTheDoor: true) is { } wrong) throw new Stuck($"the next day {wrong}");
            BackToTheDesk();
        }

        // The round's moment has come: the kill lands a while after it, and the round ends there. A long while is
        // left to run on its own, so the kill lands wherever the play has got to by then.
        private void At(string moment)
        {
            if (moment != _mustKill) return;
            var process = _process!;
            if (_delayMs > 500)
            {
                _killer = new Thread(() =>
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(_delayMs));
                    process.Kill();
                })
                { IsBackground = true };
                _killer.Start();
                return;
            }
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalMilliseconds < _delayMs) Thread.SpinWait(100);
            process.Kill();
            process.WaitForExit();
            throw new Killed();
        }

        private string? Misplaced(string shift, bool atTheDoor)
        {
            var foot = FootLine().Match(shift);
            if (foot.Success != atTheDoor) return $"put the player {(foot.Success ? "on foot" : "at the desk")}, though the save has them {(atTheDoor ? "at the door" : "at the desk")}";
            if (!foot.Success) return null;
            var at = new Vector2(float.Parse(foot.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(foot.Groups[2].Value, CultureInfo.InvariantCulture));
            return Vector2.Distance(at, layout.Door) > 0.02f ? $"put the player on foot at {at}, away from the door at {layout.Door}" : null;
        }

        // A warning or an error the program printed, other than the missing sound device.
        private string? Warned()
        {
            lock (_heard)
                return _heard.FirstOrDefault(l => (l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal))
                                                  && !l.Contains("Sound is off", StringComparison.Ordinal));
        }

        private void FocusAndPress(string scope, string control, string? told = null)
        {
            told ??= Line($"'{scope}' takes the keys", l => l.Contains($"Keys reach '{scope}'", StringComparison.Ordinal));
            FocusOn(told, control);
            Tap("Return");
        }

        // Tabs from the focus the line names to the control, each step told by a line of its own.
        private void FocusOn(string told, string control)
        {
            for (int tries = 0; tries < 12; tries++)
            {
                var names = told[(told.IndexOf("': ", StringComparison.Ordinal) + 3)..].Split(", ");
                if (names.Contains($"[{control}]")) return;
                if (!names.Contains(control)) throw new Stuck($"{control} is not among what the keys reach: {told}");
                Tap("Tab");
                told = Line($"the focus moves toward {control}", l => l.Contains("Keys reach", StringComparison.Ordinal));
            }
            throw new Stuck($"Tab never brought the focus to {control}");
        }

        private string Line(string what, Func<string, bool> wanted)
        {
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                var left = Patience - deadline.Elapsed;
                if (left <= TimeSpan.Zero) throw new Stuck($"{what} never came in {Patience.TotalSeconds:0} s");
                if (Next(left) is not { } line)
                {
                    if (_lines.IsCompleted) throw new Stuck($"the program ended (code {ExitCode()}) waiting for {what}");
                    continue;
                }
                if (wanted(line)) return line;
            }
        }

        // The next line the program printed, those looked at by Said first; null when none came in the time.
        private string? Next(TimeSpan wait)
        {
            if (!_seen.TryDequeue(out string? line) && !_lines.TryTake(out line, wait)) return null;
            if (line.StartsWith("error:", StringComparison.Ordinal)) throw new Stuck($"the program said: {line}");
            // The public-safety message that may follow a call or cover the shift report is closed as a player
            // closes it, once its Close is offered.
            if (!_closing && line.Contains("Keys reach 'Ad Overlay'", StringComparison.Ordinal) && line.Contains("Close", StringComparison.Ordinal))
            {
                _closing = true;
                try
                {
                    FocusOn(line, "Close");
                    Tap("Return");
                }
                finally
                {
                    _closing = false;
                }
            }
            return line;
        }

        private bool _closing;

        // The latest of what the keys reach, once the lines of a few quick steps of the focus have come.
        private string Latest(string told)
        {
            while (Next(TimeSpan.FromMilliseconds(300)) is { } line)
                if (line.Contains("Keys reach", StringComparison.Ordinal)) told = line;
            return told;
        }

        private string ExitCode()
        {
            _process!.WaitForExit(5_000);
            return _process.HasExited ? _process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none yet";
        }

        private (Progress Progress, bool AtTheDoor)? ReadFile()
        {
            if (!File.Exists(Path.Combine(folder, SettingsStore.FileName))) return null;
            var file = new FileValues(folder);
            return (Progress.Read(file), file.Get(StaticVariables.DayCompleted_Pref) == 1);
        }

        // Held over a few frames: the program reads the keys once a frame.
        private void Tap(string key) => Hold(key, 0.06f);

        private void Hold(string key, float seconds) =>
            Xdo(true, "keydown", key, "sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture), "keyup", key);

        private (int Code, string Output) Xdo(bool mustWork, params string[] args)
        {
            var start = new ProcessStartInfo(xdotool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = display;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                throw new Stuck($"xdotool {string.Join(' ', args)} hung");
            }
            process.WaitForExit();
            if (mustWork && process.ExitCode != 0) throw new Stuck($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result.Trim()}");
            return (process.ExitCode, output.Result + errors.Result);
        }

        private static string X(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

        [GeneratedRegex(@"Replies at '([^']*)' of '([^']*)': ([0-9, ]+)$")]
        private static partial Regex RepliesLine();

        [GeneratedRegex(@"The shift starts on foot at \((-?[0-9.]+), (-?[0-9.]+)\)")]
        private static partial Regex FootLine();
    }

    private sealed class Killed : Exception;

    private sealed class Stuck(string message) : Exception(message);

    // The host running this tool, so the program runs on the same runtime.
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
