/*
 * Plays one short scripted call through a DialogueView on a headless host and checks the card that
 * listens to it: the fields filled from what the lines reveal, and the transcript of lines and
 * replies. The Stage builds the scene, wires the card to the dialogue and owns the host, so a test
 * starts a conversation, steps the host and reads the labels back. One test follows the call from
 * first line to last and checks how the transcript is stacked and scrolled. The other binds a
 * made-up text measurer and checks how tall each transcript line becomes; that binding is static,
 * so it has to be undone when the test ends.
 */
using System.Numerics;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Desk;

public class CallCardTests
{
    /// <summary>
    /// The revealed values are worded differently from the spoken lines ("12 Mill Street, flat 3"
    /// against "Flat 3, 12 Mill Street"), so a card that copied the speech would fail. The first
    /// line reveals one field and the third the other three, which lets a test see the card half
    /// filled. Replies come only at the third line.
    /// </summary>
    private const string Call = """
        id: card
        meta: { service: Medical, caller: Rosa Quint }
        variables: { DontSendCall: false, LevelResult: false }
        start: hello
        nodes:
          hello:
            speaker: caller
            text: My neighbour has collapsed in the stairwell!
            reveals: { what: A neighbour collapsed in the stairwell }
            next: ask
          ask:
            speaker: dispatcher
            text: Where are you exactly?
            next: where
          where:
            speaker: caller
            text: Flat 3, 12 Mill Street. My number is 555 0147. He's about seventy.
            reveals: { place: "12 Mill Street, flat 3", callback: 555 0147, who: A man of about seventy }
            choices:
              - { text: Is he breathing normally?, next: done, set: { LevelResult: true } }
              - { text: Call back if he gets worse., next: done }
          done:
            end: true
            reason: Ask about breathing first.
        """;

    /// <summary>
    /// The scene's builder assigns View and Card while the constructor runs, so both are set by the
    /// time a test holds the stage. Disposing of the stage disposes of the host.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public DialogueView View = null!;
        public CallCard Card = null!;

