/*
 * Follows a call whose dispatch is not its last word: an end node with a "then" holds the
 * conversation until GoOnAfterHelp is called, and the nodes behind it play on to a second end. The
 * playing tests run one YAML call in a DialogueWorld, step it to its replies, choose by index and
 * watch the view's events. The others load YAML text only, and check either the nodes it yields or
 * the exact problems reported for a misused "then" or "harm".
 */
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Platform.Tests.Conversations;

/// <summary>An end that sends help and goes on (<c>then:</c>): loaded, played through its hold, its after-part and a
/// close from outside, and checked.</summary>
public class ConversationAfterHelpTests
{
    /// <summary>
    /// Only a name handed to the loader along with the text; it reappears at the head of each
    /// reported problem.
    /// </summary>
    private const string Path = "calls/after.yaml";

    /// <summary>
    /// The path is ask, sent (the dispatch), then coach, where reply 0 scores 2 and leads through
    /// pressing to coached, and reply 1 leads straight to harmed with no score.
    /// </summary>
    private const string GoesOn = """
        id: goes-on
        variables:
          LevelResult: false
        start: ask
        nodes:
          ask:
            speaker: dispatcher
            text: Where are you?
            choices:
              - text: Help is coming.
                next: sent
                set: { LevelResult: true }
          sent:
            end: true
            reason: Sent.
            then: coach
          coach:
            speaker: caller
            text: What do I do?
            choices:
              - text: Press on the cut.
                next: pressing
                score: 2
              - text: Give him water.
                next: harmed
          pressing:
            speaker: caller
            text: Okay.
            next: coached
          coached:
            end: true
            reason: Coached.
          harmed:
            end: true
            harm: true
            reason: Water chokes.
        """;

    [Fact]
    public void An_end_that_goes_on_loads_its_then_and_an_end_after_it_its_harm()
    {
        var call = Conversations.Load(GoesOn, Path);

        Assert.Equal("coach", call.Node("sent").Then);
        Assert.True(call.Node("harmed").Harm);
        Assert.False(call.Node("coached").Harm);
        Assert.Null(call.Node("coached").Then);
    }

    /// <summary>
    /// ConversationEnded fires once, at the dispatch, and not again at the second end, which is
    /// reported by AfterHelpEnded with its node. Listeners that need the final outcome must use the
    /// latter.
    /// </summary>
    [Theory]
    [InlineData(0, "coached", 2)]
    [InlineData(1, "harmed", 0)]
    public void The_call_holds_at_its_dispatch_until_told_to_go_on_and_its_last_end_is_told_apart(int reply, string last, int points)
    {
        using var world = new DialogueWorld(Conversations.Load(GoesOn, Path));
        int ended = 0;
        var afterEnds = new List<string>();
        world.View.ConversationEnded.AddListener(() => ended++);
        world.View.AfterHelpEnded += n => afterEnds.Add(n.Id);

        world.UntilReplies();
        world.Reply(0);
        // A long run of steps with nobody calling GoOnAfterHelp shows that the call really holds
        // at "sent" and doesn't move on by itself.
        world.Step(600);
        Assert.True(world.View.IsHeldForHelp, "the call waits for help to be sent");
        Assert.False(world.View.IsRunning);
        Assert.Equal(1, ended);
        Assert.Equal("sent", world.View.HelpSentAt!.Id);
        Assert.True(world.View.Variables.GetBool("LevelResult"));

        world.View.GoOnAfterHelp();
        Assert.True(world.View.GoesOnAfterHelp);
        world.UntilReplies();
        world.Reply(reply);
        world.Host.Until("the call after help ends", () => !world.View.IsRunning);

        Assert.Equal(1, ended);
        Assert.Equal([last], afterEnds);
        Assert.Equal(points, world.View.Points);
    }

