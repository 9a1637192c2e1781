using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>The best way through a call: of the ways that win it, the one with the most points, and of those the one
/// with the fewest replies. A call that goes on once help is sent is won at that end, and its way goes on to the
/// best end after it that does no harm, the points after it counted. Found by walking the conversation with the
/// variables each reply and end sets, so the content check and the tests agree on which reply is the best at each
/// decision.</summary>
public static class CallWays
{
    // As for the par: a call has a few dozen nodes; a huge or looping file is searched only this far.
    private const int SearchBudget = 200_000;
    private const int MaxDepth = 1_000;

    /// <summary>One reply taken on a way: the line that asked for it and the reply's written index.</summary>
    public readonly record struct Taken(ConversationNode Node, int Index)
    {
        public ConversationChoice Choice => Node.Choices[Index];
    }

    /// <summary>The replies of the best winning way in the order they are picked, with the verdict it wins by (true when
    /// it sends a squad); null when the call cannot be won or is too large to search.</summary>
    public static (IReadOnlyList<Taken> Replies, bool BySending)? Best(ConversationDefinition call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var search = new Search(call);
        search.Walk(call.StartNode, new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal), 0);
        return search.Exhausted || search.Best is null ? null : (search.Best, search.BestSends);
    }

    /// <summary>The best way on from <paramref name="node"/>, reached with <paramref name="variables"/> (as the walkers
    /// carry them, <see cref="CallDrop"/>'s value included) and, once help was sent, <paramref name="sentAt"/>: the
    /// replies it picks and the points they add up to. Null when no way on wins (or, after help was sent, every way
    /// on ends in harm). A file too large to search fully gives the best way found.</summary>
    public static (IReadOnlyList<Taken> Replies, int Points)? BestFrom(ConversationDefinition call, ConversationNode node,
        IReadOnlyDictionary<string, bool> variables, ConversationNode? sentAt)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(node);
        var search = new Search(call, sentAt);
        search.Walk(node, new Dictionary<string, bool>(variables, StringComparer.Ordinal), 0);
        return search.Best is null ? null : (search.Best, search.BestPoints);
    }

    /// <summary>The decisions (lines with two or more replies) of the best winning way, each with its best reply.</summary>
    public static IReadOnlyList<Taken> BestDecisions(ConversationDefinition call) =>
        Best(call) is { } best ? best.Replies.Where(r => r.Node.Choices.Count >= 2).ToArray() : [];

    /// <summary>The ids of the nodes said once help is sent: every node a <c>then</c> leads to, and on from there.</summary>
    public static IReadOnlySet<string> AfterHelp(ConversationDefinition call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var after = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(call.Nodes.Values.Where(n => n.Then is not null).Select(n => n.Then!));
        while (queue.TryDequeue(out var id))
        {
            if (!after.Add(id)) continue;
            var node = call.Node(id);
            foreach (var next in node.Nexts.Concat(node.Choices.Select(c => c.Next)).Append(node.Timeout).OfType<string>()) queue.Enqueue(next);
        }
        return after;
    }

    private sealed class Search(ConversationDefinition call, ConversationNode? sentAt = null)
    {
        private readonly HashSet<string> _onPath = new(StringComparer.Ordinal);
        private readonly List<Taken> _path = new();
        private int _points;
        private int _steps;
        private int _bestPoints;
        private ConversationNode? _sentAt = sentAt;

        public List<Taken>? Best { get; private set; }

        public int BestPoints => _bestPoints;

        public bool BestSends { get; private set; }

        public bool Exhausted { get; private set; }

        public void Walk(ConversationNode node, Dictionary<string, bool> variables, int depth)
        {
            if (++_steps > SearchBudget || depth > MaxDepth)
            {
                Exhausted = true;
                return;
            }
            if (node.IsEnd && node.Then is { } then)
            {
                if (!CallValues.AtEnd(node, variables, "LevelResult") || _sentAt is not null) return;
                _sentAt = node;
                var sent = new Dictionary<string, bool>(variables, StringComparer.Ordinal);
                foreach (var (name, value) in node.Assignments) sent[name] = value;
                Walk(call.Node(then), sent, depth + 1);
                _sentAt = null;
                return;
            }
            if (node.IsEnd)
            {
                if (_sentAt is null ? !CallValues.AtEnd(node, variables, "LevelResult") : node.Harm) return;
                if (Best is null || _points > _bestPoints || (_points == _bestPoints && _path.Count < Best.Count))
                {
                    Best = [.. _path];
                    _bestPoints = _points;
                    BestSends = !CallValues.AtEnd(_sentAt ?? node, variables, "DontSendCall");
                }
                return;
            }
            // Coming back to a line with the same values goes round a loop, which wins nothing new.
            string state = CallValues.Key(node, variables);
            if (!_onPath.Add(state)) return;
            variables = CallDrop.Said(node, variables);
            if (node.Choices.Count == 0) Walk(call.Node(CallDrop.NextFor(node, variables)!), variables, depth + 1);
            for (int i = 0; i < node.Choices.Count && !Exhausted; i++)
            {
                var choice = node.Choices[i];
                if (!choice.When.Holds(variables)) continue;
                var next = CallValues.After(choice, variables);
                _path.Add(new Taken(node, i));
                _points += choice.Score;
                Walk(call.Node(choice.Next), next, depth + 1);
                _points -= choice.Score;
                _path.RemoveAt(_path.Count - 1);
            }
            _onPath.Remove(state);
        }
    }
}
