using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;
using Xunit;

namespace DispatchDesk.Game.Tests.Content;

/// <summary>The call scripts in src/Game/content/calls: they load cleanly, each is won by its slot's verdict, and its
/// points reward the questions a call-taker asks (the house rules every call keeps are the content check's, tested in
/// ContentCheckTests). Paths are found by playing every reply from the start with the
/// variables each reply and end sets.</summary>
public class CallScriptTests
{
    private const string Tutorial = "tutorial";
    private const string DontSendCall = "DontSendCall";
    private const string LevelResult = "LevelResult";

    private static readonly string[] Services = ["Medical", "Fire", "Crime"];
    private static readonly string[] FirstSetIds = Enumerable.Range(1, 12).Select(n => $"level-{n:00}").ToArray();

    private static readonly Lazy<ConversationLoadResult> Loaded = new(() => ConversationLoader.LoadFolder(CallsFolder()));

    /// <summary>The calls for a slot's later passes, "level-NN-K": every loaded call but the first set and the tutorial.</summary>
    private static string[] LaterPassIds => Loaded.Value.Conversations.Select(c => c.Id)
        .Where(id => id != Tutorial && !FirstSetIds.Contains(id)).Order(StringComparer.Ordinal).ToArray();

    private static string[] RegularIds => FirstSetIds.Concat(LaterPassIds).ToArray();

    /// <summary>The first-set call of the slot a later-pass call "level-NN-K" plays in.</summary>
    private static string SlotOf(string id) => id[..8];

    public static TheoryData<string> AllCalls => new(RegularIds.Append(Tutorial));

    public static TheoryData<string> RegularCalls => new(RegularIds);

    /// <summary>How a play of a call ends: the two values the game reads.</summary>
    private readonly record struct Outcome(bool DontSendCall, bool LevelResult)
    {
        public override string ToString() => $"DontSendCall={DontSendCall}, LevelResult={LevelResult}";
    }

    [Fact]
    public void Every_call_file_loads_without_problems()
    {
        var result = Loaded.Value;
        Assert.True(!result.HasProblems, "problems in the call files:\n" + string.Join("\n", result.Problems));
    }

    [Fact]
    public void The_folder_holds_the_tutorial_the_twelve_first_calls_and_later_calls_of_their_slots()
    {
        var ids = Loaded.Value.Conversations.Select(c => c.Id).ToArray();
        Assert.All(FirstSetIds.Append(Tutorial), id => Assert.Contains(id, ids));
        foreach (string id in LaterPassIds)
        {
            Assert.Matches(@"^level-(0[1-9]|1[0-2])-([2-9]|[1-9][0-9]+)$", id);
            // The day table and the route variants are the slot's: a later call keeps its squad.
            Assert.True(Call(id).Meta["service"] == Call(SlotOf(id)).Meta["service"],
                $"{id} is a {Call(id).Meta["service"]} call in the slot of {Call(SlotOf(id)).Meta["service"]} call {SlotOf(id)}");
        }
    }

    [Theory]
    [MemberData(nameof(AllCalls))]
    public void Each_call_declares_both_outcome_variables_false_and_names_its_squad_caller_and_place(string id)
    {
        var call = Call(id);
        Assert.True(call.Variables.TryGetValue(DontSendCall, out bool dontSend), $"{id} does not declare {DontSendCall}");
        Assert.True(call.Variables.TryGetValue(LevelResult, out bool result), $"{id} does not declare {LevelResult}");
        Assert.False(dontSend, $"{id} starts with {DontSendCall} true");
        Assert.False(result, $"{id} starts with {LevelResult} true");

        Assert.True(call.Meta.TryGetValue("service", out var service), $"{id} has no meta service");
        Assert.Contains(service, Services);
        foreach (string key in new[] { "caller", "place" })
            Assert.False(string.IsNullOrWhiteSpace(call.Meta.GetValueOrDefault(key)), $"{id} has no meta {key}");
    }

    [Fact]
    public void Each_service_is_the_squad_of_at_least_three_regular_calls()
    {
        var services = RegularIds.Select(id => Call(id).Meta["service"]).ToArray();
        foreach (string service in Services)
            Assert.True(services.Count(s => s == service) >= 3,
                $"{service} is the service of {services.Count(s => s == service)} regular calls: {string.Join(", ", services)}");
    }

