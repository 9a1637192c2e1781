using System.Text;
using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>What a line of a debrief is.</summary>
public enum DebriefLineKind
{
    /// <summary>A line said by the caller, the dispatcher or someone else on the line.</summary>
    Said,

    /// <summary>A reply the player picked, with its mark.</summary>
    Reply,

    /// <summary>A timed decision the player let run out.</summary>
    TimedOut,

    /// <summary>The line went dead.</summary>
    DeadLine,

    /// <summary>The player called the dead line back.</summary>
    CalledBack,

    /// <summary>Help arrived and the call closed before its own end.</summary>
    Closed,

    /// <summary>The rest of the way could not be retraced in the call as it is now.</summary>
    NotRetraced,
}

/// <summary>One line of a debrief: who said what (a speaker as the call file names them), and for a reply its mark and,
/// for a mistake or a decision let run out, the best reply there; <see cref="Why"/> is the line on why (the mistake's
/// own when it has one, else the best reply's; an acceptable reply's own).</summary>
public sealed record DebriefLine(DebriefLineKind Kind, string Speaker, string Text, ReplyMark? Mark = null, ConversationChoice? Best = null,
    string Why = "");

/// <summary>A won call looked back on: its transcript rebuilt by walking the call's definition again with the steps the
/// player took, each reply marked by <see cref="ReplyMarks"/> with the values it was picked with. A way that no longer
/// fits the call (a reply out of range or hidden, a step where the call asks for none) is retraced up to there and
/// says so. Stateless.</summary>
public static class CallDebrief
{
    // A call has a few dozen nodes and a way a few dozen steps; a file whose lines run round without a decision is cut
    // off here.
    private const int MaxLines = 2_000;

    /// <summary>The lines of <paramref name="call"/> played with <paramref name="steps"/>, and whether every step was
    /// retraced.</summary>
    public static (IReadOnlyList<DebriefLine> Lines, bool Retraced) Retrace(ConversationDefinition call, IReadOnlyList<ConversationStep> steps)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(steps);
        var lines = new List<DebriefLine>();
        var variables = new Dictionary<string, bool>(call.Variables, StringComparer.Ordinal);
        var asked = new HashSet<string>(StringComparer.Ordinal);
        ConversationNode? sentAt = null;
        var node = call.StartNode;
        int next = 0;
        bool fits = true;
        for (int walked = 0; walked < MaxLines; walked++)
        {
            if (node.IsEnd)
            {
                foreach (var (name, value) in node.Assignments) variables[name] = value;
                if (node.Then is null || sentAt is not null) break;
                sentAt = node;
                node = call.Node(node.Then);
                continue;
            }
            // A decision come back to is not said again: only its replies are put again.
            if (node.Choices.Count == 0 || asked.Add(node.Id)) lines.Add(new DebriefLine(DebriefLineKind.Said, node.Speaker, node.Text));
            variables = CallDrop.Said(node, variables);
            if (node.Drop is not null) lines.Add(new DebriefLine(DebriefLineKind.DeadLine, "", ""));
            if (node.Choices.Count == 0 && node.Drop is null)
            {
                node = call.Node(node.NextFor(variables)!);
                continue;
            }
            if (next >= steps.Count) break;
            var step = steps[next];
            if (step.Kind == ConversationStepKind.Closed) break;
            next++;
            if (node.Drop is { } drop)
            {
                if (step.Kind == ConversationStepKind.CalledBack)
                {
                    lines.Add(new DebriefLine(DebriefLineKind.CalledBack, "", ""));
                    node = call.Node(drop.To);
                }
                else if (step.Kind == ConversationStepKind.LineLost) node = call.Node(drop.Lost);
                else
                {
                    fits = false;
                    break;
                }
                continue;
            }
            var (marks, best) = ReplyMarks.Of(call, node, variables, sentAt);
            var bestReply = best >= 0 ? node.Choices[best] : null;
            if (step.Kind == ConversationStepKind.TimedOut && node.Timeout is { } timeout)
            {
                lines.Add(new DebriefLine(DebriefLineKind.TimedOut, "dispatcher", "", Best: bestReply, Why: bestReply?.Why ?? ""));
                node = call.Node(timeout);
                continue;
            }
            if (step.Kind != ConversationStepKind.Reply || step.Index >= node.Choices.Count || marks[step.Index] is not { } mark)
            {
                fits = false;
                break;
            }
            var reply = node.Choices[step.Index];
            string why = mark switch
            {
                ReplyMark.Mistake => reply.Why.Length > 0 ? reply.Why : bestReply?.Why ?? "",
                _ => reply.Why,
            };
            lines.Add(new DebriefLine(DebriefLineKind.Reply, "dispatcher", reply.Text, mark, mark == ReplyMark.Mistake ? bestReply : null, why));
            variables = CallValues.After(reply, variables);
            node = call.Node(reply.Next);
        }
        if (next < steps.Count && steps[next].Kind == ConversationStepKind.Closed)
        {
            lines.Add(new DebriefLine(DebriefLineKind.Closed, "caller", Level_Manager.ArrivedLine));
            next++;
        }
        fits &= next == steps.Count;
        if (!fits) lines.Add(new DebriefLine(DebriefLineKind.NotRetraced, "", ""));
        return (lines, fits);
    }

    /// <summary>A fingerprint of the way <paramref name="call"/> can go: its nodes, where each leads and on what, what
    /// its replies score and set. Its words are left out, so a call reworded since it was played still retraces
    /// quietly; a call whose ways changed does not match.</summary>
    public static int Fingerprint(ConversationDefinition call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var text = new StringBuilder(call.Id).Append('|').Append(call.Start);
        foreach (var (name, value) in call.Variables.OrderBy(v => v.Key, StringComparer.Ordinal)) text.Append('|').Append(name).Append(value);
        foreach (var node in call.Nodes.Values.OrderBy(n => n.Id, StringComparer.Ordinal))
        {
            text.Append("\n").Append(node.Id).Append(node.IsEnd ? "!" : "").Append('>').Append(node.Next)
                .Append('~').Append(node.Timeout).Append('^').Append(node.Then).Append(node.Harm ? "harm" : "");
            if (node.Drop is { } drop) text.Append("drop").Append(drop.To).Append('/').Append(drop.Lost);
            foreach (var way in node.Ways) text.Append("|way").Append(Condition(way.When)).Append(way.To);
            foreach (var (name, value) in node.Assignments.OrderBy(v => v.Key, StringComparer.Ordinal)) text.Append("|set").Append(name).Append(value);
            foreach (var choice in node.Choices)
            {
                text.Append("|reply>").Append(choice.Next).Append('#').Append(choice.Score).Append(Condition(choice.When));
                foreach (var (name, value) in choice.Assignments.OrderBy(v => v.Key, StringComparer.Ordinal)) text.Append("set").Append(name).Append(value);
            }
        }
        // FNV-1a, 32 bits: the store keeps whole numbers.
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text.ToString())) hash = (hash ^ b) * 16777619;
        return unchecked((int)hash);
    }

    private static string Condition(ConversationCondition when) =>
        "?" + string.Join(",", when.Values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => v.Key + "=" + v.Value));
}
