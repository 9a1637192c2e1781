using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Finds the reply indexes that lead a call to a chosen outcome, by walking its conversation.</summary>
internal static class CallPaths
{
    public static int[] Winning(ConversationDefinition call, bool bySending) =>
        Find(call, (send, result) => result && send == bySending) ?? throw new InvalidOperationException($"{call.Id} cannot be won that way");

    public static int[] Failing(ConversationDefinition call) =>
        Find(call, (send, result) => !result && send) ?? Find(call, (_, result) => !result) ?? throw new InvalidOperationException($"{call.Id} cannot be failed");

    public static int[]? Find(ConversationDefinition call, Func<bool, bool, bool> wanted)
    {
        var vars = call.Variables.ToDictionary(v => v.Key, v => v.Value);
        return Walk(call, call.StartNode, vars, new List<int>(), new HashSet<string>(StringComparer.Ordinal), wanted, 0);
    }

    // A needless question leads back to its decision with nothing changed; a way that comes round to a node with the
    // same values again is never needed, so the walk leaves it (and the path it finds clicks no question twice).
    private static int[]? Walk(ConversationDefinition call, ConversationNode node, Dictionary<string, bool> vars, List<int> path,
        HashSet<string> onPath, Func<bool, bool, bool> wanted, int depth)
    {
        if (depth > 200) return null;
        string state = node.Id + "|" + string.Join(",", vars.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}"));
        if (!onPath.Add(state)) return null;
        try
        {
            return Step(call, node, vars, path, onPath, wanted, depth);
        }
        finally
        {
            onPath.Remove(state);
        }
    }

    private static int[]? Step(ConversationDefinition call, ConversationNode node, Dictionary<string, bool> vars, List<int> path,
        HashSet<string> onPath, Func<bool, bool, bool> wanted, int depth)
    {
        if (node.IsEnd)
        {
            var end = new Dictionary<string, bool>(vars);
            foreach (var (k, v) in node.Assignments) end[k] = v;
            return wanted(!end.GetValueOrDefault("DontSendCall"), end.GetValueOrDefault("LevelResult")) ? path.ToArray() : null;
        }
        vars = CallDrop.Said(node, vars);
        if (node.Choices.Count == 0) return Walk(call, call.Node(CallDrop.NextFor(node, vars)!), vars, path, onPath, wanted, depth + 1);
        for (int i = 0; i < node.Choices.Count; i++)
        {
            var choice = node.Choices[i];
            if (!choice.When.Holds(vars)) continue;
            var next = new Dictionary<string, bool>(vars);
            foreach (var (k, v) in choice.Assignments) next[k] = v;
            path.Add(i);
            var found = Walk(call, call.Node(choice.Next), next, path, onPath, wanted, depth + 1);
            if (found is not null) return found;
            path.RemoveAt(path.Count - 1);
        }
        return null;
    }
}
