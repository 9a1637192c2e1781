/*
 * Plays whole conversations through a headless dialogue view and checks what a player would see
 * and cause. Each test builds its own DialogueWorld from conversation text, advances it by frames,
 * by seconds or until a condition holds, and answers by clicking reply buttons. Results are read
 * from two sides: the view's state (current node, labels, variables, points) and the Journal,
 * where DialogueWorld writes the view's events in order. Clock.TimeScale is static, so a test that
 * pauses sets it back to 1 before it goes on.
 */
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Platform.Tests.Conversations;

public class DialogueViewTests
{
    /// <summary>
    /// Each row holds a reply's written position, the journal lines expected after it, then the
    /// expected DontSendCall and LevelResult. Reply 0 passes through the node "thanks", which types
    /// a line, before "done"; reply 1 leads straight to "done", so only the ending follows it.
    /// </summary>
    public static TheoryData<int, string[], bool, bool> Replies => new()
    {
        {
            0,
            ["typing started: thanks", "typing ended: thanks 'Thank you.'", "ended: done"],
            false, true
        },
        {
            1,
            ["ended: done"],
            true, false
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Played_through_its_buttons_a_conversation_types_each_line_sets_its_variables_and_ends_once(
        int reply, string[] afterReply, bool dontSendCall, bool levelResult)
    {
        using var world = new DialogueWorld(Conversations.Load(Conversations.Call));

        world.UntilReplies();
        Assert.Equal("dispatcher", world.Speaker.Text);
        world.Reply(reply);
        world.Host.Until("the conversation ends", () => !world.View.IsRunning);
        // Runs on for 300 frames after the end, so that a second ending or a late line would land
        // in the journal and break the exact comparison below.
        world.Step(300);

        string[] beforeReply =
        [
            "typing started: hello", "typing ended: hello 'Help!'",
            "typing started: ask", "typing ended: ask 'Where are you?'",
        ];
        Assert.Equal(beforeReply.Concat(afterReply), Journal.Lines);
        Assert.Equal(dontSendCall, world.View.Variables.GetBool("DontSendCall"));
        Assert.Equal(levelResult, world.View.Variables.GetBool("LevelResult"));
        Assert.True(world.View.Variables.GetBool("Closed"));
        Assert.Equal("done", world.View.CurrentNode!.Id);
    }

    [Fact]
    public void A_pause_freezes_typing_and_the_wait_after_a_line_and_resuming_goes_on()
    {
        const string text = "There is smoke coming out of the kitchen window";
        // Replace changes nothing when it finds no match, so this relies on the sample call
        // containing exactly "text: Help!". The new text has 47 characters, about 1.2 seconds of
        // typing at the world's default of 40 per second, which the 20 frames below must not
        // finish.
        var call = Conversations.Load(Conversations.Call.Replace("text: Help!", $"text: {text}"));
        using var world = new DialogueWorld(call);

        world.Step(20);
        string partial = world.Line.Text;
        // At least one character and at least one missing: the pause that follows then surely
        // falls in the middle of the typing.
        Assert.InRange(partial.Length, 1, text.Length - 1);
        Assert.StartsWith(partial, text);

        Clock.TimeScale = 0f;
        world.Step(300);
        Assert.Equal(partial, world.Line.Text);
        Assert.True(world.View.IsTyping);

        Clock.TimeScale = 1f;
        world.Host.Until("the line is typed", () => !world.View.IsTyping, maxFrames: 120);
        Assert.Equal(text, world.Line.Text);

        // This second pause falls into the one-second LinePause that follows a typed line. Staying
        // on "hello" for 300 frames shows that this wait stands still too, not just the typing.
        Clock.TimeScale = 0f;
        world.Step(300);
        Assert.Equal("hello", world.View.CurrentNode!.Id);

        Clock.TimeScale = 1f;
        world.Host.Until("the next line starts", () => world.View.CurrentNode!.Id == "ask", maxFrames: 120);
        // A single "typing started: hello" shows that resuming carried the line on instead of
        // starting it over.
        Assert.Equal(["typing started: hello", $"typing ended: hello '{text}'", "typing started: ask"], Journal.Lines);
    }

    [Fact]
    public void Reply_buttons_appear_under_the_authored_parent_after_typing_and_are_destroyed_after_the_choice()
    {
        using var world = new DialogueWorld(Conversations.Load(Conversations.Call));

        // While the question is still being typed, the parent must hold just its authored child;
        // the buttons come when the line is finished.
        world.Host.Until("the question is being typed", () => world.View.CurrentNode!.Id == "ask");
        Assert.Equal(["Header"], Children(world.Replies));

        world.UntilReplies();
        var buttons = world.View.ReplyButtons.ToArray();
        Assert.Equal(["Header", "Reply 1", "Reply 2"], Children(world.Replies));
        // Child 0 is the authored header, so the buttons start at index 1, and ReplyButtons must
        // list them in the same order as the hierarchy.
        Assert.Equal(buttons, [world.Replies.GetChild(1).GetComponent<Button>()!, world.Replies.GetChild(2).GetComponent<Button>()!]);
        var labels = buttons.Select(b => b.GetComponentInChildren<Label>()!.Text).ToArray();
        Assert.Equal(world.View.ReplyChoices.Select(c => c.Text), labels);
        // Sorted before comparing, because the order in which the replies are shown is dealt from
        // the seed and is not what this test is about.
        Assert.Equal(["Call back later.", "Stay on the line."], labels.Order());
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<Image>()));
        var first = ((RectTransform)buttons[0].Transform).CanvasRect;
        var second = ((RectTransform)buttons[1].Transform).CanvasRect;
        // Y grows upwards here, so "below" means that the top edge of the second button is no
        // higher than the bottom edge of the first.
        Assert.True(second.Max.Y <= first.Min.Y, $"the second reply ({second}) is not below the first ({first})");

        world.Click(buttons[Array.IndexOf(labels, "Stay on the line.")]);

        Assert.Equal(["Header"], Children(world.Replies));
        // The array still holds the old references, so "b == null" can be true only through the
        // type's own equality, which counts a destroyed object as null. Assert.Null would look at
        // the bare reference and fail.
        Assert.All(buttons, b => Assert.True(b == null));
        Assert.Empty(world.View.ReplyButtons);
        Assert.Equal("thanks", world.View.CurrentNode!.Id);
    }

