using System.Globalization;
using DispatchDesk.Platform.Content;
using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>The house rules of the calls the game ships: what makes a call play like a real one and be won by judgement
/// rather than by the look of its replies. A call that breaks them still plays; <c>--check-content</c> reports them
/// beside the problems that stop a call from playing, errors for rules every call keeps and warnings for what is
/// likely a mistake. Stateless.</summary>
public static class CallRules
{
    // The call screen's room, in letters: a line is typed in a 564-unit box at font size 30 (four rows of about 36
    // letters); a reply fills a 68-unit button 600 units wide at font size 24 (two rows of about 45); a card field
    // shows two rows of about 31 letters at font size 21; the place follows "To " on one 810-unit line of the squad
    // screen at font size 26. Room for word breaks is left in each.
    public const int MaxLineLetters = 120;
    public const int MaxReplyLetters = 72;
    public const int MaxCardLetters = 56;
    public const int MaxPlaceLetters = 56;

    /// <summary>Seconds a timed decision gives beyond the reading time of its line and replies (the grade's own pace),
    /// for a reader who looks twice.</summary>
    public const double FairWaitMargin = 5.0;

    /// <summary>The best reply stands out when it is this many times as long as every other reply of its decision.</summary>
    public const double StandsOutFactor = 1.5;

    /// <summary>Words that name a squad. The player picks the squad on the map, so a reply or a dispatcher line that
    /// names one gives the pick away.</summary>
    public static readonly IReadOnlyList<string> SquadWords =
        ["ambulance", "paramedic", "fire engine", "firefighter", "fire brigade", "fire service", "fire crew", "police", "officer", "patrol"];

    // States walked in a call when finding its ends; a call has a few dozen nodes, so only a huge file reaches it.
    private const int WalkBudget = 100_000;

    /// <summary>Checks every regular call and the tutorial (which keeps the rules that do not decide a call: it is
    /// played step by step), and that no two callers share a number.</summary>
    public static List<ContentProblem> Check(IEnumerable<ConversationDefinition> regular, ConversationDefinition? tutorial)
    {
        var problems = new List<ContentProblem>();
        var calls = regular.ToList();
        foreach (var call in calls) CheckCall(call, isTutorial: false, problems);
        if (tutorial is not null) CheckCall(tutorial, isTutorial: true, problems);
        CheckCallbacks(tutorial is null ? calls : [.. calls, tutorial], problems);
        return problems;
    }

