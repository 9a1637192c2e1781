using System.Globalization;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Levels;

/// <summary>The grade of a won call, one to three stars, found from the call's own conversation so that no call needs
/// grading data of its own.
/// <para>The par: of the paths through the conversation that win the way the player won (a dispatch, or the right
/// verdict that no squad is needed), the one with the most points, and of those the quickest. Its time is what the
/// conversation itself takes along it: each line typed at the dialogue's letters per second, then the dialogue's line
/// pause after a line that goes on by itself; at a line that asks for a reply, the time to read the line and every
/// reply at <see cref="ReadingSpeed"/> and <see cref="DecisionMargin"/> to pick one; a dispatch adds
/// <see cref="DispatchMargin"/>.</para>
/// <para>The stars: three, less one when the player's points fall short of the best, or two when they reach half of
/// it or less (when the best is above zero); less one when the time from accepting the call to the dispatch or the
/// verdict, in game time, is over par, or two when it is over <see cref="SlowFactor"/> times par. Never below one. A
/// call without points is graded on its time alone. A needless question costs its lines and its decision in time,
/// and a star when it costs points.</para></summary>
public static class CallGrade
{
    /// <summary>Letters a second a careful reader takes in (about 150 words a minute), for the caller's line and the
    /// replies at each decision.</summary>
    public const double ReadingSpeed = 15.0;

    /// <summary>Seconds given at each decision, once the line and the replies are read, to pick one.</summary>
    public const double DecisionMargin = 3.0;

    /// <summary>Seconds from the end of a call that needs a squad to its dispatch: the turn to the map, the squad's
    /// pick and the click on the marker.</summary>
    public const double DispatchMargin = 10.0;

    /// <summary>Over par costs one star; over this many times par, two.</summary>
    public const double SlowFactor = 2.0;

    // Nodes walked in search of the par, and how deep a path may run: a call has a few dozen nodes; a file far past
    // that is searched only this far, so a huge or looping graph cannot hang a win.
    private const int SearchBudget = 200_000;
    private const int MaxDepth = 1_000;