        public Stage()
        {
            GameStart.Prepare(Host.Scenes);
            Host.Scenes.Register("Card", () =>
            {
                new SceneObject("EventSystem").AddComponent<EventSystem>();
                var canvas = Canvas.CreateUiObject("Screen", null);
                canvas.AddComponent<Canvas>();
                var line = Canvas.CreateUiObject("Line", canvas.Transform).AddComponent<Label>();
                var replies = Canvas.CreateUiObject("Replies", canvas.Transform);
                ((RectTransform)replies.Transform).Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(900f, 400f));
                View = canvas.AddComponent<DialogueView>();
                View.LineLabel = line;
                View.ReplyButtonParent = replies.Transform;
                View.SpeakerNames["dispatcher"] = "You";
                View.CharactersPerSecond = 0f;

                var column = Canvas.CreateUiObject("Card", canvas.Transform);
                Card = column.AddComponent<CallCard>();
                Card.Dialogue = View;
                // One label for each entry of CallCard.Fields, added in order, so a value's index
                // is its field's index. The expected arrays rely on this and read place, callback,
                // what, who.
                foreach (var _ in CallCard.Fields)
                    Card.Values.Add(Canvas.CreateUiObject("Value", column.Transform).AddComponent<Label>());
                var view = Canvas.CreateUiObject("Transcript", column.Transform);
                ((RectTransform)view.Transform).Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(360f, 120f));
                Card.TranscriptView = view.AddComponent<ScrollView>();
                var content = Canvas.CreateUiObject("Lines", view.Transform);
                ((RectTransform)content.Transform).Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(340f, 0f));
                // The content is 340 units wide, which is the width the wrapping test counts its
                // letters against, and it starts with no height. The view around it is only 120
                // units high, so the four lines of the call overflow it and the card has to
                // scroll.
                Card.TranscriptContent = (RectTransform)content.Transform;
                Card.TranscriptView.Content = Card.TranscriptContent;
                foreach (var value in Card.Values) value.Text = CallCard.NotYetKnown;
            });
            Host.Start("Card");
        }

        /// <summary>
        /// Read from the labels at each use, so an assertion sees the card as it stands after the
        /// latest step.
        /// </summary>
        public string[] Values => Card.Values.Select(v => v.Text).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_card_fills_field_by_field_as_lines_reveal_them_and_the_transcript_keeps_every_line_and_reply()
    {
        using var stage = new Stage();
        var call = ConversationLoader.LoadText(Call, "card.yaml").Conversations.Single();
        stage.View.StartConversation(call);
        stage.Host.Step();
        string dots = CallCard.NotYetKnown;
        // Only the first line has been reached, so the third field is known and the other three
        // still show the placeholder.
        Assert.Equal([dots, dots, "A neighbour collapsed in the stairwell", dots], stage.Values);

        // Only the third line offers replies, so once a button exists all three spoken lines have
        // been reached and every field should be filled.
        stage.Host.Until("the replies appear", () => stage.View.ReplyButtons.Count > 0, 600);
        Assert.Equal(["12 Mill Street, flat 3", "555 0147", "A neighbour collapsed in the stairwell", "A man of about seventy"], stage.Values);

        // The replies can be dealt in another order than the script's, so the button is found by
        // its text; ReplyChoices and ReplyButtons share their indexes. A missing reply gives -1
        // and the next line throws.
        int shown = stage.View.ReplyChoices.ToList().FindIndex(c => c.Text == "Is he breathing normally?");
        stage.Host.Click((RectTransform)stage.View.ReplyButtons[shown].Transform);
        stage.Host.Until("the call ends", () => !stage.View.IsRunning, 600);

        // The caller's name comes from the call's meta, "You" from the name the stage gave the
        // dispatcher. The chosen reply is kept under "You" as well, and the end node adds no line.
        Assert.Equal(
        [
            "Rosa Quint: My neighbour has collapsed in the stairwell!",
            "You: Where are you exactly?",
            "Rosa Quint: Flat 3, 12 Mill Street. My number is 555 0147. He's about seventy.",
            "You: Is he breathing normally?",
        ], stage.Card.Transcript);

        // Stacked top to bottom without overlapping, and scrolled so the newest line is in view.
        var lines = stage.Card.TranscriptContent!.SceneObject.GetComponentsInChildren<Label>().Select(l => l.RectTransform.CanvasRect).ToList();
        // Y grows upwards here, so a line's top (Max.Y) may touch the bottom (Min.Y) of the line
        // before it but not rise above it.
        for (int i = 1; i < lines.Count; i++) Assert.True(lines[i].Max.Y <= lines[i - 1].Min.Y, $"line {i + 1} overlaps line {i}");
        var viewport = ((RectTransform)stage.Card.TranscriptView!.Transform).CanvasRect;
        Assert.True(lines[^1].Min.Y >= viewport.Min.Y - 0.5f, $"the newest line {lines[^1]} lies below the view {viewport}");
        // No line is cut by the view's top edge: each is wholly in view or wholly scrolled away above it.
        Assert.All(lines, line => Assert.True(line.Min.Y >= viewport.Max.Y - 0.5f || line.Max.Y <= viewport.Max.Y + 0.5f,
            $"the line {line} is cut by the view's top edge at {viewport.Max.Y}"));
        // At least one line must have been scrolled out above the view. Without this, the checks
        // before it would also pass for a transcript short enough never to scroll.
        Assert.Contains(lines, line => line.Min.Y >= viewport.Max.Y - 0.5f);
    }

    // Each letter as wide as the font size times this; a word wider than the transcript takes a line of its own.
    private sealed class EveryLetter(float ems) : ITextMeasurer
    {
        /// <summary>
        /// With 0 ems every text has no width and nothing wraps; with 1 em a letter is as wide as
        /// the font size.
        /// </summary>
        public float Width(string text, float fontSize) => text.Length * ems * fontSize;
    }

    /// <summary>
    /// The arrays give the rows expected of each transcript line. At 15 letters a row, "You: Where
    /// are you exactly?" breaks into "You: Where are" (14) and "you exactly?" (12), so 2; the
    /// caller's first line breaks after "My", "has" and "in", so 4.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1, 1, 1, 1 })]
    // At 22 units a letter the 340-unit transcript holds 15 letters a line: the words break where they must.
    [InlineData(1f, new[] { 4, 2, 6, 3 })]
    public void A_transcript_line_is_as_tall_as_the_bound_measurer_breaks_it(float ems, int[] lines)
    {
        using var stage = new Stage();
        // Bound before the call starts, so that every transcript line is laid out with these
        // widths.
        TextMeasure.Bind(new EveryLetter(ems));
        try
        {
            var call = ConversationLoader.LoadText(Call, "card.yaml").Conversations.Single();
            stage.View.StartConversation(call);
            stage.Host.Until("the replies appear", () => stage.View.ReplyButtons.Count > 0, 600);
            int shown = stage.View.ReplyChoices.ToList().FindIndex(c => c.Text == "Is he breathing normally?");
            stage.Host.Click((RectTransform)stage.View.ReplyButtons[shown].Transform);
            stage.Host.Until("the call ends", () => !stage.View.IsRunning, 600);

            var heights = stage.Card.TranscriptContent!.SceneObject.GetComponentsInChildren<Label>()
                .Select(l => l.RectTransform.CanvasRect.Size.Y).ToArray();
            // A row is 1.2 times the font size high, so at size 22 a row takes 26.4 units and a
            // line of four rows 105.6.
            float line = stage.Card.LineFontSize * 1.2f;
            Assert.Equal(lines.Select(n => n * line), heights, (a, b) => MathF.Abs(a - b) < 0.01f);
        }
        finally
        {
            // The measurer is shared by everything that measures text, so it is unbound even when
            // an assertion fails; otherwise later tests would lay out their text with these
            // widths.
            TextMeasure.Bind(null);
        }
    }
}
