/*
 * Builds and drives one conversation for the dialogue tests. The constructor creates and wires the
 * scene inside the TestWorld callback and calls Started last; the conversation is handed to the
 * trigger, not started here. Tests then act through Step, Click, Reply and UntilReplies, which go
 * through the headless host. Reply looks up the written choice in ReplyChoices and clicks the
 * button at the same index: with choices A, B shown as B, A, Reply(0) finds A at 1 and clicks the
 * second button. A choice no longer offered gives index -1 and fails.
 */
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Platform.Tests.Ui.UiWorld;

namespace DispatchDesk.Platform.Tests.Conversations;

/// <summary>A headless scene with an event system, a screen canvas carrying a dialogue view (line and speaker labels,
/// a reply parent with one authored child) and a level object with a trigger for the conversation. Every event of
/// the view is journaled with the node it happened on.</summary>
internal sealed class DialogueWorld : IDisposable
{
    public TestWorld World { get; }
    /// <summary>
    /// These fields are filled in by the callback that the constructor passes to TestWorld, which
    /// the compiler cannot follow; hence null! instead of nullable types.
    /// </summary>
    public DialogueView View = null!;
    public ConversationTrigger Trigger = null!;
    public SceneObject Level = null!;
    public Transform Replies = null!;
    public Label Line = null!;
    public Label Speaker = null!;
    /// <summary>
    /// Stays null unless the world is built with continueButton set to true.
    /// </summary>
    public Button? Continue;

    public HeadlessHost Host => World.Host;

    public DialogueWorld(ConversationDefinition conversation, bool triggerEnabled = true, bool levelActive = true,
        bool continueButton = false, float charactersPerSecond = 40f, int seed = 0)
    {
        World = new TestWorld(() =>
        {
            EventSystemObject();
            var canvas = ScreenCanvas();
            View = canvas.AddComponent<DialogueView>();
            View.ShuffleSeed = seed;
            View.CharactersPerSecond = charactersPerSecond;
            View.LinePause = 1f;
            Line = Rect("Line", canvas.Transform, 100, 600, 1200, 200, image: false).AddComponent<Label>();
            Speaker = Rect("Speaker", canvas.Transform, 100, 820, 400, 60, image: false).AddComponent<Label>();
            var replies = Rect("Replies", canvas.Transform, 100, 100, 800, 400, image: false);
            // An authored child that is not a reply lets tests check that clearing the buttons
            // spares it. It also moves the first reply button to child index 1.
            Rect("Header", replies.Transform, 0, 0, 10, 10, image: false);
            Replies = replies.Transform;
            View.LineLabel = Line;
            View.SpeakerLabel = Speaker;
            View.ReplyButtonParent = Replies;
            if (continueButton)
            {
                Continue = Rect("Continue", canvas.Transform, 1400, 100, 200, 80).AddComponent<Button>();
                View.ContinueButton = Continue;
            }
            // The handlers read CurrentNode when the event fires, so the view must have set it by
            // then, and must still hold the last node when the conversation ends.
            View.TypingStarted.AddListener(() => Journal.Write($"typing started: {View.CurrentNode!.Id}"));
            View.TypingEnded.AddListener(() => Journal.Write($"typing ended: {View.CurrentNode!.Id} '{Line.Text}'"));
            View.ConversationEnded.AddListener(() => Journal.Write($"ended: {View.CurrentNode!.Id}"));

            Level = new SceneObject("Level");
            Trigger = Level.AddComponent<ConversationTrigger>();
            Trigger.Conversation = conversation;
            Trigger.View = View;
            Trigger.Enabled = triggerEnabled;
            Level.SetActive(levelActive);
        });
        World.Started();
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Click(Button button) => Host.Click(R(button.SceneObject));

    /// <summary>Clicks the button of the reply written <paramref name="written"/>th, wherever it is shown.</summary>
    public void Reply(int written) =>
        Click(View.ReplyButtons[View.ReplyChoices.ToList().IndexOf(View.CurrentNode!.Choices[written])]);

    /// <summary>
    /// The condition cannot tell a new decision from one already on screen, so call it once the
    /// earlier buttons are gone, as they are after a reply.
    /// </summary>
    public void UntilReplies() => Host.Until("the reply buttons appear", () => View.ReplyButtons.Count > 0);

    public void Dispose() => World.Dispose();
}
