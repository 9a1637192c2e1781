using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>A player's steps in the real window, each taken in the headless twin too so the two stay in step.</summary>
internal static class WindowPlay
{
    /// <summary>Waits until the window shows <paramref name="control"/> as the twin does, then clicks it in both.</summary>
    public static void PressWhenShown(WindowSession window, GameplayTwin twin, Button control, string what)
    {
        window.ShotUntil(what, shot => twin.Shows(shot, control));
        window.Click(twin.Pixel(control));
        twin.Click(control);
    }

    /// <summary>Accepts the incoming call and answers it with the replies that win it by a dispatch; returns the call.</summary>
    public static ConversationDefinition AcceptAndWinByDispatch(WindowSession window, GameplayTwin twin)
    {
        twin.Until("the call comes in", () => twin.Calls.IncomingCall!.ActiveInHierarchy);
        PressWhenShown(window, twin, twin.Calls.IncomingCall!.Transform.Find("Accept Call")!.GetComponent<Button>()!, "the accept control");
        var call = twin.Dialogue.Conversation ?? twin.Calls.Chat!.Conversation!;
        foreach (int reply in CallPaths.Winning(call, bySending: true))
        {
            twin.Until("the replies appear", () => twin.Dialogue.ReplyButtons.Count > reply);
            // The program and its twin start alike, so they deal the replies in the same order.
            var written = twin.Dialogue.CurrentNode!.Choices[reply];
            var button = twin.Dialogue.ReplyButtons[twin.Dialogue.ReplyChoices.ToList().IndexOf(written)];
            var look = twin.LookOf(button);
            PressWhenShown(window, twin, button, $"reply {reply}");
            // The next replies come up in the same places; wait for these to go first.
            window.ShotUntil($"reply {reply} gone", shot => !look.SeenIn(shot), TimeSpan.FromSeconds(10));
        }
        return call;
    }
}