    private static void CheckCall(ConversationDefinition call, bool isTutorial, List<ContentProblem> problems)
    {
        void Error(int line, string message) => problems.Add(new ContentProblem(call.Path, line, message));
        void Warn(int line, string message) => problems.Add(new ContentProblem(call.Path, line, message, IsWarning: true));

        AsksWhereFirst(call, Error);
        FitsTheScreen(call, Error);
        if (!isTutorial)
        {
            FairWaits(call, Error);
            NamesNoSquad(call, Warn);
            SaysWhy(call, Error);
        }

        var reached = Ends(call, out bool walkedAll);
        if (!walkedAll) Warn(call.Line, "the call is too large to check how it can end");
        var ends = reached.Where(e => e.SentAt is null).ToHashSet();
        var wins = ends.Where(e => e.Won).ToArray();
        foreach (var sent in ends.Where(e => e.End.Then is not null && (isTutorial || !e.Won || !e.Sends)).DistinctBy(e => e.End.Id))
            Error(sent.End.Line, isTutorial
                ? $"the end '{sent.End.Id}' goes on after help is sent (then), and the tutorial's call ends where it sends help"
                : $"the end '{sent.End.Id}' goes on after help is sent (then), but it is reached with " +
                  (sent.Won ? "DontSendCall true" : "LevelResult false") + ": only an end that wins the call by a dispatch goes on");
        foreach (var sent in ends.Where(e => e.End.Then is not null && e.Won && e.Sends).DistinctBy(e => e.End.Id))
            if (!reached.Any(e => e.SentAt == sent.End && !e.End.Harm))
                Error(sent.End.Line, $"every way on from '{sent.End.Id}' ends in harm: give the caller a right way to go on until help comes");
        string place = call.Meta.GetValueOrDefault("place", "");
        foreach (var end in wins.Where(e => e.Place != place).DistinctBy(e => (e.End.Id, e.Place)))
            Error(end.End.Line, $"the end '{end.End.Id}' wins the call with the card's place at " +
                (end.Place is null ? "nothing" : $"'{end.Place}'") + $", not the call's place '{place}'");
        if (isTutorial) return;

        if (wins.Length == 0) Error(call.Line, "the call cannot be won: no end is reached with LevelResult true");
        else if (wins.Select(w => w.Sends).Distinct().Count() > 1)
            Error(call.Line, "the call is won both by sending a squad and by sending none; one verdict is right");
        if (walkedAll && ends.Count > 0 && ends.All(e => e.Won)) Error(call.Line, "every way through the call wins it: no reply is wrong");

        if (CallWays.Best(call) is not { } best) return;
        var decisions = best.Replies.Where(r => r.Node.Choices.Count >= 2).ToArray();
        int afterHelp = AfterHelpDecisions(call, best.Replies);
        if (afterHelp == 0 && decisions.Length is < 2 or > 4)
            Error(call.Line, $"the best way through the call meets {decisions.Length} decision(s); a call asks for 2 to 4");
        else if (afterHelp > 0 && (decisions.Length is < 2 or > MaxDecisionsGoingOn || decisions.Length == afterHelp))
            Error(call.Line, $"the best way through the call meets {decisions.Length - afterHelp} decision(s) before help is sent and " +
                $"{afterHelp} after; a call that goes on asks for at least one before, and 2 to {MaxDecisionsGoingOn} in all");
        var revealed = AllRevealed(call, best.Replies);
        foreach (var field in CardFields.Where(f => !revealed.Contains(f)))
            Error(call.Line, $"the best way through the call never fills the card's {field}");
        foreach (var decision in decisions) StandsOut(decision, Warn);
    }

    private static readonly string[] CardFields = Desk.CallCard.Fields.Select(f => f.Field).ToArray();

    /// <summary>The most decisions the best way of a call that goes on once help is sent may meet: the time after the
    /// dispatch is the drive's, so a few more fit.</summary>
    public const int MaxDecisionsGoingOn = 6;

    // The decisions of a way met once help is sent: those after the end that sends it.
    private static int AfterHelpDecisions(ConversationDefinition call, IReadOnlyList<CallWays.Taken> replies)
    {
        var afterHelp = CallWays.AfterHelp(call);
        return replies.Count(r => r.Node.Choices.Count >= 2 && afterHelp.Contains(r.Node.Id));
    }