    [Fact]
    public void At_least_three_regular_calls_are_won_by_sending_no_squad()
    {
        var noSquad = RegularIds.Where(id => Outcomes(Call(id)).Contains(new Outcome(DontSendCall: true, LevelResult: true))).ToArray();
        Assert.True(noSquad.Length >= 3, $"only {noSquad.Length} regular calls are won without a squad: {string.Join(", ", noSquad)}");
    }

    [Fact]
    public void The_tutorial_is_a_police_call_decided_by_send_help_then_dont_send()
    {
        var call = Call(Tutorial);
        Assert.Equal("Crime", call.Meta["service"]);

        // The tutorial waits for the first reply group of two or more buttons and holds its first two as send help and
        // don't send; any other reply point must offer a single reply.
        var replyPoints = call.Nodes.Values.Where(n => n.Choices.Count > 0).ToArray();
        Assert.True(replyPoints.Length <= 2, $"the tutorial has {replyPoints.Length} reply points");
        var groups = replyPoints.Where(n => n.Choices.Count >= 2).ToArray();
        var group = Assert.Single(groups);
        Assert.Equal(2, group.Choices.Count);
        foreach (var other in replyPoints.Where(n => n != group))
            Assert.False(Reachable(call, group.Id).Contains(other.Id), $"reply point '{other.Id}' comes after the send-help group");

        // Every way through the call passes the group.
        Assert.DoesNotContain(Plays(call, call.Start, StartState(call), avoid: group.Id), p => call.Node(p.Node).IsEnd);

        var atGroup = Plays(call, call.Start, StartState(call)).Where(p => p.Node == group.Id).Select(p => p.State).ToArray();
        Assert.NotEmpty(atGroup);
        var sendHelp = atGroup.SelectMany(s => EndsFrom(call, group.Choices[0], s)).ToHashSet();
        var dontSend = atGroup.SelectMany(s => EndsFrom(call, group.Choices[1], s)).ToHashSet();
        Assert.Equal(new Outcome(DontSendCall: false, LevelResult: true), Assert.Single(sendHelp));
        Assert.Equal(new Outcome(DontSendCall: true, LevelResult: false), Assert.Single(dontSend));
    }

    // Calls that must be read ------------------------------------------------------------------------------------

    /// <summary>Each call and the verdict that wins it, a dispatch or rightly none; the day table, the route variants
    /// and the play tests count on it.</summary>
    public static TheoryData<string, bool> WinningVerdicts
    {
        get
        {
            var verdicts = new TheoryData<string, bool>();
            foreach (var (id, bySending) in FirstSetVerdicts) verdicts.Add(id, bySending);
            // A later call is won as its slot's first call is: the day table counts on the slot's kind.
            foreach (string id in LaterPassIds) verdicts.Add(id, FirstSetVerdicts[SlotOf(id)]);
            return verdicts;
        }
    }

    private static readonly Dictionary<string, bool> FirstSetVerdicts = new()
    {
        { Tutorial, true },
        { "level-01", true },
        { "level-02", true },
        { "level-03", false },
        { "level-04", true },
        { "level-05", false },
        { "level-06", true },
        { "level-07", false },
        { "level-08", true },
        { "level-09", true },
        { "level-10", true },
        { "level-11", true },
        { "level-12", true },
    };

