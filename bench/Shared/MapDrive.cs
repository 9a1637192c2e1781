using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Bench;

/// <summary>Plays the loaded "Gameplay" scene's first call up to the dispatch, the way a player would press its
/// controls, so that the frames measured next are the map view during a drive.</summary>
internal static class MapDrive
{
    private const int Patience = 60 * 120;

    /// <summary>Ticks <paramref name="tick"/> until the dispatched vehicle drives its route; returns that vehicle.</summary>
    public static Platform.Routes.RouteMover Dispatch(Action tick)
    {
        var registry = ReferenceManager.instance ?? throw new InvalidOperationException("'Gameplay' has no registry");
        var calls = registry._ScreensHandler!;
        var levels = registry._Level_Manager!;
        Until("the call comes in", () => calls.IncomingCall!.ActiveInHierarchy, tick);
        calls.IncomingCall!.Transform.Find("Accept Call")!.GetComponent<Button>()!.SimulateClick();

        var dialogue = calls.Chat!.View!;
        foreach (int reply in CallPaths.Winning(dialogue.Conversation ?? calls.Chat.Conversation!, bySending: true))
        {
            Until("the replies appear", () => dialogue.ReplyButtons.Count > 0, tick);
            ClickReply(dialogue, reply);
            tick();
        }
        var service = levels.Level[StaticVariables.LevelID].type;
        var icon = levels.icon_buttons[(int)service];
        var seat = registry._ScreenMover!;
        Until("the seat turns to the map", () => icon.Interactable && seat.ScreenNumber == 1 && MathF.Abs(seat.Transform.EulerAngles.Y - 180f) < 0.05f, tick);
        icon.SimulateClick();
        levels.EmergencyIcon!.GetComponent<Button>()!.SimulateClick();
        var vehicle = levels.Level_Movers[(int)service];
        Until("the vehicle reaches its route", () => vehicle.TargetWaypoint >= 1, tick);
        return vehicle;
    }

    /// <summary>Clicks the button of the reply written <paramref name="written"/>th in the file, wherever the shuffle
    /// put it.</summary>
    public static void ClickReply(DialogueView dialogue, int written)
    {
        var choice = dialogue.CurrentNode!.Choices[written];
        dialogue.ReplyButtons[dialogue.ReplyChoices.ToList().IndexOf(choice)].SimulateClick();
    }

    public static void Until(string what, Func<bool> condition, Action tick)
    {
        for (int i = 0; i < Patience && !condition(); i++) tick();
        if (!condition()) throw new InvalidOperationException($"{what} did not happen within {Patience} frames");
    }
}