    // The fields the card shows at the end of a way: every line said along it, those that go on by themselves too.
    private static HashSet<string> AllRevealed(ConversationDefinition call, IReadOnlyList<CallWays.Taken> replies)
    {
        var fields = new HashSet<string>(StringComparer.Ordinal);
        var node = call.StartNode;
        var variables = new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal);
        int next = 0;
        for (int steps = 0; (!node.IsEnd || node.Then is not null) && steps < 10_000; steps++)
        {
            if (node.IsEnd)
            {
                node = call.Node(node.Then!);
                continue;
            }
            foreach (var (field, _) in node.Reveals) fields.Add(field);
            variables = CallDrop.Said(node, variables);
            if (node.Choices.Count == 0) node = call.Node(CallDrop.NextFor(node, variables)!);
            else if (next < replies.Count)
            {
                var choice = replies[next++].Choice;
                foreach (var (name, value) in choice.Assignments) variables[name] = value;
                node = call.Node(choice.Next);
            }
            else break;
        }
        return fields;
    }

    // A call-taker's first words find the place: a dropped line with a place still gets help sent.
    private static void AsksWhereFirst(ConversationDefinition call, Action<int, string> error)
    {
        var node = call.StartNode;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (node.Speaker != "dispatcher")
        {
            // No reply is picked before the dispatcher speaks, so the values are still the starting ones.
            string? after = CallDrop.NextFor(node, call.Variables);
            if (after is null || !seen.Add(node.Id))
            {
                error(node.Line, $"the dispatcher says nothing before node '{node.Id}' " + (node.IsEnd ? "ends the call" : "asks for a reply"));
                return;
            }
            node = call.Node(after);
        }
        if (!node.Text.Contains("where", StringComparison.OrdinalIgnoreCase) && !node.Text.Contains("address", StringComparison.OrdinalIgnoreCase))
            error(node.Line, $"the dispatcher's first line does not ask where the emergency is (with \"where\" or \"address\"): '{node.Text}'");
    }

    private static void FitsTheScreen(ConversationDefinition call, Action<int, string> error)
    {
        if (call.Meta.TryGetValue("place", out var place) && Letters(place) > MaxPlaceLetters)
            error(call.MetaLines["place"], $"the place has {Letters(place)} letters; the squad screen has room for {MaxPlaceLetters}");
        foreach (var node in call.Nodes.Values.Where(n => !n.IsEnd).OrderBy(n => n.Line))
        {
            if (node.Speaker is not ("caller" or "dispatcher") && !OthersOnTheLine(call).Contains(node.Speaker))
                error(node.Line, $"node '{node.Id}' is said by '{node.Speaker}'; a call's lines are said by the caller, the dispatcher " +
                    "or someone else on the line whom the meta names (such as man: The man in the room)");
            if (Letters(node.Text) > MaxLineLetters)
                error(node.Line, $"node '{node.Id}' has {Letters(node.Text)} letters; a line has room for {MaxLineLetters}");
            foreach (var reply in node.Choices.Where(c => Letters(c.Text) > MaxReplyLetters))
                error(reply.Line, $"the reply '{reply.Text}' has {Letters(reply.Text)} letters; a reply button has room for {MaxReplyLetters}");
            foreach (var (field, text) in node.Reveals.Where(r => Letters(r.Value) > MaxCardLetters))
                error(node.Line, $"node '{node.Id}' reveals a {field} of {Letters(text)} letters; the card has room for {MaxCardLetters}");
        }
    }

    // Whoever answers a call back or takes the phone speaks under a name of the call's meta; the game's own entries
    // are no one's name.
    private static IEnumerable<string> OthersOnTheLine(ConversationDefinition call) =>
        call.Meta.Keys.Except(["service", "place", LevelContent.LocationKey, "caller", "dispatcher"]);

    /// <summary>The least a timed decision may wait: the reading time of its line and replies at the grade's pace, and
    /// <see cref="FairWaitMargin"/>. With <paramref name="variables"/>, only the replies their <c>when</c> shows are
    /// read.</summary>
    public static double FairWait(ConversationNode decision, IReadOnlyDictionary<string, bool>? variables = null) =>
        CallGrade.DecisionSeconds(decision, variables) + FairWaitMargin;

    private static void FairWaits(ConversationDefinition call, Action<int, string> error)
    {
        var reading = LongestReadings(call);
        foreach (var node in call.Nodes.Values.Where(n => n.Wait > 0f && n.Choices.Count > 0).OrderBy(n => n.Line))
        {
            // A decision no way reaches is held to all its replies.
            double read = reading.TryGetValue(node.Id, out double seconds) ? seconds : CallGrade.DecisionSeconds(node);
            double fair = read + FairWaitMargin;
            if (node.Wait < fair)
                error(node.Line, $"node '{node.Id}' waits {node.Wait.ToString(CultureInfo.InvariantCulture)} s, but reading its line and replies " +
                    $"takes {read:0.0} s; give it at least {Math.Ceiling(fair):0} s ({FairWaitMargin:0} s to spare)");
        }
    }

    // A reply a when hides is not on the screen to be read, so each decision is timed by the replies shown with the
    // values that reach it, the longest of them when several do. Time limits that run out are ways on too.
    private static Dictionary<string, double> LongestReadings(ConversationDefinition call)
    {
        var longest = new Dictionary<string, double>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<(ConversationNode Node, Dictionary<string, bool> Variables)>();
        void Visit(ConversationNode node, Dictionary<string, bool> variables)
        {
            if (seen.Count < WalkBudget && seen.Add(CallValues.Key(node, variables))) queue.Enqueue((node, variables));
        }
        Visit(call.StartNode, new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal));
        while (queue.TryDequeue(out var state))
        {
            var (node, variables) = state;
            if (node.IsEnd) continue;
            variables = CallDrop.Said(node, variables);
            if (node.Choices.Count == 0)
            {
                if (CallDrop.NextFor(node, variables) is { } after) Visit(call.Node(after), variables);
                continue;
            }
            double read = CallGrade.DecisionSeconds(node, variables);
            if (!longest.TryGetValue(node.Id, out double before) || read > before) longest[node.Id] = read;
            foreach (var choice in node.Choices.Where(c => c.When.Holds(variables))) Visit(call.Node(choice.Next), CallValues.After(choice, variables));
            if (node.Timeout is { } timeout) Visit(call.Node(timeout), variables);
        }
        return longest;
    }

    // The debrief sets the best reply and its why beside each mistake, and an acceptable reply's own why beside it, so
    // every reply that is not the best wherever its decision comes up says why a call-taker would not say it.
    private static void SaysWhy(ConversationDefinition call, Action<int, string> error)
    {
        var best = new HashSet<(string Node, int Reply)>();
        var decisions = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<(ConversationNode Node, Dictionary<string, bool> Variables, ConversationNode? SentAt)>();
        void Visit(ConversationNode node, Dictionary<string, bool> variables, ConversationNode? sentAt)
        {
            if (seen.Count < WalkBudget && seen.Add(CallValues.Key(node, variables) + "|" + sentAt?.Id)) queue.Enqueue((node, variables, sentAt));
        }
        Visit(call.StartNode, new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal), null);
        while (queue.TryDequeue(out var state))
        {
            var (node, variables, sentAt) = state;
            if (node.IsEnd)
            {
                if (node.Then is not { } then || sentAt is not null) continue;
                var sent = new Dictionary<string, bool>(variables, StringComparer.Ordinal);
                foreach (var (name, value) in node.Assignments) sent[name] = value;
                Visit(call.Node(then), sent, node);
                continue;
            }
            variables = CallDrop.Said(node, variables);
            if (node.Choices.Count == 0)
            {
                if (CallDrop.NextFor(node, variables) is { } after) Visit(call.Node(after), variables, sentAt);
                continue;
            }
            decisions.Add(node.Id);
            if (ReplyMarks.Of(call, node, variables, sentAt).Best is var index and >= 0) best.Add((node.Id, index));
            foreach (var choice in node.Choices.Where(c => c.When.Holds(variables))) Visit(call.Node(choice.Next), CallValues.After(choice, variables), sentAt);
            if (node.Timeout is { } timeout) Visit(call.Node(timeout), variables, sentAt);
        }
        foreach (var node in decisions.Select(call.Node).OrderBy(n => n.Line))
            for (int i = 0; i < node.Choices.Count; i++)
                if (!best.Contains((node.Id, i)) && node.Choices[i].Why.Length == 0)
                    error(node.Choices[i].Line, $"the reply '{node.Choices[i].Text}' of '{node.Id}' is not its best and has no why: " +
                        "say in a line why a call-taker would not say it, for the debrief");
    }

    private static void NamesNoSquad(ConversationDefinition call, Action<int, string> warn)
    {
        static string? Named(string text) => SquadWords.FirstOrDefault(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));
        foreach (var node in call.Nodes.Values.Where(n => !n.IsEnd).OrderBy(n => n.Line))
        {
            if (node.Speaker == "dispatcher" && Named(node.Text) is { } said)
                warn(node.Line, $"the dispatcher's line '{node.Id}' names a squad ('{said}'); the player picks the squad on the map");
            foreach (var reply in node.Choices)
                if (Named(reply.Text) is { } named)
                    warn(reply.Line, $"the reply '{reply.Text}' names a squad ('{named}'); say \"help\" and let the player pick the squad on the map");
        }
    }

    // What a reader who skims finds without reading: the only question, or a reply far longer than the rest.
    private static void StandsOut(CallWays.Taken decision, Action<int, string> warn)
    {
        var node = decision.Node;
        var best = decision.Choice;
        var others = node.Choices.Where((_, i) => i != decision.Index).ToArray();
        if (IsQuestion(best.Text) && !others.Any(o => IsQuestion(o.Text)))
            warn(best.Line, $"the best reply of '{node.Id}' is its only question; a skimming reader picks it without reading");
        int longestOther = others.Max(o => Letters(o.Text));
        if (Letters(best.Text) > StandsOutFactor * longestOther)
            warn(best.Line, $"the best reply of '{node.Id}' has {Letters(best.Text)} letters, over {StandsOutFactor} times any other's ({longestOther}); " +
                "a skimming reader picks the longest");
    }

    // Each caller has a number of their own: a callback number shared by two calls reads as the same person.
    private static void CheckCallbacks(IReadOnlyList<ConversationDefinition> calls, List<ContentProblem> problems)
    {
        var given = calls
            .SelectMany(call => call.Nodes.Values.SelectMany(node => node.Reveals.Where(r => r.Key == "callback")
                .Select(r => (Call: call, node.Line, Number: r.Value, Digits: new string(r.Value.Where(char.IsDigit).ToArray())))))
            .Where(g => g.Digits.Length > 0)
            .GroupBy(g => g.Digits)
            .Where(g => g.Select(n => n.Call).Distinct().Count() > 1);
        // Each call that shares a number hears of it, at its first line that gives it.
        foreach (var shared in given)
            foreach (var mine in shared.GroupBy(n => n.Call).Select(c => c.MinBy(n => n.Line)))
            {
                var others = shared.Where(n => n.Call != mine.Call).GroupBy(n => n.Call).Select(c => c.MinBy(n => n.Line))
                    .Select(n => $"'{n.Call.Id}' ({n.Call.Path}:{n.Line})");
                problems.Add(new ContentProblem(mine.Call.Path, mine.Line,
                    $"the callback number {mine.Number} is already the number of the caller of {string.Join(", ", others)}; give each caller their own"));
            }
    }

    /// <summary>An end reached on some way through the call, with what it leaves: whether it wins, whether it sends a
    /// squad, and the card's place at that moment; for an end after help was sent, the end that sent it.</summary>
    private readonly record struct Reached(ConversationNode End, bool Won, bool Sends, string? Place, ConversationNode? SentAt = null);

    /// <summary>Every end the call can reach, with the values and the card's place it can reach it with. Each state
    /// (a node, the variables, the card's place) is walked once, so loops end.</summary>
    private static HashSet<Reached> Ends(ConversationDefinition call, out bool walkedAll)
    {
        var ends = new HashSet<Reached>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<(ConversationNode Node, Dictionary<string, bool> Variables, string? Place, ConversationNode? SentAt)>();
        void Visit(ConversationNode node, Dictionary<string, bool> variables, string? place, ConversationNode? sentAt)
        {
            string key = CallValues.Key(node, variables) + "|" + place + "|" + sentAt?.Id;
            if (seen.Count < WalkBudget && seen.Add(key)) queue.Enqueue((node, variables, place, sentAt));
        }
        Visit(call.StartNode, new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal), null, null);
        while (queue.TryDequeue(out var state))
        {
            var (node, variables, place, sentAt) = state;
            if (node.IsEnd)
            {
                ends.Add(new Reached(node, CallValues.AtEnd(node, variables, "LevelResult"), !CallValues.AtEnd(node, variables, "DontSendCall"), place, sentAt));
                // What follows a dispatch is walked too, for the rules of what is said while help drives.
                if (node.Then is { } then && sentAt is null)
                {
                    var sent = new Dictionary<string, bool>(variables, StringComparer.Ordinal);
                    foreach (var (name, value) in node.Assignments) sent[name] = value;
                    Visit(call.Node(then), sent, place, node);
                }
                continue;
            }
            foreach (var (field, text) in node.Reveals)
                if (field == "place") place = text;
            variables = CallDrop.Said(node, variables);
            if (node.Choices.Count == 0 && CallDrop.NextFor(node, variables) is { } after) Visit(call.Node(after), variables, place, sentAt);
            foreach (var choice in node.Choices.Where(c => c.When.Holds(variables)))
            {
                Visit(call.Node(choice.Next), CallValues.After(choice, variables), place, sentAt);
            }
        }
        walkedAll = seen.Count < WalkBudget;
        return ends;
    }

    private static int Letters(string text) => StringInfo.ParseCombiningCharacters(text).Length;

    private static bool IsQuestion(string text) => text.TrimEnd().EndsWith('?');
}
