using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Soak;

/// <summary>How one level of a career went: whether it closed the day, the stars its call was graded, and the stars of
/// the whole day when it closed one.</summary>
public readonly record struct PlayedLevel(bool DayEnded, int Stars, int DayStars);

/// <summary>Thrown out of a wait when the player quits the game at <see cref="CareerPlayer.QuitAtFrame"/>.</summary>
internal sealed class PlayerQuit(long frame) : Exception($"the player quit at frame {frame}");

/// <summary>A returning player at the real scenes, pressing what a player presses: takes each call, picks the replies
/// that win it, sends the squad it needs by its icon and the incident marker (or closes a call that needs none),
/// continues, and at a day's end stands, walks out of the door, starts the next day and walks back to the desk. Every
/// wait is bounded and throws <see cref="TimeoutException"/> naming what it waited for; a wait that reaches
/// <see cref="QuitAtFrame"/> first throws <see cref="PlayerQuit"/>, as closing the window there would end the game.
/// One per program run: a restart makes another, carrying the day's stars on.</summary>
internal sealed class CareerPlayer(HeadlessHost host, int dayStars = 0)
{
    // Generous for each wait: a call rings after its countdown, and its lines are typed out at reading speed.
    private const int Patience = 60 * 180;
    private int _dayStars = dayStars;

    /// <summary>The frame at which the player quits, in the middle of whatever it is waiting for.</summary>
    public long QuitAtFrame { get; set; } = long.MaxValue;

    /// <summary>The level being played as it stands when its win is about to be saved or has been; null before.</summary>
    public PlayedLevel? Saved { get; private set; }

    /// <summary>The stars won so far on the day being played, whose calls are saved.</summary>
    public int DayStars => _dayStars;

    private static ReferenceManager Registry => ReferenceManager.instance ?? throw new InvalidOperationException("'Gameplay' has no registry");

    public void StartFromTheMenu()
    {
        host.Start(GameScenes.Home);
        var home = Scenes.FindFirstActive<UI_Handler_Home>() ?? throw new InvalidOperationException("the menu has no handler");
        var menu = home.UI_Panels.Single(p => p.Menu_Type == UI_MainMenu_Enum.MainMenu).Menu_Obj!;
        Click(menu.Transform.Find("Play")!.SceneObject);
        Until("the office opens", () => Scenes.ActiveSceneName == GameScenes.Gameplay && ReferenceManager.instance is not null);
    }

    /// <summary>Plays the level on the call screen through to the next level's start (or the next day's, seated again).</summary>
    public PlayedLevel PlayLevel()
    {
        Saved = null;
        var registry = Registry;
        var calls = registry._ScreensHandler!;
        var levels = registry._Level_Manager!;
        var panels = registry._UI_Handler!;
        Until("the call comes in", () => calls.IncomingCall!.ActiveInHierarchy);
        Click(calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);

        var dialogue = calls.Chat!.View!;
        var call = dialogue.Conversation ?? calls.Chat.Conversation!;
        bool bySending = CallPaths.Find(call, (send, result) => send && result) is not null;
        var callBack = calls.Conversation!.Transform.Find("Call Back")!.SceneObject;
        // A line that goes dead on the winning way is rung back, as a player with the number on the card does.
        void UntilCalledBack(string what, Func<bool> condition)
        {
            bool offered() => dialogue.IsDropped && callBack.ActiveInHierarchy;
            while (!condition())
            {
                Until(what, () => condition() || offered());
                if (offered()) Click(callBack);
            }
        }
        foreach (int reply in CallPaths.Winning(call, bySending))
        {
            UntilCalledBack("the replies appear", () => dialogue.ReplyButtons.Count > 0);
            var choice = dialogue.CurrentNode!.Choices[reply];
            Click(dialogue.ReplyButtons[dialogue.ReplyChoices.ToList().IndexOf(choice)]);
        }
        UntilCalledBack("the call ends", () => !dialogue.IsRunning);

        var seat = registry._ScreenMover!;
        if (bySending)
        {
            var icon = levels.icon_buttons[levels.Level_Type_Index];
            Until("the seat turns to the map", () => icon.Interactable && seat.ScreenNumber == 1 && seat.Swipe.All(b => b.GetComponent<Button>()!.Interactable));
            Click(icon);
            Click(levels.EmergencyIcon!);
            Until("the squad arrives", () => panels.CompletedPanel!.ActiveSelf || panels.isDayComplete);
        }
        else Until("the call is judged", () => panels.CompletedPanelDontSend!.ActiveSelf || panels.isDayComplete);

        int stars = levels.Graded?.Stars ?? 0;
        if (panels.isDayComplete)
        {
            // The day's close saved it as the call ended.
            Saved = new PlayedLevel(true, stars, _dayStars + stars);
            _dayStars = 0;
            WalkOut(registry);
            return Saved.Value;
        }
        var result = panels.CompletedPanel!.ActiveSelf ? panels.CompletedPanel : panels.CompletedPanelDontSend!;
        // Continue saves the level's win.
        Saved = new PlayedLevel(false, stars, 0);
        Click(result.GetComponentsInChildren<Button>().Single());
        _dayStars += stars;
        Until("the next level starts", () => ReferenceManager.instance is { } next && next != registry);
        return Saved.Value;
    }