    [Fact]
    public void With_a_continue_button_a_finished_line_waits_for_its_click()
    {
        using var world = new DialogueWorld(Conversations.Load(Conversations.Call), continueButton: true);
        var next = world.Continue!;
        Assert.False(next.SceneObject.ActiveSelf);

        world.Host.Until("the line is typed", () => !world.View.IsTyping);
        Assert.True(next.SceneObject.ActiveSelf);
        // Without a continue button the view moves on by itself after LinePause. Here 600 frames
        // with time running must leave it on "hello", since just the click may advance it.
        world.Step(600);
        Assert.Equal("hello", world.View.CurrentNode!.Id);

        world.Click(next);

        Assert.Equal("ask", world.View.CurrentNode!.Id);
        Assert.False(next.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// "Levelresult" differs from the declared name in one letter's case and must count as
    /// undeclared, so variable names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("LevelResult", true, false)]
    [InlineData("Levelresult", false, true)]
    [InlineData("Unknown", false, true)]
    public void A_variable_reads_its_value_and_an_undeclared_one_reads_false_with_a_warning(string name, bool value, bool warned)
    {
        // The declared variable is made to start as true, so that its value can be told from the
        // false that an undeclared name gives.
        var call = Conversations.Load(Conversations.Call.Replace("LevelResult: false", "LevelResult: true"));
        using var world = new DialogueWorld(call);

        Assert.Equal(value, world.View.Variables.GetBool(name));
        // Compared with the flag rather than asserted true, so the declared name is also checked
        // to cause no such warning.
        Assert.Equal(warned, world.Host.LogBook.Contains($"'{name}' is not declared in conversation 'test-call'", LogLevel.Warning));
    }

    /// <summary>
    /// Names come in sibling order, so comparing the array checks both which children exist and
    /// where they stand.
    /// </summary>
    private static string[] Children(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name).ToArray();

    /// <summary>
    /// The two decisions differ in one setting: "ask" has no order and is shuffled, while "again"
    /// says "order: fixed" and keeps its written order. Every reply of "ask" leads to "again", so
    /// whichever is picked, both decisions are reached.
    /// </summary>
    private const string ManyReplies = """
        id: many
        variables: { LevelResult: false }
        start: ask
        nodes:
          ask:
            speaker: caller
            text: Which one?
            reveals: { place: the bakery, callback: 555 0192 }
            choices:
              - { text: One, next: again, score: 2 }
              - { text: Two, next: again, score: -1 }
              - { text: Three, next: again }
              - { text: Four, next: again }
              - { text: Five, next: again }
          again:
            speaker: caller
            text: And now?
            order: fixed
            choices:
              - { text: One, next: done, score: 1 }
              - { text: Two, next: done }
              - { text: Three, next: done }
              - { text: Four, next: done }
              - { text: Five, next: done }
          done:
            end: true
            reason: Any reply would do.
        """;

    private static string[] ShownTexts(DialogueWorld world) => world.View.ReplyChoices.Select(c => c.Text).ToArray();

    [Fact]
    public void Replies_come_in_an_order_dealt_from_the_seed_the_call_and_the_node_unless_the_line_keeps_its_written_order()
    {
        var call = Conversations.Load(ManyReplies);
        var orders = new HashSet<string>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            string[] first = [], again = [];
            // Each seed is played twice in a fresh world, so an equal order in the second run
            // comes from the seed and not from state left in the view.
            for (int run = 0; run < 2; run++)
            {
                using var world = new DialogueWorld(call, seed: seed);
                world.UntilReplies();
                var shown = ShownTexts(world);
                if (run == 1) Assert.Equal(first, shown);   // the same seed, the same order
                // Dealt for this call and this node, so another decision of the play is dealt apart from it.
                Assert.Equal(ReplyShuffle.Order(5, "many", "ask", seed).Select(i => call.Node("ask").Choices[i].Text), shown);
                first = shown;
                // The set drops duplicates, so the second run of a seed adds nothing and six seeds
                // can leave at most six entries.
                orders.Add(string.Join(",", shown));

                world.Reply(0);
                world.UntilReplies();
                again = ShownTexts(world);
                Assert.Equal(["One", "Two", "Three", "Four", "Five"], again);
            }
        }
        // Five replies have 120 possible orders, and two seeds may happen to deal the same one.
        // Asking for four different orders out of six leaves room for that, yet still fails if the
        // seed has no effect.
        Assert.True(orders.Count >= 4, $"six seeds gave only {orders.Count} orders of five replies");
    }

    [Fact]
    public void Picked_replies_add_up_their_points_and_each_typed_line_and_pick_is_told_once()
    {
        using var world = new DialogueWorld(Conversations.Load(ManyReplies), seed: 7);
        var told = new List<string>();
        // A node without reveals joins to an empty string, which is why the expected entry for
        // "again" ends right after the colon and space.
        world.View.LineTyped += node => told.Add($"line {node.Id}: {string.Join(", ", node.Reveals.Select(r => $"{r.Key}={r.Value}"))}");
        world.View.ReplyPicked += choice => told.Add($"picked {choice.Text}");

        world.UntilReplies();
        // Written position 1 in "ask" is "Two", worth -1; position 0 in "again" is "One", worth 1.
        // The points therefore end at 0.
        world.Reply(1);
        world.UntilReplies();
        world.Reply(0);
        world.Host.Until("the call ends", () => !world.View.IsRunning);

        Assert.Equal(["line ask: place=the bakery, callback=555 0192", "picked Two", "line again: ", "picked One"], told);
        Assert.Equal(-1 + 1, world.View.Points);
        Assert.Equal("Any reply would do.", world.View.CurrentNode!.Reason);
    }

    /// <summary>
    /// The two outcomes can be told apart by LevelResult: the first reply sets it to true, while
    /// the way through "hung-up" leaves it at its declared false.
    /// </summary>
    private const string TimedCall = """
        id: timed
        variables: { LevelResult: false }
        start: ask
        nodes:
          ask:
            speaker: caller
            text: Hello?
            wait: 2
            timeout: hung-up
            choices:
              - { text: I'm here., next: done, set: { LevelResult: true } }
              - { text: Hold on., next: done }
          hung-up:
            speaker: caller
            text: (The line clicks off.)
            next: done
          done:
            end: true
            reason: Answer in time.
        """;

    [Fact]
    public void A_timed_decision_left_alone_goes_on_to_its_timeout_in_game_time_and_not_while_paused()
    {
        using var world = new DialogueWorld(Conversations.Load(TimedCall));
        world.UntilReplies();
        // WaitLeft is a share of the wait, not seconds: it is 1 when the buttons appear, and after
        // 1 of the 2 seconds about 0.5. The range below allows 0.05 either way for frame steps.
        Assert.Equal(1f, world.View.WaitLeft);

        world.Host.StepSeconds(1f);
        Assert.InRange(world.View.WaitLeft, 0.45f, 0.55f);
        Clock.TimeScale = 0f;
        // Five seconds would outlast the whole wait, so still being on "ask" with its buttons
        // shows that paused time is not counted.
        world.Host.StepSeconds(5f);
        Assert.Equal("ask", world.View.CurrentNode!.Id);
        Assert.NotEmpty(world.View.ReplyButtons);
        Clock.TimeScale = 1f;

        // Together with the first second this makes 2.05 seconds of game time, just past the wait
        // of 2.
        world.Host.StepSeconds(1.05f);
        Assert.Equal("hung-up", world.View.CurrentNode!.Id);
        Assert.Empty(world.View.ReplyButtons);
        world.Host.Until("the call ends", () => !world.View.IsRunning);
        Assert.False(world.View.Variables.GetBool("LevelResult"));
    }

    [Fact]
    public void A_reply_picked_in_time_stops_the_wait()
    {
        using var world = new DialogueWorld(Conversations.Load(TimedCall));
        world.UntilReplies();
        world.Host.StepSeconds(1.5f);
        world.Reply(0);
        // 1.5 and 3 seconds reach well past the 2-second limit. A wait left running after the pick
        // would type "hung-up" and show in the journal.
        world.Host.StepSeconds(3f);
        Assert.DoesNotContain(Journal.Lines, l => l.Contains("hung-up", StringComparison.Ordinal));
        Assert.True(world.View.Variables.GetBool("LevelResult"));
    }

    // A decision with a needless question that leads back through the caller's answer, and a silence that makes the
    // caller ask again.
    private const string DetourCall = """
        id: detours
        variables: { LevelResult: false }
        start: ask
        nodes:
          ask:
            speaker: caller
            text: My number is 555 0101. Shall I go back in?
            reveals: { callback: 555 0101 }
            wait: 5
            timeout: silence
            choices:
              - { text: Stay out., next: done, set: { LevelResult: true } }
              - { text: How old is the boiler?, next: boiler }
              - { text: What colour is the door?, next: door }
          boiler:
            speaker: caller
            text: Ten years? Does it matter?
            next: ask
          door:
            speaker: caller
            text: Blue.
            next: ask
          silence:
            speaker: caller
            text: Hello? Are you there? Shall I go back in?
            next: ask
          done:
            end: true
            reason: Keep him out.
        """;

    [Fact]
    public void A_decision_come_back_to_is_not_said_again_and_keeps_its_order_without_the_replies_asked()
    {
        using var world = new DialogueWorld(Conversations.Load(DetourCall), seed: 3);
        var told = new List<string>();
        world.View.LineTyped += node => told.Add(node.Id);
        world.UntilReplies();
        var first = world.View.ReplyChoices.Select(c => c.Text).ToList();

        // Reply takes the written position, so 1 is the boiler question. Its answer is typed, then
        // the conversation returns to "ask", which shows its buttons without typing again, so the
        // label keeps the boiler line. The wait starts afresh at 1.
        world.Reply(1);
        world.UntilReplies();
        Assert.Equal("Ten years? Does it matter?", world.Line.Text);
        Assert.Equal(first.Where(t => t != "How old is the boiler?"), world.View.ReplyChoices.Select(c => c.Text));
        Assert.Equal("ask", world.View.CurrentNode!.Id);
        Assert.Equal(1f, world.View.WaitLeft);

        // Just past the wait of 5 seconds, so the timeout leads through "silence" and back to
        // "ask". No reply was picked, so the same two must be offered as before.
        world.Host.StepSeconds(5.05f);
        world.UntilReplies();
        Assert.Equal("Hello? Are you there? Shall I go back in?", world.Line.Text);
        Assert.Equal(first.Where(t => t != "How old is the boiler?"), world.View.ReplyChoices.Select(c => c.Text));

        // Written positions do not shift when a reply is dropped: the door question is still 2,
        // although just two buttons are shown.
        world.Reply(2);
        world.UntilReplies();
        Assert.Equal(["Stay out."], world.View.ReplyChoices.Select(c => c.Text));
        world.Reply(0);
        world.Host.Until("the call ends", () => !world.View.IsRunning);

        // "ask" is told once although the conversation came to it four times: at the start and
        // after the boiler, the silence and the door.
        Assert.Equal(["ask", "boiler", "silence", "door"], told);
        Assert.Equal(1, Journal.Lines.Count(l => l == "typing started: ask"));
        Assert.True(world.View.Variables.GetBool("LevelResult"));
    }

    [Fact]
    public void A_conversation_started_again_says_every_line_and_offers_every_reply_anew()
    {
        var call = Conversations.Load(DetourCall);
        using var world = new DialogueWorld(call, seed: 3);
        world.UntilReplies();
        world.Reply(1);
        world.UntilReplies();

        // Restarts the same view in mid-decision, with the boiler question already used up. The
        // old buttons must go at once, or the wait below could end on them while the label still
        // shows the boiler line.
        world.View.StartConversation(call);
        world.UntilReplies();

        Assert.Equal("My number is 555 0101. Shall I go back in?", world.Line.Text);
        Assert.Equal(3, world.View.ReplyButtons.Count);
    }
}