    [Theory]
    [MemberData(nameof(WinningVerdicts))]
    public void Each_call_is_won_by_its_verdict_after_the_questions_a_call_taker_asks(string id, bool bySending)
    {
        var call = Call(id);
        var ways = Ways(call);
        var wins = ways.Where(w => w.Outcome.LevelResult).ToArray();
        Assert.True(wins.Length > 0, $"{id} cannot be won");
        Assert.All(wins, w => Assert.True(w.Outcome.DontSendCall != bySending, $"{id} is won by {w}, not by {(bySending ? "a dispatch" : "sending no squad")}"));

        foreach (var end in call.Nodes.Values.Where(n => n.IsEnd))
            Assert.False(string.IsNullOrWhiteSpace(end.Reason), $"{id}: end '{end.Id}' has no reason to show the player");

        // A reply with points that led back round could be asked again and again for more.
        foreach (var node in call.Nodes.Values)
            foreach (var reply in node.Choices.Where(c => c.Score > 0))
                Assert.False(reply.Next == node.Id || Reachable(call, reply.Next).Contains(node.Id),
                    $"{id}: reply '{reply.Text}' earns {reply.Score} and leads back to node '{node.Id}'");

        int best = wins.Max(w => w.Points);

        // A needless question earns nothing and the call goes on after it; asking one must cost against the best way.
        var needless = wins.SelectMany(w => w.Replies).Where(r => r.Choice.Score <= 0).Distinct().ToArray();
        if (id != Tutorial) Assert.True(needless.Length > 0, $"{id} offers no needless question that the call recovers from");
        foreach (var win in wins.Where(w => w.Replies.Any(needless.Contains)))
            Assert.True(win.Points < best, $"{id}: {win} asks a needless question and still scores {win.Points}, the best");
    }

    [Fact]
    public void The_winning_replies_are_not_told_by_their_place_in_the_file()
    {
        var positions = RegularIds
            .SelectMany(id => BestWin(Call(id)).Replies.Where(r => r.Node.Choices.Count >= 2).Select(r => r.Index))
            .ToArray();
        var commonest = positions.GroupBy(p => p).MaxBy(g => g.Count())!;
        Assert.True(commonest.Count() * 2 <= positions.Length,
            $"the winning reply is written {Ordinal(commonest.Key + 1)} at {commonest.Count()} of {positions.Length} decisions");
    }

    private static string Ordinal(int n) => n switch { 1 => "first", 2 => "second", 3 => "third", _ => "fourth" };

    /// <summary>A reply taken on a way through a call: its node, its written index and the reply.</summary>
    private readonly record struct Taken(ConversationNode Node, int Index)
    {
        public ConversationChoice Choice => Node.Choices[Index];
    }

    /// <summary>One way through a call: the replies picked, in order, and how it ended.</summary>
    private sealed record Way(IReadOnlyList<Taken> Replies, Outcome Outcome)
    {
        public int Points => Replies.Sum(r => r.Choice.Score);

        public override string ToString() =>
            $"the way {string.Join(" > ", Replies.Select(r => $"{r.Node.Id}:{r.Index + 1}"))} ({Points} points)";
    }

    private static Way BestWin(ConversationDefinition call) =>
        Ways(call).Where(w => w.Outcome.LevelResult).MaxBy(w => w.Points) ?? throw new InvalidOperationException($"{call.Id} cannot be won");

    // Enough for any call; a longer way goes round lines forever.
    private const int MaxLinesOnAWay = 300;

    /// <summary>Every way from the call's start to an end, taking each reply at most once: a needless question that leads
    /// back is asked once, since asking it again only costs more (a reply with points never leads back).</summary>
    private static List<Way> Ways(ConversationDefinition call)
    {
        var ways = new List<Way>();
        var replies = new List<Taken>();
        var lines = new List<ConversationNode>();
        void Walk(ConversationNode node, IReadOnlyDictionary<string, bool> state)
        {
            if (node.IsEnd)
            {
                var end = Apply(state, node.Assignments);
                ways.Add(new Way(replies.ToArray(), new Outcome(end[DontSendCall], end[LevelResult])));
                return;
            }
            Assert.True(lines.Count < MaxLinesOnAWay, $"{call.Id}: a way through the call passes {MaxLinesOnAWay} lines");
            lines.Add(node);
            state = Said(node, state);
            if (node.Choices.Count == 0 && CallDrop.NextFor(node, state) is { } after) Walk(call.Node(after), state);
            for (int i = 0; i < node.Choices.Count; i++)
            {
                var taken = new Taken(node, i);
                if (replies.Contains(taken) || !taken.Choice.When.Holds(state)) continue;
                replies.Add(taken);
                Walk(call.Node(taken.Choice.Next), Apply(state, taken.Choice.Assignments));
                replies.RemoveAt(replies.Count - 1);
            }
            lines.RemoveAt(lines.Count - 1);
        }
        Walk(call.StartNode, StartState(call));
        return ways;
    }

