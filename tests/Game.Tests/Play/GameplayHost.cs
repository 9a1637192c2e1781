using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Ads;
using DispatchDesk.Platform.Analytics;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>A fresh program running the real "Gameplay" scene headless, with the store seeded as a player's would be,
/// and the controls a player touches.</summary>
internal sealed class GameplayHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SilentAdNetwork Ads = new();
    public readonly SilentAnalytics Analytics = new();

    private GameplayHost(Action<HeadlessHost> seed, LevelContent? content = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        GameStart.Prepare(Host.Scenes, Ads, Analytics, content: content);
        seed(Host);
    }

    /// <summary>A first launch: nothing stored but what <paramref name="seed"/> writes, the scene started.</summary>
    public static GameplayHost FirstLaunch(Action<HeadlessHost>? seed = null)
    {
        var game = new GameplayHost(host => seed?.Invoke(host));
        game.Host.Start(GameScenes.Gameplay);
        game.Host.Step();
        return game;
    }

    /// <summary>The tutorial done, the rules read and the player seated at level <paramref name="levelId"/>, playing
    /// <paramref name="content"/> (else the content that ships), with its files in <paramref name="dataFolder"/> (else a
    /// folder of its own, removed with it).</summary>
    public static GameplayHost Seated(int levelId = 0, int day = 0, int levelNumber = 0, Action<HeadlessHost>? more = null,
        LevelContent? content = null, string? dataFolder = null)
    {
        var game = new GameplayHost(host =>
        {
            GameStart.SeedReturningPlayer(host.Store);
            host.Store.SetInt(StaticVariables.LevelID_Pref, levelId);
            host.Store.SetInt(StaticVariables.LevelNumber_Pref, levelNumber);
            host.Store.SetInt(StaticVariables.Day_Pref, day);
            more?.Invoke(host);
        }, content, dataFolder);
        game.Host.Start(GameScenes.Gameplay);
        return game;
    }

    /// <summary>Seated at the desk at <paramref name="levelNumber"/> of a career played from the start: its slot, and
    /// each squad's route variant as the wins before it left it, so the squad drives the route a player's does.</summary>
    public static GameplayHost AtCareerLevel(int levelNumber, Action<HeadlessHost>? more = null) =>
        Seated(levelId: levelNumber % LevelContent.RegularCalls, levelNumber: levelNumber, more: host =>
        {
            CareerVariants(host, levelNumber);
            more?.Invoke(host);
        });

    /// <summary>Stores each squad's route variant as a career's wins leave it before <paramref name="levelNumber"/>.</summary>
    public static void CareerVariants(HeadlessHost host, int levelNumber)
    {
        var services = LevelContent.Current.Services;
        var before = Enumerable.Range(0, levelNumber).Select(n => services[n % LevelContent.RegularCalls]).ToList();
        host.Store.SetInt(StaticVariables.AmbulanceID_Pref, before.Count(s => s == Level_Type.Medical) % StaticVariables.RouteVariants);
        host.Store.SetInt(StaticVariables.FireFighterID_Pref, before.Count(s => s == Level_Type.Fire) % StaticVariables.RouteVariants);
        host.Store.SetInt(StaticVariables.PoliceID_Pref, before.Count(s => s == Level_Type.Crime) % StaticVariables.RouteVariants);
    }

    /// <summary>A program started again on the data folder another left, as a player starts the game the next time:
    /// the store holds whatever was saved.</summary>
    public static GameplayHost Restarted(string dataFolder, LevelContent? content = null)
    {
        var game = new GameplayHost(_ => { }, content, dataFolder);
        game.Host.Start(GameScenes.Gameplay);
        return game;
    }

    public ReferenceManager Registry => ReferenceManager.instance!;
    public Level_Manager Levels => Registry._Level_Manager!;
    public ScreensHandler Calls => Registry._ScreensHandler!;
    public ScreenMover Seat => Registry._ScreenMover!;
    public UI_Handler Panels => Registry._UI_Handler!;
    public PathEraser Eraser => Registry._PathEraser!;
    public DialogueView Dialogue => Calls.Chat!.View!;
    public LogBook Log => Host.LogBook;

    public void Step(int frames = 1) => Host.Step(frames);

    public int Until(string what, Func<bool> condition, int maxFrames = 600) => Host.Until(what, condition, maxFrames);

    public void Click(Component control) => Host.Click((RectTransform)control.Transform);

    public void Click(SceneObject control) => Host.Click((RectTransform)control.Transform);

    /// <summary>Turns the seat left with the screen button and waits for the swivel to end.</summary>
    public void SwipeLeft()
    {
        Click(Seat.Swipe[0]);
        Until("the swivel ends", () => Seat.Swipe.All(b => b.GetComponent<Button>()!.Interactable) && MathF.Abs(Seat.Transform.EulerAngles.Y - (Seat.left + 60)) < 1f, 240);
    }

    /// <summary>Answers each reply point with the reply written at the given index, and waits for the call to end.</summary>
    public void Answer(params int[] replies)
    {
        foreach (int reply in replies) Reply(reply);
        UntilCalledBack("the call ends", () => !Dialogue.IsRunning, 1800);
    }

    /// <summary>The call card's CALL BACK control.</summary>
    public Button CallBackButton => Calls.Conversation!.Transform.Find("Call Back")!.SceneObject.GetComponent<Button>()!;

    /// <summary>Steps until <paramref name="condition"/> holds, calling back on the way each line that goes dead with
    /// CALL BACK offered, as a player who has the number does.</summary>
    public void UntilCalledBack(string what, Func<bool> condition, int maxFrames = 600)
    {
        bool Offered() => Dialogue.IsDropped && CallBackButton.SceneObject.ActiveInHierarchy;
        while (!condition())
        {
            Until(what, () => condition() || Offered(), maxFrames);
            if (Offered()) Click(CallBackButton);
        }
    }

    /// <summary>Waits for the call screen to ring and accepts the call, as a player clicks ACCEPT.</summary>
    public void AcceptTheCall()
    {
        Until("the incoming call shows", () => Calls.IncomingCall!.ActiveInHierarchy, 1200);
        Click(Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
    }

    /// <summary>Waits for the seat to turn to the map at the call's dispatch, picks <paramref name="squad"/> and clicks
    /// the incident marker.</summary>
    public void SendSquad(Level_Type squad)
    {
        Until("the seat turns to the map", () => Seat.ScreenNumber == 1 && MathF.Abs(Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 600);
        Click(Levels.icon_buttons[(int)squad]);
        Click(Levels.EmergencyIcon!);
    }

    /// <summary>Waits for the next reply buttons (calling back a dead line on the way) and clicks the one for the reply
    /// written <paramref name="reply"/>th in the file, wherever the shuffle put it.</summary>
    public void Reply(int reply)
    {
        UntilCalledBack("the reply buttons appear", () => Dialogue.ReplyButtons.Count > 0, 1800);
        var written = Dialogue.CurrentNode!.Choices[reply];
        int shown = Dialogue.ReplyChoices.ToList().IndexOf(written);
        Click(Dialogue.ReplyButtons[shown]);
    }

    /// <summary>The replies that win this call, found by walking its conversation.</summary>
    public int[] WinningReplies(bool bySending) => CallPaths.Winning(Dialogue.Conversation ?? Calls.Chat!.Conversation!, bySending);

    public void Dispose() => Host.Dispose();
}
