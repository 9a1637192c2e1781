/*
 * Tests conditions on replies and on a line's ways on, from three sides. One sample call is loaded
 * and its definition read back; the same call is played in a DialogueWorld, where picked replies
 * set variables that decide which replies and ways come next. A table of faulty texts then goes
 * through ConversationLoader.LoadText, whose problems must match word for word and in order. The
 * tests share nothing but constant texts, as each one loads its own call.
 */
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Platform.Tests.Conversations;

/// <summary>Replies and ways on that depend on what was said (<c>when:</c>): loaded, played and checked.</summary>
public class ConversationConditionTests
{
    /// <summary>
    /// Just a label handed in with the text, since the YAML comes from strings here. It is the
    /// prefix of each expected message, so a change to it must be made in those as well.
    /// </summary>
    private const string Path = "calls/when.yaml";

    // The caller mentions a knife only if asked what he sees; the reply about it is shown only after that, and the
    // line after the question goes on by what was asked.
    private const string Knife = """
        id: knife
        variables:
          LevelResult: false
          KnifeMentioned: false
          Asked: false
        start: ask
        nodes:
          ask:
            speaker: dispatcher
            text: Where are you?
            choices:
              - text: What do you see?
                next: sees
                set: { Asked: true, KnifeMentioned: true }
              - text: Is he still there?
                next: still
                when: { KnifeMentioned: true }
              - text: Stay hidden.
                next: after
          sees:
            speaker: caller
            text: He has a knife!
            next: ask
          still:
            speaker: caller
            text: He's at the door.
            next: safe
          after:
            speaker: caller
            text: Okay.
            next:
              - when: { Asked: true }
                to: safe
              - to: lost
          safe:
            end: true
            set: { LevelResult: true }
            reason: Kept hidden.
          lost:
            end: true
            reason: Nothing was asked.
        """;

    private static ConversationDefinition LoadKnife() => Conversations.Load(Knife, Path);

    /// <summary>
    /// Follows KnifeMentioned from false to true. At the first stop at 'ask' two of its three
    /// replies show; the one picked sets the variable, and the caller's line 'sees' leads back to
    /// 'ask' for a second look.
    /// </summary>
    [Fact]
    public void A_reply_with_a_when_shows_only_once_its_variable_is_set()
    {
        using var world = new DialogueWorld(LoadKnife());

        world.UntilReplies();
        // Sorted before comparing, so the check does not hang on the order in which the replies
        // are shown.
        Assert.Equal(["Stay hidden.", "What do you see?"], world.View.ReplyChoices.Select(c => c.Text).Order());
        world.Reply(0);
        // Both parts are needed: the node id rules out the caller's line in between, and the
        // button count rules out a decision whose replies are not up yet.
        world.Host.Until("the decision comes back", () => world.View.ReplyButtons.Count > 0 && world.View.CurrentNode!.Id == "ask");
        Assert.True(world.View.Variables.GetBool("KnifeMentioned"));
        // 'What do you see?' has no when and yet is gone: a reply already picked is not offered
        // again when its decision comes back.
        Assert.Equal(["Is he still there?", "Stay hidden."], world.View.ReplyChoices.Select(c => c.Text).Order());
    }

    /// <summary>
    /// Both rows end by picking 'Stay hidden.' and differ only in whether Asked was set before.
    /// With false the conditional way fails and the last way leads to 'lost'; with true the first
    /// way holds and leads to 'safe'.
    /// </summary>
    [Theory]
    [InlineData(false, "lost")]
    [InlineData(true, "safe")]
    public void A_line_goes_on_by_the_first_way_whose_when_holds_else_by_the_last(bool askFirst, string end)
    {
        using var world = new DialogueWorld(LoadKnife());

        world.UntilReplies();
        if (askFirst)
        {
            world.Reply(0);
            world.Host.Until("the decision comes back", () => world.View.ReplyButtons.Count > 0 && world.View.CurrentNode!.Id == "ask");
        }
        // 2 is the reply's place in the YAML, not on the screen: when askFirst is false only two
        // replies show, and 'Stay hidden.' is still picked by 2.
        world.Reply(2);
        world.Host.Until("the conversation ends", () => !world.View.IsRunning);
        // The end node stays the current node once the conversation has stopped, which is how the
        // end that was reached can be told.
        Assert.Equal(end, world.View.CurrentNode!.Id);
    }

    [Fact]
    public void Conditions_load_with_their_values_and_the_ways_in_written_order()
    {
        var call = LoadKnife();

        Assert.Equal(["KnifeMentioned=True"], call.Node("ask").Choices[1].When.Values.Select(v => $"{v.Key}={v.Value}"));
        // A reply written without a when still has a When object, marked by IsAlways, so it is not
        // null here.
        Assert.True(call.Node("ask").Choices[0].When.IsAlways);
        var after = call.Node("after");
        // Ways holds just the way with a when. The last one, without a condition, is kept as Next,
        // so 'after' gives one way to 'safe' and falls back on 'lost'.
        Assert.Equal(["Asked=True -> safe"], after.Ways.Select(w => string.Join(",", w.When.Values.Select(v => $"{v.Key}={v.Value}")) + " -> " + w.To));
        Assert.Equal("lost", after.Next);
        // Nexts joins both kinds in the order they are tried: the conditional way first, then the
        // fallback.
        Assert.Equal(["safe", "lost"], after.Nexts);
    }

    private const string Head = """
        id: c
        variables:
          Asked: false
          Calm: false
        start: a
        nodes:

        """;

