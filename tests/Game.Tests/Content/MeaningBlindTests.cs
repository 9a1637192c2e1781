using System.Text;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;
using Xunit;
using Xunit.Abstractions;

namespace DispatchDesk.Game.Tests.Content;

/// <summary>The shipped calls played by rules that never read a word for its meaning: the longest reply, the shortest,
/// the longest question, and the reply that opens or ends the way the best replies of the other calls most often do.
/// None may do better than a player who clicks at random, nor pick the best reply
/// much less often than chance. Each rule plays the call as the game does (a needless
/// question's decision comes back without it) and breaks its ties by chance, so a call's figure is the chance that the
/// rule wins it.</summary>
public sealed class MeaningBlindTests(ITestOutputHelper output)
{
    // A random clicker's wins over the calls, plus this many, is the most a rule may win. Over 24 calls a rule that
    // is no better than chance strays about 1.6 calls either way.
    private const double WinMargin = 2.0;

    // The share of the decisions by which a rule's picks of the best reply may stray from what chance gives, either
    // way: a rule that finds it far less often than chance ("never the shortest") tells as much as one that finds it
    // more.
    private const double DecisionMargin = 0.10;

    private static readonly Lazy<IReadOnlyList<ConversationDefinition>> Calls = new(() =>
        LevelContent.Current.Slots.SelectMany(s => s).ToArray());

    private delegate double[] Rule(ConversationDefinition call, IReadOnlyList<ConversationChoice> replies);

    private static IEnumerable<(string Name, Rule Rule)> Rules()
    {
        yield return ("random", (_, replies) => new double[replies.Count]);
        yield return ("longest", (_, replies) => replies.Select(r => (double)r.Text.Length).ToArray());
        yield return ("shortest", (_, replies) => replies.Select(r => -(double)r.Text.Length).ToArray());
        yield return ("longest question", (_, replies) =>
            replies.Select(r => (IsQuestion(r.Text) ? 1_000.0 : 0.0) + r.Text.Length).ToArray());
        yield return ("opens like winners", Learned(Opening));
        yield return ("ends like winners", Learned(Ending));
    }

