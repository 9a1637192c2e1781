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
        return Walk(call, call.StartNode, vars, new List<int>(), wanted, 0);
    }

    private static int[]? Walk(ConversationDefinition call, ConversationNode node, Dictionary<string, bool> vars, List<int> path,
        Func<bool, bool, bool> wanted, int depth)
    {
        if (depth > 200) return null;
        if (node.IsEnd)
        {
            var end = new Dictionary<string, bool>(vars);
            foreach (var (k, v) in node.Assignments) end[k] = v;
            return wanted(!end.GetValueOrDefault("DontSendCall"), end.GetValueOrDefault("LevelResult")) ? path.ToArray() : null;
        }
        if (node.Choices.Count == 0) return Walk(call, call.Node(node.Next!), vars, path, wanted, depth + 1);
        for (int i = 0; i < node.Choices.Count; i++)
        {
            var choice = node.Choices[i];
            var next = new Dictionary<string, bool>(vars);
            foreach (var (k, v) in choice.Assignments) next[k] = v;
            path.Add(i);
            var found = Walk(call, call.Node(choice.Next), next, path, wanted, depth + 1);
            if (found is not null) return found;
            path.RemoveAt(path.Count - 1);
        }
        return null;
    }
}