    /// <summary>
    /// Each row holds a description, the YAML and the problems in line order. The last three rows
    /// have sound links and fail on values alone. In the loop row, 'Calm down.' sets Calm to true,
    /// so 'b' takes its first way to 'c', 'c' goes back to 'b', and the way to 'done' is never
    /// tried; both nodes are reported with the values that trap them. 'calmed' is linked too, but
    /// Calm starts false and nothing sets it.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenConditions => new()
    {
        {
            "a when on an undeclared variable, and a value that is not true or false",
            Head + """
              a:
                speaker: caller
                text: Hello
                choices:
                  - { text: Hi., next: done, when: { Knife: true } }
                  - { text: Bye., next: done, when: { Calm: maybe } }
                  - { text: So?, next: done }
              done:
                end: true
            """,
            [
                "calls/when.yaml:11: when in reply 1 of node 'a' asks 'Knife', which is not a declared variable",
                "calls/when.yaml:12: 'Calm' in when in reply 2 of node 'a' must be true or false, not 'maybe'",
            ]
        },
        {
            "a when that is not a mapping, an empty one, and a variable asked twice",
            Head + """
              a:
                speaker: caller
                text: Hello
                choices:
                  - { text: Hi., next: done, when: Calm }
                  - { text: Bye., next: done, when: {} }
                  - text: So?
                    next: done
                    when:
                      Calm: true
                      Calm: false
              done:
                end: true
            """,
            [
                "calls/when.yaml:11: when in reply 1 of node 'a' must map variable names to true or false",
                "calls/when.yaml:12: when in reply 2 of node 'a' must map variable names to true or false",
                "calls/when.yaml:17: 'Calm' is asked twice in reply 3 of node 'a' (first at line 16)",
            ]
        },
        {
            "ways on whose last has a when, whose earlier one has none, one without to, an unknown key and an unknown node",
            Head + """
              a:
                speaker: caller
                text: Hello
                next:
                  - to: done
                  - { when: { Calm: true }, to: nowhere }
                  - { when: { Calm: true } }
                  - { when: { Calm: true }, to: done, go: b }
                  - { when: { Asked: true }, to: done }
              done:
                end: true
            """,
            [
                "calls/when.yaml:11: way 1 of node 'a' has no when: only the last way of a line goes on without a condition",
                "calls/when.yaml:12: way 2 of node 'a' goes to unknown node 'nowhere'",
                "calls/when.yaml:13: way 3 of node 'a' has no to node",
                "calls/when.yaml:14: unknown key 'go' in way 4 of node 'a' (a way on takes when and to)",
                "calls/when.yaml:15: the last way of node 'a' is taken when no other holds: give it no when",
            ]
        },
        {
            "an empty list of ways on, and a way that is not a mapping",
            Head + """
              a:
                speaker: caller
                text: Hello
                next: []
              b:
                speaker: caller
                text: Hello
                next:
                  - done
              done:
                end: true
            """,
            [
                "calls/when.yaml:10: next of node 'a' is an empty list: give it a node, or ways with when and to",
                "calls/when.yaml:15: way 1 of node 'b' must be a mapping of when and to",
            ]
        },
        {
            "a node only a when that never holds leads to (nothing sets Calm)",
            Head + """
              a:
                speaker: caller
                text: Hello
                next:
                  - { when: { Calm: true }, to: calmed }
                  - to: done
              calmed:
                speaker: caller
                text: Thank you.
                next: done
              done:
                end: true
            """,
            [
                "calls/when.yaml:13: node 'calmed' is reached by no combination of values: the when conditions on the way to it never hold",
            ]
        },
        {
            "a reply set after the decision it would show at, so the decision can come up with none shown",
            Head + """
              a:
                speaker: caller
                text: Hello
                choices:
                  - { text: Hi., next: b, when: { Asked: true } }
                  - { text: So?, next: b, when: { Calm: true } }
              b:
                speaker: caller
                text: Bye.
                next: done
              done:
                end: true
            """,
            [
                "calls/when.yaml:7: node 'a' can come up with no reply shown: no reply's when holds with Asked: false, Calm: false",
            ]
        },
        {
            "a loop the conditions never let out of once a reply was picked",
            Head + """
              a:
                speaker: caller
                text: Hello
                choices:
                  - { text: Calm down., next: b, set: { Calm: true } }
                  - { text: Bye., next: done }
              b:
                speaker: caller
                text: I'm calm.
                next:
                  - { when: { Calm: true }, to: c }
                  - to: done
              c:
                speaker: caller
                text: Really calm.
                next: b
              done:
                end: true
            """,
            [
                "calls/when.yaml:13: no end can be reached from node 'b' with Asked: false, Calm: true: the when conditions after it never lead to one",
                "calls/when.yaml:19: no end can be reached from node 'c' with Asked: false, Calm: true: the when conditions after it never lead to one",
            ]
        },
    };

    /// <summary>
    /// A fault comes back as a problem in the result, not as an exception, and a single one is
    /// enough to keep the conversation out.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenConditions))]
    public void A_broken_condition_is_reported_at_its_line_and_the_call_is_not_loaded(string fault, string yaml, string[] expected)
    {
        var result = ConversationLoader.LoadText(yaml, Path);

        // SequenceEqual makes the order and the number of problems count as well as their wording.
        // Assert.True is used with it so that a failure can show the row's description and the
        // problems actually found.
        Assert.True(expected.SequenceEqual(result.Problems.Select(p => p.ToString())),
            $"{fault}:\n{string.Join("\n", result.Problems)}");
        Assert.Empty(result.Conversations);
    }
}
