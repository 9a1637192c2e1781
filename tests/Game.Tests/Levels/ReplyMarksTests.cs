/*
 * Checks the mark ReplyMarks.Of gives each reply of a decision, and which reply it calls best. One
 * small medical call, written as YAML in Call, goes through ConversationLoader for each case.
 * Decisions names a node, the state on arrival and the expected marks; the theory sets up that
 * state and compares.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

public class ReplyMarksTests
{
    // A call whose first decision has a reply of each kind, and which sends help and goes on: after it, a reply that
    // keeps the caller safe and one that ends in harm.
    private const string Call = """
        id: marked
        meta:
          service: Medical
        variables:
          DontSendCall: false
          LevelResult: false
          Asked: false
        start: fall
        nodes:
          fall:
            speaker: caller
            text: He fell.
            choices:
              - text: Where are you?
                next: where
                score: 2
              - text: Is it raining there?
                next: fall
              - text: What did he have for lunch?
                next: fall
                score: -1
              - text: He'll be fine. Call his doctor.
                next: dismissed
                set: { DontSendCall: true }
          where:
            speaker: caller
            text: Oak Road. He is bleeding.
            choices:
              - text: Press on the cut. Help is coming.
                next: sent
                score: 3
                set: { LevelResult: true }
              - text: Help is coming.
                next: sent
                score: 1
                set: { LevelResult: true }
              - text: Did he hit his head?
                next: where
                when: { Asked: false }
                set: { Asked: true }
          sent:
            end: true
            reason: Sent.
            then: wait
          wait:
            speaker: caller
            text: He wants water.
            choices:
              - text: Nothing to drink until they come.
                next: safe
                score: 1
              - text: A sip will do no harm.
                next: choked
          safe:
            end: true
            reason: Safe.
          choked:
            end: true
            harm: true
            reason: Choked.
          dismissed:
            end: true
            reason: Dismissed.
        """;

    private static ConversationDefinition Load()
    {
        var loaded = ConversationLoader.LoadText(Call, "marked.yaml");
        // A slip in the YAML above stops here with the loader's messages instead of showing up as
        // wrong marks.
        Assert.False(loaded.HasProblems, string.Join("\n", loaded.Problems));
        return loaded.Conversations.Single();
    }

    /// <summary>
    /// Marks follow the written order of the replies, and the last number is the index of the best.
    /// At fall, the rain question returns to fall at no cost and is Acceptable; the lunch question
    /// returns too but costs a point, so it is a Mistake. With Asked true the head question fails
    /// its when and gets null, which keeps its place in the array.
    /// </summary>
    public static TheoryData<string, string, bool, bool, ReplyMark?[], int> Decisions => new()
    {
        // what the case is, the decision, whether help was sent, the value of Asked, the marks by written reply, the best
        {
            "the way on that wins, a harmless needless question, one that costs points, one that loses the call",
            "fall", false, false, [ReplyMark.Best, ReplyMark.Acceptable, ReplyMark.Mistake, ReplyMark.Mistake], 0
        },
        {
            "the most points, fewer points on a way that still wins, a harmless question that comes back",
            "where", false, false, [ReplyMark.Best, ReplyMark.Acceptable, ReplyMark.Acceptable], 0
        },
        { "a reply its when hides is not marked", "where", false, true, [ReplyMark.Best, ReplyMark.Acceptable, null], 0 },
        { "after help was sent, a reply that ends in harm is a mistake", "wait", true, false, [ReplyMark.Best, ReplyMark.Mistake], 0 },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void A_decisions_replies_are_marked_by_the_best_way_on_from_it(string name, string decision, bool afterHelp, bool asked,
        ReplyMark?[] marks, int best)
    {
        var call = Load();
        // Copies the call's declared values, so the definition stays untouched, then sets what
        // earlier replies would have changed.
        var values = new Dictionary<string, bool>(call.Variables) { ["Asked"] = asked };
        if (afterHelp) values["LevelResult"] = true;
        // The last argument is the ending already reached, or null before help is sent. The node
        // wait is entered only through the then of sent, so that case passes sent.
        var (found, bestFound) = ReplyMarks.Of(call, call.Node(decision), values, afterHelp ? call.Node("sent") : null);
        Assert.True(marks.SequenceEqual(found), $"{name}: {string.Join(", ", found)}");
        Assert.Equal(best, bestFound);
    }
}