    /// <summary>The par of the call for a win by sending a squad (<paramref name="bySending"/>) or by sending none,
    /// typed at <paramref name="charactersPerSecond"/> (0 or less: lines shown whole) with <paramref name="linePause"/>
    /// seconds after each line that goes on by itself. A call with no such win (or too large to search) gets a par
    /// that every win meets, with a warning.</summary>
    public static CallPar Par(ConversationDefinition call, bool bySending, float charactersPerSecond, float linePause)
    {
        ArgumentNullException.ThrowIfNull(call);
        var search = new Search(call, bySending, charactersPerSecond, linePause);
        search.Walk(call.StartNode, new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal), 0, 0.0, 0);
        if (search.Exhausted) Log.Warning($"Call '{call.Id}' is too large to search fully for its par; the best path found is used");
        if (search.Best is { } best) return best;
        Log.Warning($"Call '{call.Id}' has no path that wins {(bySending ? "with a dispatch" : "without a squad")}; the win is graded as full");
        return new CallPar(int.MinValue, double.PositiveInfinity);
    }

    /// <summary>What the call after help was sent at <paramref name="sentAt"/> takes on its best way, from the
    /// dispatch, with the <paramref name="variables"/> it was sent with: its most points to an end that does no harm
    /// and, of those ways, the quickest one's seconds at a careful reader's pace. Zero points and seconds when no way
    /// after it can be found.</summary>
    public static CallPar AfterHelp(ConversationDefinition call, ConversationNode sentAt, IReadOnlyDictionary<string, bool> variables,
        float charactersPerSecond, float linePause)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(sentAt);
        if (sentAt.Then is not { } then) return new CallPar(0, 0.0);
        var search = new Search(call, bySending: true, charactersPerSecond, linePause);
        search.Walk(call.Node(then), new Dictionary<string, bool>(variables, StringComparer.Ordinal), 0, 0.0, 0);
        return search.Best is { } best ? best with { Seconds = best.Seconds - DispatchMargin } : new CallPar(0, 0.0);
    }

    /// <summary>The stars of a win with <paramref name="points"/> and <paramref name="seconds"/> of game time against
    /// <paramref name="par"/>.</summary>
    public static int Stars(int points, double seconds, CallPar par)
    {
        var (pointLoss, timeLoss) = Losses(points, seconds, par);
        return Math.Max(1, 3 - pointLoss - timeLoss);
    }

    /// <summary>The stars a win loses for its points and for its time, before the floor of one star.</summary>
    public static (int Points, int Time) Losses(int points, double seconds, CallPar par) =>
        (points >= par.BestPoints ? 0 : par.BestPoints > 0 && 2L * points <= par.BestPoints ? 2 : 1,
         !(seconds > par.Seconds) ? 0 : seconds > par.Seconds * SlowFactor ? 2 : 1);

    // Letters as the dialogue counts them when it types.
    private static int Letters(string text) => StringInfo.ParseCombiningCharacters(text).Length;

    private static double TypingSeconds(string text, float charactersPerSecond) =>
        charactersPerSecond > 0f ? Letters(text) / (double)charactersPerSecond : 0.0;

    /// <summary>The seconds a careful reader takes at a decision: its line and every reply read, and the time to pick.
    /// With <paramref name="variables"/>, only the replies their <c>when</c> shows are read; without, all of them (the
    /// longest the decision can take).</summary>
    public static double DecisionSeconds(ConversationNode line, IReadOnlyDictionary<string, bool>? variables = null) =>
        (Letters(line.Text) + line.Choices.Where(c => variables is null || c.When.Holds(variables)).Sum(c => Letters(c.Text)))
        / ReadingSpeed + DecisionMargin;

    private sealed class Search(ConversationDefinition call, bool bySending, float charactersPerSecond, float linePause)
    {
        private readonly HashSet<string> _onPath = new(StringComparer.Ordinal);
        private int _steps;

        public CallPar? Best { get; private set; }

        public bool Exhausted { get; private set; }

        public void Walk(ConversationNode node, Dictionary<string, bool> variables, int points, double seconds, int depth)
        {
            if (++_steps > SearchBudget || depth > MaxDepth)
            {
                Exhausted = true;
                return;
            }
            // A harmful end after a dispatch is no way to take, for the par or for the call after help.
            if (node.IsEnd && node.Harm) return;
            if (node.IsEnd)
            {
                bool send = !CallValues.AtEnd(node, variables, "DontSendCall");
                if (CallValues.AtEnd(node, variables, "LevelResult") && send == bySending) Offer(points, seconds + (send ? DispatchMargin : 0.0));
                return;
            }
            // A path that comes back to a line with the same variables goes round a loop: a needless question the call
            // recovers from. Going round again cannot win anything new.
            string state = CallValues.Key(node, variables);
            if (!_onPath.Add(state)) return;
            variables = CallDrop.Said(node, variables);
            // A dead line waits for the player to call back, and the call back rings out.
            double after = node.Choices.Count > 0 ? DecisionSeconds(node, variables)
                : node.Drop is not null ? DecisionMargin + Desk.CallCard.RingSeconds
                : linePause;
            double line = TypingSeconds(node.Text, charactersPerSecond) + after;
            if (node.Choices.Count == 0) Walk(call.Node(CallDrop.NextFor(node, variables)!), variables, points, seconds + line, depth + 1);
            foreach (var choice in node.Choices.Where(c => c.When.Holds(variables)))
            {
                var next = CallValues.After(choice, variables);
                Walk(call.Node(choice.Next), next, points + choice.Score, seconds + line, depth + 1);
            }
            _onPath.Remove(state);
        }

        private void Offer(int points, double seconds)
        {
            if (Best is not { } best || points > best.BestPoints || (points == best.BestPoints && seconds < best.Seconds))
                Best = new CallPar(points, seconds);
        }
    }
}