    [Fact]
    public void A_call_closed_while_it_goes_on_types_its_last_line_and_drops_its_replies()
    {
        using var world = new DialogueWorld(Conversations.Load(GoesOn, Path));
        var typed = new List<string>();
        world.View.LineTyped += n => typed.Add(n.Text);
        world.UntilReplies();
        // Close has no effect until the call has gone on after help. The list of typed lines below
        // proves it, since this text isn't in it.
        world.View.Close("caller", "Ignored: the call has not gone on yet.");
        world.Reply(0);
        world.Step(600);
        world.View.GoOnAfterHelp();
        world.UntilReplies();

        world.View.Close("caller", "They're here!");
        // The replies go at once, before the closing line has been typed, so none can be chosen
        // meanwhile. That is why the points stay at 0.
        Assert.Empty(world.View.ReplyButtons);
        world.Host.Until("the call closes", () => !world.View.IsRunning);

        Assert.Equal("They're here!", world.View.LineLabel!.Text);
        Assert.Equal(["Where are you?", "What do I do?", "They're here!"], typed);
        Assert.Equal(0, world.View.Points);
    }

    private const string Head = """
        id: broken
        variables:
          LevelResult: false
        start: a
        nodes:

        """;

    public static TheoryData<string, string, string[]> BrokenThens => new()
    {
        {
            "then on a line",
            Head + """
              a:
                speaker: caller
                text: Help.
                next: b
                then: b
              b:
                end: true
                reason: Done.
            """,
            ["calls/after.yaml:10: then is given on an end that sends help (end: true), not on a line in node 'a'"]
        },
        {
            "then to an unknown node",
            Head + """
              a:
                end: true
                reason: Sent.
                then: nowhere
            """,
            ["calls/after.yaml:9: the then of node 'a' goes to unknown node 'nowhere'"]
        },
        {
            "a line reached before and after the dispatch",
            Head + """
              a:
                speaker: caller
                text: Help.
                choices:
                  - { text: Sent., next: sent }
                  - { text: Wait., next: b }
              sent:
                end: true
                reason: Sent.
                then: b
              b:
                speaker: caller
                text: Okay.
                next: done
              done:
                end: true
                reason: Done.
            """,
            ["calls/after.yaml:16: node 'b' is reached both before help is sent and after it: what is said once help is on its way needs nodes of its own",
             "calls/after.yaml:20: node 'done' is reached both before help is sent and after it: what is said once help is on its way needs nodes of its own"]
        },
        {
            "help sent twice",
            Head + """
              a:
                end: true
                reason: Sent.
                then: b
              b:
                speaker: caller
                text: Okay.
                next: again
              again:
                end: true
                reason: Sent again.
                then: c
              c:
                speaker: caller
                text: Again?
                next: done
              done:
                end: true
                reason: Done.
            """,
            ["calls/after.yaml:17: node 'again' sends help again after it was sent: a call sends help once, so an end after a then has no then"]
        },
        {
            "harm before the dispatch",
            Head + """
              a:
                end: true
                harm: true
                reason: Hurt.
            """,
            ["calls/after.yaml:6: harm in node 'a' marks an end after help is sent, and no then leads to it: a harmful reply before the dispatch leads to an end that fails the call"]
        },
        {
            "an after-part that never ends",
            Head + """
              a:
                end: true
                reason: Sent.
                then: b
              b:
                speaker: caller
                text: Okay.
                next: c
              c:
                speaker: caller
                text: And?
                next: b
            """,
            ["calls/after.yaml:10: no end can be reached from node 'b'", "calls/after.yaml:14: no end can be reached from node 'c'"]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenThens))]
    public void A_misused_then_or_harm_is_reported_at_its_line_and_the_call_is_not_loaded(string fault, string yaml, string[] expected)
    {
        var result = ConversationLoader.LoadText(yaml, Path);

        // Compares the whole list, order included. Assert.True is used for its message, which
        // names the fault and prints the problems actually found.
        Assert.True(expected.SequenceEqual(result.Problems.Select(p => p.ToString())),
            $"{fault}:\n{string.Join("\n", result.Problems)}");
        // A single problem is enough to keep the conversation out of the result.
        Assert.Empty(result.Conversations);
    }
}
