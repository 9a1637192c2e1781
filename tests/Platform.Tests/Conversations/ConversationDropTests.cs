/*
 * Tests lines on which the caller's connection breaks off. A sample call is loaded to read back
 * its drop, then played in a DialogueWorld until the line is dead, from where it goes on only by
 * CallBack, to the drop's 'to' node, or by LoseLine, to its 'lost' node. Faulty drops, put
 * together from a shared head and shared ends, go through ConversationLoader.LoadText and must
 * give exactly the expected problems.
 */
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Platform.Tests.Conversations;

/// <summary>A line that drops the call (<c>drop:</c>): loaded, played both ways and checked.</summary>
public class ConversationDropTests
{
    /// <summary>
    /// The texts are never read from disk; this name only turns up in front of the line number in
    /// the expected messages.
    /// </summary>
    private const string Path = "calls/drop.yaml";

    private const string Dropped = """
        id: dropped
        variables:
          LevelResult: false
        start: ask
        nodes:
          ask:
            speaker: dispatcher
            text: Where are you?
            choices:
              - text: Stay on the line.
                next: click
          click:
            speaker: caller
            text: He's coming, I have to-
            drop: { to: child, lost: lost }
          child:
            speaker: caller
            text: Hello? Mummy dropped the phone.
            next: safe
          safe:
            end: true
            set: { LevelResult: true }
            reason: Called back.
          lost:
            end: true
            reason: The line was lost.
        """;

    [Fact]
    public void A_drop_loads_with_its_two_nodes_and_no_next()
    {
        var node = Conversations.Load(Dropped, Path).Node("click");

        // The expected drop is a new object, so this passes only if drops compare by their two
        // node ids. The first argument is 'to', the second 'lost'.
        Assert.Equal(new ConversationDrop("child", "lost"), node.Drop);
        // A drop stands in place of next, so the single successor stays null and both targets
        // appear in Nexts instead.
        Assert.Null(node.Next);
        Assert.Equal(["child", "lost"], node.Nexts);
    }

    [Theory]
    [InlineData(true, "safe")]
    [InlineData(false, "lost")]
    public void A_dropped_line_waits_dead_until_it_is_called_back_or_given_up(bool callBack, string end)
    {
        using var world = new DialogueWorld(Conversations.Load(Dropped, Path));
        var dropped = new List<string>();
        // Subscribed before the first step, so that no drop can be missed. The list also shows how
        // often the event is raised.
        world.View.LineDropped += n => dropped.Add(n.Id);

        world.UntilReplies();
        world.Reply(0);
        world.Host.Until("the line drops", () => world.View.IsDropped);
        // Lets the world run on with no input, to show that time alone does not move a dead line.
        world.Step(600);
        Assert.True(world.View.IsDropped, "a dead line does not go on by itself");
        // One entry after all those steps: the event is raised once when the line drops, not again
        // while it stays dead.
        Assert.Equal(["click"], dropped);

        if (callBack)
        {
            world.View.CallBack("Ringing…", 2f);
            // Checked with no step in between: CallBack itself switches to ringing and sets the
            // label.
            Assert.True(world.View.IsRingingOut);
            Assert.Equal("Ringing…", world.View.LineLabel!.Text);
        }
        else world.View.LoseLine();
        // No further input is needed. After a call back the line 'child' plays and goes on to
        // 'safe' by itself; a lost line ends at 'lost'.
        world.Host.Until("the conversation ends", () => !world.View.IsRunning);
        Assert.Equal(end, world.View.CurrentNode!.Id);
    }

    private const string Head = """
        id: broken
        variables:
          LevelResult: false
        start: a
        nodes:

        """;

    /// <summary>
    /// Gives the drops two real ends to name. A raw string has no line break at its end, so the
    /// rows put "\n" between their node and this text.
    /// </summary>
    private const string Ends = """
          won:
            end: true
            reason: Won.
          lost:
            end: true
            reason: Lost.
        """;

    public static TheoryData<string, string, string[]> BrokenDrops => new()
    {
        {
            "a drop to unknown nodes",
            Head + """
              a:
                speaker: caller
                text: Help-
                drop: { to: nowhere, lost: gone }
            """ + "\n" + Ends,
            [
                "calls/drop.yaml:9: the drop of node 'a' goes to unknown node 'nowhere'",
                "calls/drop.yaml:9: the drop of node 'a' goes to unknown node 'gone'",
                "calls/drop.yaml:10: node 'won' cannot be reached from the start",
                "calls/drop.yaml:13: node 'lost' cannot be reached from the start",
            ]
        },
        {
            "a drop on a decision",
            Head + """
              a:
                speaker: caller
                text: Help-
                choices:
                  - text: Hold on.
                    next: won
                drop: { to: won, lost: lost }
            """ + "\n" + Ends,
            ["calls/drop.yaml:12: node 'a' is a decision and cannot drop the line: drop it on a line after a reply"]
        },
        {
            "a drop beside next",
            Head + """
              a:
                speaker: caller
                text: Help-
                next: won
                drop: { to: won, lost: lost }
            """ + "\n" + Ends,
            ["calls/drop.yaml:10: node 'a' has both next and drop: a dropped line goes on at its drop's nodes"]
        },
        {
            "a drop without lost",
            Head + """
              a:
                speaker: caller
                text: Help-
                drop: { to: won }
            """ + "\n" + Ends,
            [
                "calls/drop.yaml:9: the drop of node 'a' has no lost node (the end when the line cannot be got back)",
            ]
        },
        {
            "a drop with an unknown key",
            Head + """
              a:
                speaker: caller
                text: Help-
                drop: { to: won, lost: lost, after: 3 }
            """ + "\n" + Ends,
            ["calls/drop.yaml:9: unknown key 'after' in the drop of node 'a' (a drop takes to and lost)"]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenDrops))]
    public void A_broken_drop_is_reported_at_its_line_and_the_call_is_not_loaded(string fault, string yaml, string[] expected)
    {
        var result = ConversationLoader.LoadText(yaml, Path);

        // Wording, number and order must all match; the message lists what was found, since a bare
        // false would not tell which problem differs.
        Assert.True(expected.SequenceEqual(result.Problems.Select(p => p.ToString())),
            $"{fault}:\n{string.Join("\n", result.Problems)}");
        Assert.Empty(result.Conversations);
    }
}
