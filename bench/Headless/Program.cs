using System.Diagnostics;
using DispatchDesk.Bench;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;

// Headless speed of the gameplay scene: frames a second over a whole regular level and while a squad drives its
// route, first cold (the first run of the process, its code still being compiled) and then warm (the median of
// several timed stretches of at least a second each, after a warm-up), at the scene's own object count and with as
// many inert objects again; and the time of a scene load.
// Run with: dotnet run -c Release --project bench/Headless [--stretches N] [--no-audio] [--no-stamps]
const double StretchSeconds = 1.0;
int stretches = OptionValue("--stretches", 5);
using var host = new HeadlessHost();
GameStart.Prepare(host.Scenes, returningPlayer: true);
host.Store.SetInt(StaticVariables.LevelID_Pref, 0);
if (args.Contains("--no-audio")) host.PumpAudio = false;
bool noStamps = args.Contains("--no-stamps");
bool doubled = false;
int ballastObjects = 0, ballastComponents = 0;
// The stopwatch of the run in progress, held while the ballast is made: making it is the bench's work, not the game's.
Stopwatch? timing = null;
host.Scenes.Loaded += _ =>
{
    if (!doubled) return;
    bool running = timing?.IsRunning == true;
    timing?.Stop();
    AddBallast();
    if (running) timing!.Start();
};
host.Start(GameScenes.Gameplay);

var coldLevel = WholeLevel();
var coldDrive = Drive();
int stampsLaid = StampsLaid();

// Scene loads: the gameplay scene reloaded as every level does.
const int loads = 50;
var watch = Stopwatch.StartNew();
for (int i = 0; i < loads; i++)
{
    Scenes.Load(GameScenes.Gameplay);
    host.Step();
}
watch.Stop();
Console.WriteLine($"gameplay scene load + first frame: {watch.Elapsed.TotalMilliseconds / loads:0.00} ms (mean of {loads})");

var level = Warm(WholeLevel);
var drive = Warm(Drive);

Console.WriteLine($"whole level 01: {coldLevel.Frames} frames ({coldLevel.Frames / 60.0:0} s of play); route drive: {coldDrive.Frames} frames " +
                  $"({stampsLaid} stamps laid)");
Console.WriteLine($"2× objects: {ballastObjects} inert objects with {ballastComponents} components added to each gameplay scene");
Console.WriteLine($"warm: median of {stretches} stretches of ≥ {StretchSeconds:0.#} s at each object count, taking runs of the two " +
                  "in turns, after as many again to warm up; the change is the median of the stretches' ratios");
Console.WriteLine();
Console.WriteLine("| frames/s | cold | warm median | warm min–max | warm, 2× objects | change at 2× |");
Console.WriteLine("|---|---|---|---|---|---|");
Row("whole level 01", coldLevel.Rate, level);
Row("route drive", coldDrive.Rate, drive);

void Row(string name, double cold, Warmed warm) =>
    Console.WriteLine($"| {name} | {cold:0} | {Median(warm.Single):0} | {warm.Single.Min():0}–{warm.Single.Max():0} | " +
                      $"{Median(warm.Twice):0} | {(Median(warm.Ratios) - 1) * 100:+0.0;-0.0} % |");

// Whole levels at the fixed 60 frames a second: from the scene start through the countdown, the ring, the replies
// (pressed as soon as they show), the dispatch and the drive to the next level's scene.
Run WholeLevel()
{
    FirstLevel();
    var whole = timing = Stopwatch.StartNew();
    int frames = 0;
    void Tick()
    {
        host.Step();
        if (++frames > 200_000) throw new InvalidOperationException("the level did not end");
    }
    void Until(Func<bool> condition)
    {
        while (!condition()) Tick();
    }
    var registry = ReferenceManager.instance!;
    var panels = registry._UI_Handler!;
    MapDrive.Dispatch(Tick);
    Until(() => panels.CompletedPanel!.ActiveSelf);
    panels.CompletedPanel!.GetComponentsInChildren<Button>().Single().SimulateClick();
    Until(() => ReferenceManager.instance != registry);
    whole.Stop();
    return new Run(frames, whole.Elapsed.TotalSeconds);
}

