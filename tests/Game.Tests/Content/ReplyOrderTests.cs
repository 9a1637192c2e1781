using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Game.Tests.Content;

/// <summary>The order the shipped calls' replies are dealt in, as the call screen deals them (by the call, the node
/// and the play's seed): every reply leads at every place about as often, and two decisions of one play are dealt
/// apart.</summary>
public sealed class ReplyOrderTests
{
    private static IEnumerable<(ConversationDefinition Call, ConversationNode Node)> Decisions() =>
        LevelContent.Current.Slots.SelectMany(s => s)
            .SelectMany(c => c.Nodes.Values.Where(n => n.Choices.Count >= 2 && !n.FixedOrder).Select(n => (c, n)));

    [Fact]
    public void Over_a_thousand_plays_every_reply_of_every_decision_comes_at_every_place_within_a_quarter_of_its_share()
    {
        const int plays = 1_000;
        var failures = new List<string>();
        foreach (var (call, node) in Decisions())
        {
            int k = node.Choices.Count;
            var counts = new int[k, k];
            for (int seed = 0; seed < plays; seed++)
            {
                var order = ReplyShuffle.Order(k, call.Id, node.Id, seed);
                for (int place = 0; place < k; place++) counts[order[place], place]++;
            }
            double share = plays / (double)k;
            for (int reply = 0; reply < k; reply++)
                for (int place = 0; place < k; place++)
                    if (Math.Abs(counts[reply, place] - share) > 0.25 * share)
                        failures.Add($"{call.Id} '{node.Id}': reply {reply + 1} at place {place + 1} in {counts[reply, place]} of {plays} plays (share {share:0})");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_reply_that_leads_one_decision_says_nothing_of_the_reply_that_leads_the_next()
    {
        // Every pair of first replies as often as chance gives, within a fifth: two 4-reply decisions share 10,000
        // plays out 625 to a pair, and a fifth of that is five standard deviations.
        const int plays = 10_000;
        var failures = new List<string>();
        foreach (var call in LevelContent.Current.Slots.SelectMany(s => s))
        {
            var decisions = CallWays.BestDecisions(call).Select(d => d.Node).Where(n => !n.FixedOrder).ToArray();
            for (int d = 1; d < decisions.Length; d++)
            {
                var (a, b) = (decisions[d - 1], decisions[d]);
                var pairs = new int[a.Choices.Count, b.Choices.Count];
                for (int seed = 0; seed < plays; seed++)
                    pairs[ReplyShuffle.Order(a.Choices.Count, call.Id, a.Id, seed)[0], ReplyShuffle.Order(b.Choices.Count, call.Id, b.Id, seed)[0]]++;
                double share = plays / (double)(a.Choices.Count * b.Choices.Count);
                foreach (int i in Enumerable.Range(0, a.Choices.Count))
                    foreach (int j in Enumerable.Range(0, b.Choices.Count))
                        if (Math.Abs(pairs[i, j] - share) > 0.2 * share)
                            failures.Add($"{call.Id}: reply {i + 1} first at '{a.Id}' and {j + 1} first at '{b.Id}' in {pairs[i, j]} of {plays} plays (share {share:0})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