    // Playing the graph ------------------------------------------------------------------------------------------

    private readonly record struct Play(string Node, IReadOnlyDictionary<string, bool> State)
    {
        public bool Equals(Play other) => Node == other.Node && Key(State) == Key(other.State);

        public override int GetHashCode() => HashCode.Combine(Node, Key(State));

        private static string Key(IReadOnlyDictionary<string, bool> state) =>
            string.Join(",", state.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
    }

    private static IReadOnlyDictionary<string, bool> StartState(ConversationDefinition call) =>
        new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal);

    // A dropped line is called back only once the card shows the number, as the game plays it.
    private static IReadOnlyDictionary<string, bool> Said(ConversationNode node, IReadOnlyDictionary<string, bool> state) =>
        CallDrop.Said(node, new Dictionary<string, bool>(state, StringComparer.Ordinal));

    private static IReadOnlyDictionary<string, bool> Apply(IReadOnlyDictionary<string, bool> state, IReadOnlyDictionary<string, bool> set)
    {
        var next = new Dictionary<string, bool>(state, StringComparer.Ordinal);
        foreach (var (name, value) in set) next[name] = value;
        return next;
    }

    /// <summary>Every node reached from <paramref name="node"/>, with every set of values it can be reached with; a loop
    /// is played once per set of values, so the search ends. <paramref name="avoid"/>, when given, is never entered.</summary>
    private static HashSet<Play> Plays(ConversationDefinition call, string node, IReadOnlyDictionary<string, bool> state, string? avoid = null)
    {
        var seen = new HashSet<Play>();
        var queue = new Queue<Play>();
        void Visit(string id, IReadOnlyDictionary<string, bool> values)
        {
            var play = new Play(id, values);
            if (id != avoid && seen.Add(play)) queue.Enqueue(play);
        }
        Visit(node, state);
        while (queue.TryDequeue(out var play))
        {
            var current = call.Node(play.Node);
            var said = Said(current, play.State);
            if (current.Choices.Count == 0 && CallDrop.NextFor(current, said) is { } after) Visit(after, said);
            foreach (var choice in current.Choices.Where(c => c.When.Holds(said))) Visit(choice.Next, Apply(said, choice.Assignments));
        }
        return seen;
    }

    private static HashSet<Outcome> EndsFrom(ConversationDefinition call, string node, IReadOnlyDictionary<string, bool> state) =>
        Plays(call, node, state)
            .Where(p => call.Node(p.Node).IsEnd)
            .Select(p => Apply(p.State, call.Node(p.Node).Assignments))
            .Select(s => new Outcome(s[DontSendCall], s[LevelResult]))
            .ToHashSet();

    private static HashSet<Outcome> EndsFrom(ConversationDefinition call, ConversationChoice reply, IReadOnlyDictionary<string, bool> state) =>
        EndsFrom(call, reply.Next, Apply(state, reply.Assignments));

    /// <summary>Every way the call can end, played from its start.</summary>
    private static HashSet<Outcome> Outcomes(ConversationDefinition call) => EndsFrom(call, call.Start, StartState(call));

    /// <summary>The ids of the nodes reached from <paramref name="node"/>, leaving it, whatever the values: every way open.</summary>
    private static HashSet<string> Reachable(ConversationDefinition call, string node)
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>([node]);
        while (queue.TryDequeue(out var id))
        {
            var current = call.Node(id);
            foreach (string next in current.Choices.Select(c => c.Next).Concat(current.Nexts))
                if (reached.Add(next)) queue.Enqueue(next);
        }
        return reached;
    }

    // The content ------------------------------------------------------------------------------------------------

    private static ConversationDefinition Call(string id)
    {
        var call = Loaded.Value.Find(id);
        Assert.True(call is not null, $"no call '{id}' was loaded" +
            (Loaded.Value.HasProblems ? ":\n" + string.Join("\n", Loaded.Value.Problems) : ""));
        return call!;
    }

    private static string CallsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DispatchDesk.slnx")))
                return Path.Combine(dir.FullName, "src", "Game", "content", "calls");
        throw new DirectoryNotFoundException($"no DispatchDesk.slnx above {AppContext.BaseDirectory}");
    }
}
