using System.Diagnostics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using DispatchDesk.Bench;
using DispatchDesk.Platform.Hosting;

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

var (level, levelDoubled) = Warm(WholeLevel);
var (drive, driveDoubled) = Warm(Drive);

Console.WriteLine($"whole level 01: {coldLevel.Frames} frames ({coldLevel.Frames / 60.0:0} s of play); route drive: {coldDrive.Frames} frames " +
                  $"({stampsLaid} stamps laid)");
Console.WriteLine($"2× objects: {ballastObjects} inert objects with {ballastComponents} components added to each gameplay scene");
Console.WriteLine($"warm: median of {stretches} stretches of ≥ {StretchSeconds:0.#} s each, after as many again to warm up, " +
                  "the two object counts in turns");
Console.WriteLine();
Console.WriteLine("| frames/s | cold | warm median | warm min–max | warm, 2× objects | change at 2× |");
Console.WriteLine("|---|---|---|---|---|---|");
Row("whole level 01", coldLevel.Rate, level, levelDoubled);
Row("route drive", coldDrive.Rate, drive, driveDoubled);

void Row(string name, double cold, double[] warm, double[] twice)
{
    double median = Median(warm), medianTwice = Median(twice);
    Console.WriteLine($"| {name} | {cold:0} | {median:0} | {warm.Min():0}–{warm.Max():0} | {medianTwice:0} | {(medianTwice / median - 1) * 100:+0.0;-0.0} % |");
}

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

// Stretches of back-to-back runs, each at least StretchSeconds of timed stepping, at the scene's own object count and
// at twice it in turns (each going first every other time), so that both see the machine alike; the first ones only
// warm up.
(double[] Single, double[] Twice) Warm(Func<Run> run)
{
    var single = new double[stretches];
    var twice = new double[stretches];
    for (int i = -stretches; i < stretches; i++)
    {
        for (int turn = 0; turn < 2; turn++)
        {
            doubled = (turn == 0) == (i % 2 == 0);
            double rate = Stretch(run);
            if (i >= 0) (doubled ? twice : single)[i] = rate;
        }
    }
    doubled = false;
    return (single, twice);
}

double Stretch(Func<Run> run)
{
    long frames = 0;
    double seconds = 0;
    while (seconds < StretchSeconds)
    {
        var one = run();
        frames += one.Frames;
        seconds += one.Seconds;
    }
    return frames / seconds;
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

internal sealed class Ballast : Component
{
}
