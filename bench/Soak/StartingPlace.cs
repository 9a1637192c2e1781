using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Soak;

/// <summary>Where a stretch of random input starts: the store a program starts on and the scene it opens, and for some
/// the few steps a player takes to get there (the pause pressed, the day's last call won, the walk to the door).</summary>
internal sealed record StartingPlace(string Name, Action<HeadlessHost, Random> Enter)
{
    public static IReadOnlyList<StartingPlace> All { get; } =
    [
        new("menu", (host, random) =>
        {
            if (random.Next(2) == 0) Returning(host.Store, random);
            host.Start(GameScenes.Home);
        }),
        new("rules", (host, _) => host.Start(GameScenes.Gameplay)),
        new("tutorial", (host, _) =>
        {
            host.Store.SetInt(StaticVariables.RulesDone, 1);
            host.Start(GameScenes.Gameplay);
        }),
        new("seated", (host, random) =>
        {
            Returning(host.Store, random);
            host.Start(GameScenes.Gameplay);
        }),
        new("on foot", (host, random) =>
        {
            Returning(host.Store, random);
            host.Store.SetInts([(StaticVariables.DayCompleted_Pref, 1), (StaticVariables.isSitting, 0)]);
            host.Start(GameScenes.Gameplay);
        }),
        new("paused", (host, random) =>
        {
            Returning(host.Store, random);
            host.Start(GameScenes.Gameplay);
            var panels = ReferenceManager.instance!._UI_Handler!;
            host.Until("the pause button shows", () => panels.PauseButton!.SceneObject.ActiveInHierarchy, 600);
            host.Click((RectTransform)panels.PauseButton!.Transform);
        }),
        new("day over", (host, random) => DayOver(host, random)),
        new("day report", (host, random) =>
        {
            DayOver(host, random);
            new CareerPlayer(host).StandAndWalkToTheDoor(ReferenceManager.instance!);
        }),
    ];

    // A returning player somewhere in a career: any level of any pass, on any day.
    private static void Returning(SettingsStore store, Random random)
    {
        GameStart.SeedReturningPlayer(store);
        store.SetInts([(StaticVariables.LevelID_Pref, random.Next(StaticVariables.LevelCount)), (StaticVariables.LevelNumber_Pref, random.Next(60)),
            (StaticVariables.Day_Pref, random.Next(120))]);
    }

    // The day's last call won, seated, with the stand button offered.
    private static void DayOver(HeadlessHost host, Random random)
    {
        Returning(host.Store, random);
        host.Store.SetInt(StaticVariables.isDayComplete, 1);
        host.Start(GameScenes.Gameplay);
        ReferenceManager.instance!._UI_Handler!.Task_Result(true);
        host.Step();
    }
}