// A drive: the level's squad dispatched straight away and stepped until it arrives; only the driving is timed.
Run Drive()
{
    FirstLevel();
    var levels = ReferenceManager.instance!._Level_Manager!;
    int t = levels.Level_Type_Index;
    levels.Level_Path_Updater();
    levels.WhichIconClicked(t);
    levels.Level_Path_Starter();
    var mover = levels.Level_Movers[t];
    int frames = 0;
    var timer = timing = Stopwatch.StartNew();
    while (mover.IsMoving && frames < 100_000)
    {
        if (noStamps) ReferenceManager.instance!._PathEraser!.MaskStarter = false;
        host.Step();
        frames++;
    }
    timer.Stop();
    return new Run(frames, timer.Elapsed.TotalSeconds);
}

// The first level of a first day, so every run plays the same: its success leads on to the next level, not to the
// day's end.
void FirstLevel()
{
    foreach (var key in new[] { StaticVariables.LevelID_Pref, StaticVariables.LevelNumber_Pref, StaticVariables.Day_Pref, StaticVariables.isDayComplete })
        host.Store.SetInt(key, 0);
    Scenes.Load(GameScenes.Gameplay);
    host.Step();
}

// Stretches of at least StretchSeconds of timed stepping at each object count, the runs of the two counts taken in
// turns so that both meet the machine alike (it is shared, and its speed wanders); the first ones only warm up. Each
// stretch gives a rate at each count and their ratio.
Warmed Warm(Func<Run> run)
{
    var single = new double[stretches];
    var twice = new double[stretches];
    var ratios = new double[stretches];
    for (int i = -stretches; i < stretches; i++)
    {
        var sums = new (long Frames, double Seconds)[2];
        for (int turn = 0; sums[0].Seconds < StretchSeconds || sums[1].Seconds < StretchSeconds; turn ^= 1)
        {
            doubled = turn == 1;
            var one = run();
            sums[turn].Frames += one.Frames;
            sums[turn].Seconds += one.Seconds;
        }
        doubled = false;
        if (i < 0) continue;
        single[i] = sums[0].Frames / sums[0].Seconds;
        twice[i] = sums[1].Frames / sums[1].Seconds;
        ratios[i] = twice[i] / single[i];
    }
    return new Warmed(single, twice, ratios);
}

// As many objects again as the scene has, and as many components, none with a handler: what the engine must not
// walk each frame.
void AddBallast()
{
    var objects = host.Engine.Objects.Where(o => !o.IsMarkedForDestroy).ToList();
    int components = objects.Sum(o => o.GetComponents<Component>().Count - 1);
    var root = new SceneObject("Ballast");
    for (int i = 0; i < objects.Count; i++)
    {
        var obj = i == 0 ? root : new SceneObject($"Ballast {i}");
        if (i > 0) obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        int share = components / objects.Count + (i < components % objects.Count ? 1 : 0);
        for (int k = 0; k < share; k++) obj.AddComponent<Ballast>();
    }
    ballastObjects = objects.Count;
    ballastComponents = components;
}

int StampsLaid() => ReferenceManager.instance?._PathEraser?.MaskParent is { } parent ? parent.Transform.ChildCount : 0;

static double Median(double[] values)
{
    var sorted = values.Order().ToArray();
    int mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

int OptionValue(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int value) && value > 0 ? value : fallback;
}

internal readonly record struct Run(int Frames, double Seconds)
{
    public double Rate => Frames / Seconds;
}

internal sealed record Warmed(double[] Single, double[] Twice, double[] Ratios);

internal sealed class Ballast : Component
{
}