    /// <summary>Walks to the desk and sits when the game has the player on foot.</summary>
    public void BackToTheDesk()
    {
        var registry = Registry;
        host.Step();
        if (!registry._ScreenMover!.RootPlayer!.ActiveInHierarchy) return;
        var desk = registry._PositionCheck!;
        WalkTo(registry._ScreenMover!.RootPlayer!, desk.Transform.Position, "the sit button shows", () => desk.Sit!.ActiveInHierarchy);
        Click(desk.Sit!);
        Until("the player sits", () => registry._ScreenMover!.isSitting);
    }

    // The day is over: stand up, walk to the door, start the next day from its report, and walk back to sit at the desk.
    private void WalkOut(ReferenceManager registry)
    {
        var panels = registry._UI_Handler!;
        StandAndWalkToTheDoor(registry);
        Click(panels.DayCompletedPanel!.Transform.Find("Card/Buttons/Continue")!.SceneObject);
        Until("the next day starts", () => ReferenceManager.instance is { } next && next != registry);
        Until("the player is on foot at the door", () => Registry._ScreenMover!.RootPlayer!.ActiveInHierarchy);
        BackToTheDesk();
    }

    /// <summary>At a finished day, seated: stands up and walks to the door until the day's report shows.</summary>
    public void StandAndWalkToTheDoor(ReferenceManager registry)
    {
        var seat = registry._ScreenMover!;
        var panels = registry._UI_Handler!;
        Until("the stand button shows", () => registry._PositionCheck!.Stand!.ActiveInHierarchy);
        Click(registry._PositionCheck!.Stand!);
        Until("the player stands", () => seat.isStanding);
        WalkTo(seat.RootPlayer!, seat.SavedLocationExit!.Position, "the day's report shows", () => panels.DayCompletedPanel!.ActiveSelf);
    }

    // Turns the body to face the goal, as a player aims with the look, and holds the forward key until it gets there.
    private void WalkTo(SceneObject body, Vector3 goal, string what, Func<bool> arrived)
    {
        host.Input.SetKey(Key.W, true);
        try
        {
            Until(what, () =>
            {
                var to = goal - body.Transform.Position;
                if (to.X * to.X + to.Z * to.Z > 1e-4f) body.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
                return arrived();
            });
        }
        finally
        {
            host.Input.SetKey(Key.W, false);
        }
    }

    private void Click(Component control) => host.Click((RectTransform)control.Transform);

    private void Click(SceneObject control) => host.Click((RectTransform)control.Transform);

    // The quit lands only while a wait goes on, never on the frame that ends it.
    private void Until(string what, Func<bool> condition) => host.Until(what, () =>
    {
        if (condition()) return true;
        if (host.Frames >= QuitAtFrame) throw new PlayerQuit(host.Frames);
        return false;
    }, Patience);
}
