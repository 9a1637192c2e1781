using System.Diagnostics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using DispatchDesk.Bench;
using DispatchDesk.Platform.Hosting;

// Headless speed of the gameplay scene: frames a second over a whole regular level and while a squad drives its
// route, and the time of a scene load.
// Run with: dotnet run -c Release --project bench/Headless
using var host = new HeadlessHost();
GameStart.Prepare(host.Scenes, returningPlayer: true);
host.Store.SetInt(StaticVariables.LevelID_Pref, 0);
host.Start(GameScenes.Gameplay);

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

if (args.Contains("--no-audio")) host.PumpAudio = false;
bool noStamps = args.Contains("--no-stamps");
// Drives: the level's squad dispatched straight away and stepped until it arrives; the first ones warm the code up.
for (int run = 1; run <= 4; run++)
{
    Scenes.Load(GameScenes.Gameplay);
    host.Step();
    var levels = ReferenceManager.instance!._Level_Manager!;
    int t = levels.Level_Type_Index;
    levels.Level_Path_Updater();
    levels.WhichIconClicked(t);
    levels.Level_Path_Starter();
    var mover = levels.Level_Movers[t];
    int frames = 0;
    var drive = Stopwatch.StartNew();
    while (mover.IsMoving && frames < 100_000)
    {
        if (noStamps) ReferenceManager.instance!._PathEraser!.MaskStarter = false;
        host.Step();
        frames++;
    }
    drive.Stop();
    if (run == 4)
        Console.WriteLine($"route drive: {frames} frames in {drive.Elapsed.TotalMilliseconds:0} ms = {frames / drive.Elapsed.TotalSeconds:0} frames/s " +
                          $"({ReferenceManager.instance!._PathEraser!.MaskParent!.Transform.ChildCount} stamps laid)");
}

// Whole levels at the fixed 60 frames a second: from the scene start through the countdown, the ring, the replies
// (pressed as soon as they show), the dispatch and the drive to the next level's scene. The first warms the code up.
for (int run = 1; run <= 3; run++)
{
    // The first level of a first day: its success leads on to the next level, not to the day's end.
    foreach (var key in new[] { StaticVariables.LevelID_Pref, StaticVariables.LevelNumber_Pref, StaticVariables.Day_Pref, StaticVariables.isDayComplete }) host.Store.SetInt(key, 0);
    Scenes.Load(GameScenes.Gameplay);
    host.Step();
    var whole = Stopwatch.StartNew();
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
    if (run == 3)
        Console.WriteLine($"whole level 01: {frames} frames ({frames / 60.0:0} s of play) in {whole.Elapsed.TotalMilliseconds:0} ms = " +
                          $"{frames / whole.Elapsed.TotalSeconds:0} frames/s");
}
