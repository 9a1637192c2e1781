using System.Diagnostics;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Services;

// Headless speed of the gameplay scene: frames a second while a squad drives its route, and the time of a scene load.
// Run with: dotnet run -c Release --project bench/Headless
using var host = new HeadlessHost();
GameStatics.ResetForNewProgram();
AdServices.Bind(new SilentAdNetwork(), new SilentAnalytics(), new SilentNetworkStatus(), new RecordingAddressOpener(), AdSettings.Default);
foreach (var (key, value) in new[] { ("Tutorial_Pref", 1), ("RulesDone", 1), ("isSitting", 1), ("LevelID_Pref", 0) }) host.Store.SetInt(key, value);
GameScenes.RegisterAll(host.Scenes);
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