    [Fact]
    public void No_rule_that_ignores_meaning_wins_more_calls_or_finds_more_best_replies_than_chance()
    {
        var calls = Calls.Value;
        var rules = Rules().ToArray();
        var wins = rules.Select(r => calls.Select(c => WinChance(c, r.Rule)).ToArray()).ToArray();
        var decisions = calls.SelectMany(c => CallWays.BestDecisions(c).Select(d => (Call: c, Decision: d))).ToArray();
        var bestPicks = rules.Select(r => decisions.Sum(d => BestPickChance(d.Call, d.Decision, r.Rule))).ToArray();

        var table = new StringBuilder();
        table.AppendLine($"{"call",-12}" + string.Concat(rules.Select(r => $"{r.Name,20}")));
        for (int c = 0; c < calls.Count; c++)
            table.AppendLine($"{calls[c].Id,-12}" + string.Concat(wins.Select(w => $"{w[c],20:0.00}")));
        table.AppendLine($"{"calls won",-12}" + string.Concat(wins.Select(w => $"{w.Sum(),14:0.0} of {calls.Count}")));
        table.AppendLine($"{"best picks",-12}" + string.Concat(bestPicks.Select(b => $"{b,14:0.0} of {decisions.Length}")));
        output.WriteLine(table.ToString());

        double chanceWins = wins[0].Sum(), chancePicks = bestPicks[0];
        var failures = new List<string>();
        for (int r = 1; r < rules.Length; r++)
        {
            if (wins[r].Sum() > chanceWins + WinMargin)
                failures.Add($"'{rules[r].Name}' wins {wins[r].Sum():0.0} calls; chance wins {chanceWins:0.0}");
            if (Math.Abs(bestPicks[r] - chancePicks) > DecisionMargin * decisions.Length)
                failures.Add($"'{rules[r].Name}' picks the best reply at {bestPicks[r]:0.0} of {decisions.Length} decisions; chance picks {chancePicks:0.0}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + table);
    }

    // Playing by a rule -----------------------------------------------------------------------------------------

    // Enough for any call; a play that runs longer goes round and counts as lost.
    private const int MaxSteps = 200;

    /// <summary>The chance that <paramref name="rule"/> wins the call, its ties broken at random.</summary>
    private static double WinChance(ConversationDefinition call, Rule rule) =>
        Play(call, rule, call.StartNode, new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal), new Dictionary<string, int[]>(), 0);

    private static double Play(ConversationDefinition call, Rule rule, ConversationNode node, Dictionary<string, bool> variables,
        Dictionary<string, int[]> picked, int steps)
    {
        if (steps > MaxSteps) return 0;
        if (node.IsEnd) return (node.Assignments.TryGetValue("LevelResult", out bool set) ? set : variables["LevelResult"]) ? 1 : 0;
        variables = CallDrop.Said(node, variables);
        if (node.Choices.Count == 0) return Play(call, rule, call.Node(CallDrop.NextFor(node, variables)!), variables, picked, steps + 1);

        // As the game shows it: the replies their when shows and not yet picked here, or all those once every one has been.
        var before = picked.GetValueOrDefault(node.Id, []);
        var open = Enumerable.Range(0, node.Choices.Count).Where(i => node.Choices[i].When.Holds(variables)).ToArray();
        var shown = open.Where(i => !before.Contains(i)).ToArray();
        if (shown.Length == 0) shown = open;
        var chosen = Top(rule(call, shown.Select(i => node.Choices[i]).ToArray())).Select(i => shown[i]).ToArray();
        double chance = 0;
        foreach (int index in chosen)
        {
            var choice = node.Choices[index];
            var next = new Dictionary<string, bool>(variables, StringComparer.Ordinal);
            foreach (var (name, value) in choice.Assignments) next[name] = value;
            var nextPicked = new Dictionary<string, int[]>(picked) { [node.Id] = [.. before, index] };
            chance += Play(call, rule, call.Node(choice.Next), next, nextPicked, steps + 1);
        }
        return chance / chosen.Length;
    }

    /// <summary>The chance that <paramref name="rule"/> picks the best reply of a decision when it is first shown.</summary>
    private static double BestPickChance(ConversationDefinition call, CallWays.Taken decision, Rule rule)
    {
        var top = Top(rule(call, decision.Node.Choices));
        return top.Contains(decision.Index) ? 1.0 / top.Length : 0;
    }

    private static int[] Top(double[] scores)
    {
        double best = scores.Max();
        return Enumerable.Range(0, scores.Length).Where(i => scores[i] >= best - 1e-9).ToArray();
    }

    // Rules learned from the other calls ------------------------------------------------------------------------

    /// <summary>A rule that rates each reply by how often its <paramref name="feature"/> marks the best reply in the
    /// other calls' decisions (a player who has learned from them), with a prior of one in three.</summary>
    private static Rule Learned(Func<string, string> feature) => (call, replies) =>
    {
        var seen = new Dictionary<string, (int Best, int All)>(StringComparer.Ordinal);
        foreach (var other in Calls.Value.Where(c => c.Id != call.Id))
            foreach (var decision in CallWays.BestDecisions(other))
                for (int i = 0; i < decision.Node.Choices.Count; i++)
                {
                    string key = feature(decision.Node.Choices[i].Text);
                    var (best, all) = seen.GetValueOrDefault(key);
                    seen[key] = (best + (i == decision.Index ? 1 : 0), all + 1);
                }
        return replies.Select(r =>
        {
            var (best, all) = seen.GetValueOrDefault(feature(r.Text));
            return (best + 1.0) / (all + 3.0);
        }).ToArray();
    };

    private static string[] Words(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string Opening(string text) =>
        Words(text).FirstOrDefault()?.Trim(',', '.', '!', '?', ':', ';', '"').ToLowerInvariant() ?? "";

    // The last word with the mark that ends the reply: "normally?", "now.".
    private static string Ending(string text) => Words(text).LastOrDefault()?.ToLowerInvariant() ?? "";

    private static bool IsQuestion(string text) => text.TrimEnd().EndsWith('?');
}
