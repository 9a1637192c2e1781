/*
 * Reads the YAML values of one conversation in a single pass and turns them into a
 * ConversationDefinition, or into a list of problems. The static Read makes a reader for one root
 * value. The instance Read then fills the variables before the nodes, because conditions and
 * assignments are checked against the declared names. Nodes are first read into mutable drafts
 * joined by Edge records, so faulty ones can still take part in the graph checks. CheckGraph then
 * walks the drafts for unknown, unreachable and endless nodes, and hands over to CheckAfterHelp
 * and CheckConditions when the graph is sound enough for them. Drafts become ConversationNodes
 * when the whole read has added no problem.
 */
using DispatchDesk.Platform.Content;

namespace DispatchDesk.Platform.Conversations;

/// <summary>Turns one file's YAML values into a <see cref="ConversationDefinition"/>, reporting every problem it
/// finds on the way and in the node graph. One per file read.</summary>
internal sealed class ConversationReader
{
    /// <summary>
    /// These texts end the "unknown key" messages and do no checking. The keys that are accepted
    /// stand in the arrays passed to Fields, so a new key has to be added in both places.
    /// </summary>
    private const string ConversationKeys = "a conversation takes id, meta, variables, start and nodes";
    private const string LineKeys = "a line takes speaker, text, reveals, next, choices or drop, and order, wait and timeout";
    private const string EndKeys = "an end takes end, set, reason, then and harm";
    private const string ReplyKeys = "a reply takes text, next, set, score, when and why";
    private const string WayKeys = "a way on takes when and to";
    private const string DropKeys = "a drop takes to and lost";

    private readonly string _path;
    private readonly List<ContentProblem> _problems;
    /// <summary>
    /// The problem list belongs to the caller and may hold entries already, for example an anchor
    /// reported by YamlTree.Read, which still returns a root. Comparing with this count, not with
    /// zero, tells whether this reader found something.
    /// </summary>
    private readonly int _problemsBefore;
    /// <summary>
    /// Filled by ReadVariables before any node is read. Condition and Assignments look names up
    /// here, so reading nodes first would report every variable as undeclared.
    /// </summary>
    private readonly Dictionary<string, bool> _variables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _meta = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _metaLines = new(StringComparer.Ordinal);
    /// <summary>
    /// Drafts in file order with unique ids, since ReadNodes drops a repeated id. Graph problems
    /// are therefore reported in file order within each check.
    /// </summary>
    private readonly List<NodeDraft> _nodes = new();
    private bool _nodesRefused;

    private ConversationReader(string path, List<ContentProblem> problems)
    {
        _path = path;
        _problems = problems;
        _problemsBefore = problems.Count;
    }

    /// <summary>The definition, or null when the file has any problem (all of them added to <paramref name="problems"/>).</summary>
    public static ConversationDefinition? Read(YamlTree.Value root, string path, List<ContentProblem> problems) =>
        new ConversationReader(path, problems).Read(root);

    /// <summary>
    /// A missing id, start or nodes section is reported but does not stop the reading, so the
    /// author sees the problems of the other sections in the same run. A root that is not a mapping
    /// is the exception, as there is nothing further to read.
    /// </summary>
    private ConversationDefinition? Read(YamlTree.Value root)
    {
        if (root is not YamlTree.Map map)
        {
            Report(root.Line, "a conversation file is a mapping of id, variables, start and nodes");
            return null;
        }
        var fields = Fields(map, "", ["id", "meta", "variables", "start", "nodes"], ConversationKeys);

        string? id = Required(fields, "id", map.Line, "the conversation has no id");
        // Falls back to the mapping's own line when there is no id. That value is not used in a
        // definition, because a missing id returns null below.
        int idLine = fields.TryGetValue("id", out var idEntry) ? idEntry.Line : map.Line;
        if (fields.TryGetValue("meta", out var meta)) ReadMeta(meta);
        if (fields.TryGetValue("variables", out var variables)) ReadVariables(variables);
        string? start = Required(fields, "start", map.Line, "the conversation has no start node");
        if (fields.TryGetValue("nodes", out var nodes)) ReadNodes(nodes);
        else Report(map.Line, "the conversation has no nodes");

        // The start is treated as an edge like those between nodes, so CheckGraph can report an
        // unknown start with the same message and at the line of its value.
        var starts = start is null ? null : new Edge("start", start, fields["start"].Value.Line);
        // Nodes refused whole leave nothing to check the graph against.
        if (!_nodesRefused) CheckGraph(starts);
        // The drafts of a file with problems may be incomplete (a reply without its next node): nothing is built.
        if (id is null || start is null || _problems.Count > _problemsBefore) return null;

        // Build dereferences the next edge of each reply. That holds here because a reply without
        // one has been reported, and any report has already returned null above.
        var built = new Dictionary<string, ConversationNode>(StringComparer.Ordinal);
        foreach (var node in _nodes) built[node.Id] = node.Build(_path);
        return new ConversationDefinition(id, _path, idLine, _variables.AsReadOnly(), start, built.AsReadOnly(),
            _meta.AsReadOnly(), _metaLines.AsReadOnly());
    }

    // Sections ---------------------------------------------------------------------------------------------------

    // Free text about the conversation for whoever uses it (a service, a caller's name); not interpreted here.
    private void ReadMeta(YamlTree.Entry entry)
    {
        // A bare "meta:" with nothing after it counts as having no meta, not as a mistake.
        if (entry.Value is YamlTree.Text { IsNull: true }) return;
        if (entry.Value is not YamlTree.Map map)
        {
            Report(entry.Line, "meta must map each name to a text");
            return;
        }
        foreach (var item in map.Entries)
        {
            // The first accepted value wins. A name is remembered once its value has passed, and
            // _meta and _metaLines are filled together, so the line lookup in the message finds an
            // entry.
            if (_meta.ContainsKey(item.Key))
            {
                Report(item.Line, $"meta '{item.Key}' is given twice (first at line {_metaLines[item.Key]})");
                continue;
            }
            if (item.Value is not YamlTree.Text { IsNull: false } text)
            {
                Report(item.Line, $"meta '{item.Key}' must be a text");
                continue;
            }
            _meta[item.Key] = text.Content;
            _metaLines[item.Key] = item.Line;
        }
    }

    private void ReadVariables(YamlTree.Entry entry)
    {
        // A bare "variables:" declares none and is accepted, as with meta.
        if (entry.Value is YamlTree.Text { IsNull: true }) return;
        if (entry.Value is not YamlTree.Map map)
        {
            Report(entry.Line, "variables must map each name to its starting value, true or false");
            return;
        }
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var variable in map.Entries)
        {
            if (lines.TryGetValue(variable.Key, out int first))
            {
                Report(variable.Line, $"variable '{variable.Key}' is declared twice (first at line {first})");
                continue;
            }
            // Noted before the value is checked, so a second declaration is reported even when the
            // first had an unreadable value.
            lines[variable.Key] = variable.Line;
            if (Bool(variable.Value, $"variable '{variable.Key}'") is { } value) _variables[variable.Key] = value;
            else _variables[variable.Key] = false; // declared all the same, so its sets are not reported too
        }
    }

    /// <summary>Most nodes a conversation may have.</summary>
    public const int MaxNodes = 500;

    private void ReadNodes(YamlTree.Entry entry)
    {
        // An empty mapping is refused along with other shapes, as a conversation needs at least
        // its start node.
        if (entry.Value is not YamlTree.Map map || map.Entries.Count == 0)
        {
            Report(entry.Line, "nodes must map each node id to its node");
            return;
        }
        // Counts the entries as written, before repeated ids are dropped: 501 entries are refused
        // even if two share an id.
        if (map.Entries.Count > MaxNodes)
        {
            // The checks walk the graph; a conversation of thousands of lines is no call a player could follow.
            Report(entry.Line, $"the conversation has {map.Entries.Count} nodes; a call has at most {MaxNodes}");
            // Makes Read skip CheckGraph. With no drafts kept, the check would otherwise also
            // report the start as an unknown node.
            _nodesRefused = true;
            return;
        }
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var node in map.Entries)
        {
            if (lines.TryGetValue(node.Key, out int first))
            {
                Report(node.Line, $"node '{node.Key}' is defined twice (first at line {first})");
                continue;
            }
            lines[node.Key] = node.Line;
            _nodes.Add(ReadNode(node));
        }
    }

    /// <summary>
    /// Returns a draft whatever is wrong with the node, so that links to its id still resolve and
    /// one bad node does not cause "unknown node" reports elsewhere.
    /// </summary>
    private NodeDraft ReadNode(YamlTree.Entry entry)
    {
        var draft = new NodeDraft(entry.Key, entry.Line);
        string where = $" in node '{entry.Key}'";
        if (entry.Value is not YamlTree.Map map)
        {
            Report(entry.Line, $"node '{entry.Key}' must be a mapping of speaker, text and next or choices");
            draft.Broken = true;
            return draft;
        }

        // Decided before Fields runs, because it chooses which keys are allowed. The first "end"
        // entry counts. With "end: false", or an unreadable value that Bool reports, the node is
        // read as a line.
        bool isEnd = map.Entries.Any(e => e.Key == "end") &&
                     Bool(map.Entries.First(e => e.Key == "end").Value, "end") == true;
        if (isEnd)
        {
            draft.IsEnd = true;
            var endFields = Fields(map, where, ["end", "set", "reason", "then", "harm"], EndKeys,
                misplaced: new() { ["score"] = "score is given on replies, not on an end", ["why"] = "why is given on replies, not on an end" });
            if (endFields.TryGetValue("set", out var set)) draft.Assignments = Assignments(set, where);
            if (endFields.TryGetValue("reason", out var reason)) draft.Reason = Scalar(reason, "reason") ?? "";
            // The edge's first text is the subject of the message in CheckGraph: "the then of node
            // 'x' goes to unknown node 'y'".
            if (endFields.TryGetValue("then", out var then) && Scalar(then, "then") is { } after)
                draft.Then = new Edge($"the then of node '{entry.Key}'", after, then.Value.Line);
            if (endFields.TryGetValue("harm", out var harm)) draft.Harm = Bool(harm.Value, "harm") == true;
            return draft;
        }

        // "end" is allowed here though LineKeys does not list it: a node with "end: false" is read
        // as a line, and the key must not be reported as unknown.
        var fields = Fields(map, where, ["speaker", "text", "reveals", "next", "choices", "drop", "order", "wait", "timeout", "end"], LineKeys,
            misplaced: new()
            {
                ["score"] = "score is given on replies, not on a line",
                ["why"] = "why is given on replies, not on a line",
                ["reason"] = "reason is given on an end (end: true), not on a line",
                ["then"] = "then is given on an end that sends help (end: true), not on a line",
                ["harm"] = "harm is given on an end after help is sent, not on a line",
            });
        draft.Speaker = Required(fields, "speaker", entry.Line, $"node '{entry.Key}' has no speaker") ?? "";
        draft.Text = Required(fields, "text", entry.Line, $"node '{entry.Key}' has no text") ?? "";
        bool hasNext = fields.TryGetValue("next", out var next);
        bool hasChoices = fields.TryGetValue("choices", out var choices);
        bool hasDrop = fields.TryGetValue("drop", out var drop);
        // The clashes are tested in a chain so that a node gets one message about how it goes on.
        // A node with next, choices and drop is reported for next and choices alone.
        if (hasNext && hasChoices) Report(choices!.Line, $"node '{entry.Key}' has both next and choices");
        else if (hasDrop && hasChoices) Report(drop!.Line, $"node '{entry.Key}' is a decision and cannot drop the line: drop it on a line after a reply");
        else if (hasDrop && hasNext) Report(drop!.Line, $"node '{entry.Key}' has both next and drop: a dropped line goes on at its drop's nodes");
        else if (!hasNext && !hasChoices && !hasDrop)
        {
            Report(entry.Line, $"node '{entry.Key}' leads nowhere: give it next, choices, drop or end: true");
            draft.Broken = true;
        }
        // Whatever ways on are present are read even after a clash, so mistakes inside them are
        // reported too and their edges count as links to the nodes they name.
        if (hasDrop) ReadDrop(draft, drop!);
        // A list holds conditional ways, a single value the one node that follows. A null value
        // gives no edge and no message here; the node is then left without a way to an end, which
        // CheckGraph reports.
        if (hasNext && next!.Value is YamlTree.List ways) ReadWays(draft, next, ways);
        else if (hasNext && Scalar(next!, "next") is { } target) draft.Next = new Edge($"node '{entry.Key}'", target, next!.Value.Line);
        if (hasChoices) ReadChoices(draft, choices!);
        if (fields.TryGetValue("order", out var order)) draft.FixedOrder = Order(order, hasChoices, entry.Key);
        if (fields.TryGetValue("reveals", out var reveals)) draft.Reveals = Reveals(reveals, where);
        ReadWait(draft, fields, hasChoices);
        return draft;
    }

    // The call goes quiet after the line: it goes on at to when the line is got back, at lost when it cannot be.
    private void ReadDrop(NodeDraft draft, YamlTree.Entry entry)
    {
        if (entry.Value is not YamlTree.Map map)
        {
            Report(entry.Line, $"drop in node '{draft.Id}' must be a mapping of to and lost");
            draft.Broken = true;
            return;
        }
        string where = $" in the drop of node '{draft.Id}'";
        var fields = Fields(map, where, ["to", "lost"], DropKeys);
        // Both keys are looked up before either result is tested, so a drop with neither gets both
        // messages.
        string? to = Required(fields, "to", entry.Line, $"the drop of node '{draft.Id}' has no to node (where the call goes on when called back)");
        string? lost = Required(fields, "lost", entry.Line, $"the drop of node '{draft.Id}' has no lost node (the end when the line cannot be got back)");
        if (to is null || lost is null)
        {
            draft.Broken = true;
            return;
        }
        // The two edges are set together or not at all. CheckConditions relies on this when it
        // finds DropTo and dereferences DropLost without a test.
        draft.DropTo = new Edge($"the drop of node '{draft.Id}'", to, fields["to"].Value.Line);
        draft.DropLost = new Edge($"the drop of node '{draft.Id}'", lost, fields["lost"].Value.Line);
    }

    /// <summary>The longest a timed decision may wait, in seconds.</summary>
    private const float MaxWait = 120f;

    // A decision that goes on by itself after a while: both keys or neither, on a line with choices.
    private void ReadWait(NodeDraft draft, Dictionary<string, YamlTree.Entry> fields, bool hasChoices)
    {
        bool hasWait = fields.TryGetValue("wait", out var wait);
        bool hasTimeout = fields.TryGetValue("timeout", out var timeout);
        // With neither key the draft keeps a wait of 0 and no timeout, which means the decision
        // waits for ever.
        if (!hasWait && !hasTimeout) return;
        // At least one of the two entries exists here. Problems that concern the pair are placed
        // at wait when it is given, otherwise at timeout.
        var at = (wait ?? timeout)!;
        if (!hasChoices)
        {
            Report(at.Line, $"wait and timeout are given on a line with choices, and node '{draft.Id}' has none");
            return;
        }
        if (hasWait != hasTimeout)
        {
            Report(at.Line, hasWait ? $"node '{draft.Id}' waits but names no timeout node to go on to"
                                    : $"node '{draft.Id}' names a timeout node but no wait in seconds");
            return;
        }
        string? seconds = Scalar(wait!, "wait");
        // The invariant culture makes "2.5" read the same on every machine. The test is written as
        // not above 0 so that NaN fails it: NaN compares false both with "<= 0" and with ">
        // MaxWait" and would slip through a plain range test. Infinity fails the upper bound, and
        // a null text fails to parse.
        if (!float.TryParse(seconds, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value)
            || !(value > 0f) || value > MaxWait)
            Report(wait!.Line, $"wait in node '{draft.Id}' must be a number of seconds above 0 and at most {MaxWait}, not '{seconds}'");
        else draft.Wait = value;
        // Read even when the seconds were refused, so the timeout's node counts as linked and is
        // not reported as unreachable as well.
        if (Scalar(timeout!, "timeout") is { } target) draft.Timeout = new Edge($"the timeout of node '{draft.Id}'", target, timeout!.Value.Line);
    }

    /// <summary>
    /// Called when the key is present; without it FixedOrder stays false, the shuffled order. The
    /// two words are matched exactly, so "Fixed" is reported.
    /// </summary>
    private bool Order(YamlTree.Entry entry, bool hasChoices, string node)
    {
        string? value = Scalar(entry, "order");
        if (!hasChoices)
        {
            Report(entry.Line, $"order is given on a line with choices, and node '{node}' has none");
            return false;
        }
        if (value is "fixed") return true;
        if (value is "shuffled") return false;
        Report(entry.Line, $"order must be fixed or shuffled, not '{value}'");
        return false;
    }

    // Free field names: what they mean is for whoever shows them to say and check.
    private IReadOnlyList<KeyValuePair<string, string>> Reveals(YamlTree.Entry entry, string where)
    {
        // An empty mapping is refused too: a line that reveals nothing leaves the key out.
        if (entry.Value is not YamlTree.Map map || map.Entries.Count == 0)
        {
            Report(entry.Line, $"reveals{where} must map each field to the text it shows");
            return [];
        }
        var reveals = new List<KeyValuePair<string, string>>();
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var field in map.Entries)
        {
            if (lines.TryGetValue(field.Key, out int first))
            {
                Report(field.Line, $"'{field.Key}' is revealed twice{where} (first at line {first})");
                continue;
            }
            // Noted before the value is checked, so a repeated field is reported even when its
            // first text was refused.
            lines[field.Key] = field.Line;
            if (field.Value is not YamlTree.Text { IsNull: false } text || text.Content.Trim().Length == 0)
            {
                Report(field.Line, $"reveals '{field.Key}'{where} must be a text");
                continue;
            }
            // Kept in a list, not a dictionary, because the written order of the fields is part of
            // the result. The text is stored without surrounding blanks.
            reveals.Add(new(field.Key, text.Content.Trim()));
        }
        return reveals;
    }

    private void ReadChoices(NodeDraft draft, YamlTree.Entry entry)
    {
        if (entry.Value is not YamlTree.List list || list.Items.Count == 0)
        {
            Report(entry.Line, $"node '{draft.Id}' has no choices: give it a list of replies");
            draft.Broken = true;
            return;
        }
        for (int i = 0; i < list.Items.Count; i++)
        {
            // The number is the place in the file counted from 1, and malformed replies count too,
            // so "reply 3" is the third item the author sees in the list.
            string reply = $"reply {i + 1} of node '{draft.Id}'";
            var item = list.Items[i];
            if (item is not YamlTree.Map map)
            {
                Report(item.Line, $"{reply} must be a mapping of text, next and set");
                continue;
            }
            var fields = Fields(map, " in " + reply, ["text", "next", "set", "score", "when", "why"], ReplyKeys);
            string text = Required(fields, "text", map.Line, $"{reply} has no text") ?? "";
            string? next = Required(fields, "next", map.Line, $"{reply} has no next node");
            var assignments = fields.TryGetValue("set", out var set) ? Assignments(set, " in " + reply) : Empty;
            int score = fields.TryGetValue("score", out var points) ? Score(points, reply) : 0;
            var when = fields.TryGetValue("when", out var condition) ? Condition(condition, " in " + reply) : ConversationCondition.Always;
            // An absent why is fine and gives an empty text, while a why with nothing in it is
            // reported. Required is therefore called when the key is there.
            string why = fields.ContainsKey("why") ? Required(fields, "why", map.Line, $"{reply} has an empty why") ?? "" : "";
            // A reply without a next node is still added, with a null edge. NodeDraft.Edges leaves
            // the null out, and the reported problem keeps the draft from being built.
            var edge = next is null ? null : new Edge(reply, next, fields["next"].Value.Line);
            draft.Choices.Add(new ChoiceDraft(map.Line, text, edge, assignments, score, when, why));
        }
    }

    // A list of ways on, tried in order: each but the last with a condition, the last without, so the line always goes on.
    private void ReadWays(NodeDraft draft, YamlTree.Entry entry, YamlTree.List list)
    {
        // Marked as broken so that CheckGraph does not also report that no end can be reached from
        // the node.
        if (list.Items.Count == 0)
        {
            Report(entry.Line, $"next of node '{draft.Id}' is an empty list: give it a node, or ways with when and to");
            draft.Broken = true;
            return;
        }
        for (int i = 0; i < list.Items.Count; i++)
        {
            string way = $"way {i + 1} of node '{draft.Id}'";
            // The last item plays a different part from the others: it becomes Next, the fallback,
            // and the earlier ones go into Ways. With three items, Ways holds the first two in
            // order and Next the third.
            bool last = i == list.Items.Count - 1;
            var item = list.Items[i];
            if (item is not YamlTree.Map map)
            {
                Report(item.Line, $"{way} must be a mapping of when and to");
                draft.Broken = true;
                continue;
            }
            var fields = Fields(map, " in " + way, ["when", "to"], WayKeys);
            string? to = Required(fields, "to", map.Line, $"{way} has no to node");
            if (to is null) draft.Broken = true;
            var edge = to is null ? null : new Edge(way, to, fields["to"].Value.Line);
            bool hasWhen = fields.TryGetValue("when", out var condition);
            if (last)
            {
                // The edge is still kept as the fallback after this report, so the node it names
                // is not reported as unreachable too.
                if (hasWhen) Report(condition!.Line, $"the last way of node '{draft.Id}' is taken when no other holds: give it no when");
                draft.Next = edge;
            }
            else if (!hasWhen)
                Report(map.Line, $"{way} has no when: only the last way of a line goes on without a condition");
            else
            {
                // The condition is read even when the way has no target, so problems inside it are
                // reported in the same run.
                var when = Condition(condition!, " in " + way);
                if (edge is not null) draft.Ways.Add((when, edge));
            }
        }
    }

    /// <summary>
    /// Shared by replies and ways. After a report it may return Always or a shorter condition;
    /// neither gets into a definition, since any problem stops the build.
    /// </summary>
    private ConversationCondition Condition(YamlTree.Entry entry, string where)
    {
        if (entry.Value is not YamlTree.Map map || map.Entries.Count == 0)
        {
            Report(entry.Line, $"when{where} must map variable names to true or false");
            return ConversationCondition.Always;
        }
        var values = new Dictionary<string, bool>(StringComparer.Ordinal);
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var test in map.Entries)
        {
            if (lines.TryGetValue(test.Key, out int first))
            {
                Report(test.Line, $"'{test.Key}' is asked twice{where} (first at line {first})");
                continue;
            }
            lines[test.Key] = test.Line;
            // An undeclared name is reported, but its value is still checked. CheckConditions
            // looks names up without a test and can do so because it does not run once a problem
            // has been reported.
            if (!_variables.ContainsKey(test.Key))
                Report(test.Line, $"when{where} asks '{test.Key}', which is not a declared variable");
            if (Bool(test.Value, $"'{test.Key}' in when{where}") is { } value) values[test.Key] = value;
        }
        return new ConversationCondition(values.AsReadOnly());
    }

    /// <summary>
    /// Shared by replies and ends. Unlike a when, a set may be an empty mapping, which assigns
    /// nothing; a set with no value at all is not a mapping and is reported.
    /// </summary>
    private IReadOnlyDictionary<string, bool> Assignments(YamlTree.Entry entry, string where)
    {
        if (entry.Value is not YamlTree.Map map)
        {
            Report(entry.Line, $"set{where} must map variable names to true or false");
            return Empty;
        }
        var values = new Dictionary<string, bool>(StringComparer.Ordinal);
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var assignment in map.Entries)
        {
            if (lines.TryGetValue(assignment.Key, out int first))
            {
                Report(assignment.Line, $"'{assignment.Key}' is set twice{where} (first at line {first})");
                continue;
            }
            lines[assignment.Key] = assignment.Line;
            if (!_variables.ContainsKey(assignment.Key))
                Report(assignment.Line, $"'{assignment.Key}' is not a declared variable");
            if (Bool(assignment.Value, $"'{assignment.Key}'") is { } value) values[assignment.Key] = value;
        }
        return values.AsReadOnly();
    }

    // The graph --------------------------------------------------------------------------------------------------

    private void CheckGraph(Edge? start)
    {
        // The checks look ids up here. Since ids in _nodes are unique, no draft replaces another.
        var byId = new Dictionary<string, NodeDraft>(StringComparer.Ordinal);
        foreach (var node in _nodes) byId[node.Id] = node;

        // The start may be null and is put before the other edges; OfType drops the null. An
        // unknown start is thus reported as "start goes to unknown node 'x'".
        foreach (var edge in _nodes.SelectMany(n => n.Edges).Prepend(start).OfType<Edge>())
            if (!byId.ContainsKey(edge.Target)) Report(edge.Line, $"{edge.From} goes to unknown node '{edge.Target}'");

        // Without a known start, or with a node whose way on is unreadable, every node counts as reached: the end
        // check still runs, and the nodes after the broken one are not all reported as unreachable.
        var reached = new HashSet<string>(StringComparer.Ordinal);
        // Walks breadth first from the start and takes each edge as open, whatever its condition.
        // Add returns false for a node already seen, which keeps a loop in the conversation from
        // running for ever.
        if (start is not null && byId.TryGetValue(start.Target, out var first) && !_nodes.Any(n => n.Broken))
        {
            var queue = new Queue<NodeDraft>([first]);
            reached.Add(first.Id);
            while (queue.TryDequeue(out var node))
                foreach (var edge in node.Edges)
                    if (byId.TryGetValue(edge.Target, out var next) && reached.Add(next.Id)) queue.Enqueue(next);
            foreach (var node in _nodes.Where(n => !reached.Contains(n.Id)))
                Report(node.Line, $"node '{node.Id}' cannot be reached from the start");
        }
        else reached.UnionWith(byId.Keys);

        // A broken link or a broken node counts as ending, so one mistake is not reported again on every node before it.
        // Walked back from the ends along reversed edges, so each edge is followed once however the nodes are ordered.
        var comesFrom = new Dictionary<string, List<NodeDraft>>(StringComparer.Ordinal);
        // Ids of nodes from which the conversation can finish. Seeded with ends and with nodes
        // counted as ending, then grown backwards through comesFrom.
        var ends = new HashSet<string>(StringComparer.Ordinal);
        var endQueue = new Queue<string>();
        foreach (var node in _nodes)
        {
            bool ending = node.IsEnd || node.Broken;
            foreach (var edge in node.Edges)
            {
                if (!byId.ContainsKey(edge.Target)) ending = true;
                else if (comesFrom.TryGetValue(edge.Target, out var from)) from.Add(node);
                else comesFrom[edge.Target] = [node];
            }
            if (ending && ends.Add(node.Id)) endQueue.Enqueue(node.Id);
        }
        // With a to b to end, the set starts as {end}; end brings in b, and b brings in a. Two
        // nodes that lead only to each other are never brought in, and are reported below.
        while (endQueue.TryDequeue(out var id))
            if (comesFrom.TryGetValue(id, out var from))
                foreach (var node in from)
                    if (ends.Add(node.Id)) endQueue.Enqueue(node.Id);
        // Limited to reached nodes, since an unreachable node has had its own report above.
        foreach (var node in _nodes.Where(n => reached.Contains(n.Id) && !ends.Contains(n.Id)))
            Report(node.Line, $"no end can be reached from node '{node.Id}'");

        // CheckAfterHelp indexes byId with edge targets directly, so it runs when every target is
        // known. Broken nodes rule it out as well, because their missing edges would give a false
        // picture of what comes before and after. Other problems, such as a bad score, do not.
        if (start is not null && byId.TryGetValue(start.Target, out var opening) && !_nodes.Any(n => n.Broken)
            && _nodes.SelectMany(n => n.Edges).All(e => byId.ContainsKey(e.Target)))
            CheckAfterHelp(byId, opening);

        // The condition walk needs drafts without any gaps, so it runs when this reader has
        // reported nothing. Without conditions every way is open and the walk could find nothing
        // beyond the checks above, so it is skipped.
        if (_problems.Count == _problemsBefore && start is not null && _nodes.Any(n => n.HasConditions))
            CheckConditions(byId, byId[start.Target]);
    }

    // What is said once help is sent belongs to that time alone: the grade counts the call's time to the dispatch and
    // reads what follows apart, so no line may be reached both before and after it, and help is sent once.
    private void CheckAfterHelp(Dictionary<string, NodeDraft> byId, NodeDraft first)
    {
        // Without a then or a harm in the file there is no time after help to keep apart.
        if (!_nodes.Any(n => n.Then is not null || n.Harm)) return;
        // Collects the ids reachable from the given nodes, those nodes included. With throughThen
        // false the walk stops at an end, as its then is the one edge an end has. The edge is
        // compared by reference because Edge is a record and == would compare contents.
        HashSet<string> From(IEnumerable<NodeDraft> starts, bool throughThen)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var queue = new Queue<NodeDraft>();
            foreach (var node in starts)
                if (seen.Add(node.Id)) queue.Enqueue(node);
            while (queue.TryDequeue(out var node))
                foreach (var edge in node.Edges.Where(e => throughThen || !ReferenceEquals(e, node.Then)))
                    if (seen.Add(edge.Target)) queue.Enqueue(byId[edge.Target]);
            return seen;
        }
        // For a to help, whose then is b, and b to an end: before is {a, help} and after is {b,
        // end}. They share nothing, so the file passes. If b could go back to a, both a and help
        // would be in the two sets and be reported.
        var before = From([first], throughThen: false);
        // An end with a then counts as a dispatch when it can be reached before help is sent.
        // Starting from other ones would treat a second dispatch as if it were the first.
        var dispatches = _nodes.Where(n => n.Then is not null && before.Contains(n.Id)).ToList();
        var after = From(dispatches.Select(n => byId[n.Then!.Target]), throughThen: true);
        foreach (var node in _nodes.Where(n => before.Contains(n.Id) && after.Contains(n.Id)))
            Report(node.Line, $"node '{node.Id}' is reached both before help is sent and after it: what is said once help is on its way needs nodes of its own");
        // Nodes that are also in before were reported by the loop above and are left out, so one
        // mistake gives one message.
        foreach (var node in _nodes.Where(n => n.Then is not null && after.Contains(n.Id) && !before.Contains(n.Id)))
            Report(node.Then!.Line, $"node '{node.Id}' sends help again after it was sent: a call sends help once, so an end after a then has no then");
        foreach (var node in _nodes.Where(n => n.Harm && !after.Contains(n.Id)))
            Report(node.Line, $"harm in node '{node.Id}' marks an end after help is sent, and no then leads to it: a harmful reply before the dispatch leads to an end that fails the call");
    }

    /// <summary>Most states (a node with one set of values) the condition check walks; past it the file is too
    /// tangled to prove, and only the checks above, which ignore conditions, hold.</summary>
    private const int MaxStates = 100_000;

    // The checks above take every way as open. Here the call is played with every set of values it can reach, so a
    // node whose conditions never let it be reached, a decision that can come up with no reply shown, and a state
    // from which the conditions let no end be reached are found.
    private void CheckConditions(Dictionary<string, NodeDraft> byId, NodeDraft first)
    {
        // A variable's place in this sorted list is its bit number in the states below. The
        // sorting also gives the values in messages a steady order.
        var names = _variables.Keys.Order(StringComparer.Ordinal).ToArray();
        // Each variable takes one bit of a 64-bit number. With more than 60 the condition walk is
        // skipped and the file stands on the graph checks alone.
        if (names.Length > 60) return;
        // Packs a set of values into bits. With the names a, b and c, where a and c are true, bits
        // 0 and 2 are set, which gives 5. The dictionary must have a value for every name, as
        // _variables does.
        ulong Bits(IReadOnlyDictionary<string, bool> values)
        {
            ulong bits = 0;
            for (int i = 0; i < names.Length; i++) if (values[names[i]]) bits |= 1UL << i;
            return bits;
        }
        var index = names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.Ordinal);
        // The bit is first turned into a bool and then compared with the wanted value. With bits 5
        // for a, b and c, "b: false" holds and "b: true" does not. An empty condition holds for
        // any bits.
        bool Holds(ConversationCondition when, ulong bits) =>
            when.Values.All(v => ((bits >> index[v.Key]) & 1UL) == 1UL == v.Value);
        // Returns new bits with the assigned variables changed and the rest kept. From 5, setting
        // b to true adds 2 and gives 7; setting a to false then clears bit 0 and gives 6.
        ulong Apply(IReadOnlyDictionary<string, bool> set, ulong bits)
        {
            foreach (var (name, value) in set) bits = value ? bits | 1UL << index[name] : bits & ~(1UL << index[name]);
            return bits;
        }
        string Values(ulong bits) => string.Join(", ", names.Select((n, i) => $"{n}: {(((bits >> i) & 1UL) == 1UL ? "true" : "false")}"));

        // A state is a node together with the variables' values on arrival. The same node with
        // other values is walked again, as other conditions may hold there.
        var seen = new HashSet<(string Node, ulong Bits)>();
        // For each state, the states that lead to it. The search for endless states below follows
        // these links backwards.
        var from = new Dictionary<(string, ulong), List<(string, ulong)>>();
        var queue = new Queue<(string Node, ulong Bits)>();
        var ending = new Queue<(string, ulong)>();
        var stuck = new HashSet<string>(StringComparer.Ordinal);
        // The link is recorded even when the target state is already known, because the backward
        // walk needs all the ways into it. Only a new state is queued, so loops finish.
        void Go((string, ulong) at, (string, ulong) to)
        {
            if (from.TryGetValue(to, out var list)) list.Add(at);
            else from[to] = [at];
            if (seen.Add(to)) queue.Enqueue(to);
        }
        var startState = (first.Id, Bits(_variables));
        seen.Add(startState);
        queue.Enqueue(startState);
        while (queue.TryDequeue(out var state))
        {
            // Gives up before the reports below, which are right only after a complete walk: a
            // node not reached yet would look unreachable. Problems with no reply shown that were
            // reported on the way stay.
            if (seen.Count > MaxStates) return;
            var node = byId[state.Node];
            if (node.IsEnd)
            {
                ending.Enqueue(state);
                // What the end sets is applied before going on, so conditions after the dispatch
                // see the new values. The end itself still counts as an ending.
                if (node.Then is { } then) Go(state, (then.Target, Apply(node.Assignments, state.Bits)));
                continue;
            }
            if (node.Choices.Count > 0)
            {
                // Conditions are tested with the values on arrival; a reply's own assignments take
                // effect on the way to its next node.
                var open = node.Choices.Where(c => Holds(c.When, state.Bits)).ToArray();
                if (open.Length == 0)
                {
                    // Counted as ending, so the lines before it are not blamed for the same mistake.
                    ending.Enqueue(state);
                    if (stuck.Add(node.Id))
                        Report(node.Line, $"node '{node.Id}' can come up with no reply shown: no reply's when holds with {Values(state.Bits)}");
                }
                // A decision with none shown is walked on as if all were, so what follows is not blamed for it too.
                foreach (var choice in open.Length > 0 ? open : node.Choices.ToArray())
                    Go(state, (choice.Next!.Target, Apply(choice.Assignments, state.Bits)));
                // Running out of time sets no variables, so the values go on unchanged.
                if (node.Timeout is { } timeout) Go(state, (timeout.Target, state.Bits));
            }
            else if (node.DropTo is { } to)
            {
                // Both outcomes are followed, since no variable decides whether the line is got
                // back.
                Go(state, (to.Target, state.Bits));
                Go(state, (node.DropLost!.Target, state.Bits));
            }
            else
            {
                // The same rule as ConversationNode.NextFor: the first way that holds, else Next.
                // When none holds, FirstOrDefault gives a default tuple whose To is null, which
                // leads to the fallback.
                var way = node.Ways.FirstOrDefault(w => Holds(w.When, state.Bits)).To ?? node.Next!;
                Go(state, (way.Target, state.Bits));
            }
        }

        var reached = seen.Select(s => s.Node).ToHashSet(StringComparer.Ordinal);
        // The graph checks have already shown that these nodes are linked from the start, so it
        // must be the conditions that keep them from being reached.
        foreach (var node in _nodes.Where(n => !reached.Contains(n.Id)))
            Report(node.Line, $"node '{node.Id}' is reached by no combination of values: the when conditions on the way to it never hold");

        // Copied before the loop empties the queue. The loop then goes backwards from the ending
        // states, so ends finally holds every walked state that can finish.
        var ends = ending.ToHashSet();
        while (ending.TryDequeue(out var state))
            if (from.TryGetValue(state, out var before))
                foreach (var earlier in before)
                    if (ends.Add(earlier)) ending.Enqueue(earlier);
        // A node may be stuck with many sets of values. It is reported once, with the first such
        // set in the sorted order, as an example for the author.
        var blamed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in seen.Where(s => !ends.Contains(s)).OrderBy(s => byId[s.Node].Line))
            if (blamed.Add(state.Node))
                Report(byId[state.Node].Line, $"no end can be reached from node '{state.Node}' with {Values(state.Bits)}: the when conditions after it never lead to one");
    }

    // Values -----------------------------------------------------------------------------------------------------

    private static readonly IReadOnlyDictionary<string, bool> Empty = new Dictionary<string, bool>().AsReadOnly();

    /// <summary>
    /// The limit for both signs: -10 and 10 pass, 11 is reported.
    /// </summary>
    private const int MaxScore = 10;

    /// <summary>
    /// Accepts digits with an optional leading sign, so "+3" and "-2" pass while "2.5" and "1,000"
    /// do not. A null text fails to parse. After a report 0 is returned so that reading can go on.
    /// </summary>
    private int Score(YamlTree.Entry entry, string reply)
    {
        string? text = Scalar(entry, "score");
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int score)
            && Math.Abs(score) <= MaxScore)
            return score;
        Report(entry.Line, $"score of {reply} must be a whole number from -{MaxScore} to {MaxScore}, not '{text}'");
        return 0;
    }

    /// <summary>The entries by key; a repeated key or one not in <paramref name="allowed"/> is reported and skipped,
    /// with the <paramref name="misplaced"/> message for a key that belongs elsewhere.</summary>
    private Dictionary<string, YamlTree.Entry> Fields(YamlTree.Map map, string where, string[] allowed, string expected,
        Dictionary<string, string>? misplaced = null)
    {
        var fields = new Dictionary<string, YamlTree.Entry>(StringComparer.Ordinal);
        foreach (var entry in map.Entries)
        {
            // Keys are compared exactly, so "Text" is unknown where "text" is allowed. For a
            // repeated key the first entry is kept, and the message points to its line.
            if (!allowed.Contains(entry.Key))
                Report(entry.Line, misplaced?.GetValueOrDefault(entry.Key) is { } why ? $"{why}{where}" : $"unknown key '{entry.Key}'{where} ({expected})");
            else if (fields.TryGetValue(entry.Key, out var first))
                Report(entry.Line, $"'{entry.Key}' is given twice{where} (first at line {first.Line})");
            else fields[entry.Key] = entry;
        }
        return fields;
    }

    /// <summary>The text of a field, or null with <paramref name="missing"/> reported when it is absent or empty.</summary>
    private string? Required(Dictionary<string, YamlTree.Entry> fields, string key, int line, string missing)
    {
        if (!fields.TryGetValue(key, out var entry))
        {
            Report(line, missing);
            return null;
        }
        // Scalar is called here for its report alone: a list or mapping is described as the wrong
        // kind of value, not as missing.
        if (entry.Value is not YamlTree.Text)
        {
            Scalar(entry, key);
            return null;
        }
        // The key exists here, so an empty value is reported at its own line and not at the line
        // of the node or reply around it. A quoted text of blanks counts as empty, since Scalar
        // trims it.
        var text = Scalar(entry, key);
        if (string.IsNullOrEmpty(text)) Report(entry.Line, missing);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>
    /// Null has two meanings: a null value, which is not reported, and a list or mapping, which is.
    /// Callers that cannot do without a value go through Required, which reports the first case as
    /// well.
    /// </summary>
    private string? Scalar(YamlTree.Entry entry, string what)
    {
        switch (entry.Value)
        {
            case YamlTree.Text { IsNull: true }:
                return null;
            case YamlTree.Text text:
                return text.Content.Trim();
            default:
                Report(entry.Line, $"{what} must be a single value, not a {(entry.Value is YamlTree.List ? "list" : "mapping")}");
                return null;
        }
    }

    /// <summary>
    /// Accepts true and false in any letter case and no other words, so "yes" is reported. A null
    /// result has always been reported; callers either skip the value or compare with true, which
    /// treats it as false.
    /// </summary>
    private bool? Bool(YamlTree.Value value, string what)
    {
        if (value is YamlTree.Text { IsNull: false } text)
        {
            if (text.Content.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (text.Content.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            Report(value.Line, $"{what} must be true or false, not '{text.Content}'");
            return null;
        }
        Report(value.Line, $"{what} must be true or false");
        return null;
    }

    /// <summary>
    /// Problems are added in the order they are found, which mixes sections and graph checks.
    /// ConversationLoader.LoadText sorts them by line afterwards.
    /// </summary>
    private void Report(int line, string message) => _problems.Add(new ContentProblem(_path, line, message));

    // Drafts -----------------------------------------------------------------------------------------------------

    private sealed record Edge(string From, string Target, int Line);

    /// <summary>
    /// Next is null when the reply named no node. Such a draft takes part in the graph checks but
    /// is not built.
    /// </summary>
    private sealed record ChoiceDraft(int Line, string Text, Edge? Next, IReadOnlyDictionary<string, bool> Assignments, int Score,
        ConversationCondition When, string Why);

    /// <summary>
    /// Collects what ReadNode finds out about a node. The starting values are what an absent key
    /// means, so the reader sets just the keys the file gives.
    /// </summary>
    private sealed class NodeDraft(string id, int line)
    {
        public string Id { get; } = id;
        public int Line { get; } = line;
        public bool IsEnd;
        /// <summary>Reported as leading nowhere (or unreadable); the graph checks do not blame it again.</summary>
        public bool Broken;
        public string Speaker = "";
        public string Text = "";
        public Edge? Next;
        /// <summary>
        /// Holds the conditional ways in written order, which decides which is tried first. The
        /// last, unconditional way is in Next.
        /// </summary>
        public readonly List<(ConversationCondition When, Edge To)> Ways = new();
        public readonly List<ChoiceDraft> Choices = new();
        public IReadOnlyDictionary<string, bool> Assignments = Empty;
        public IReadOnlyList<KeyValuePair<string, string>> Reveals = [];
        public bool FixedOrder;
        public float Wait;
        public Edge? Timeout;
        public Edge? DropTo;
        public Edge? DropLost;
        public Edge? Then;
        public bool Harm;
        public string Reason = "";

        public bool HasConditions => Ways.Count > 0 || Choices.Any(c => !c.When.IsAlways);

        /// <summary>
        /// All the ways on, with conditions ignored and absent ones dropped by OfType. The graph
        /// checks see links through this list alone, so a new kind of link must be added here or
        /// its targets are reported as unreachable.
        /// </summary>
        public IEnumerable<Edge> Edges =>
            Ways.Select(w => w.To).Concat(Choices.Select(c => c.Next)).Append(Next).Append(Timeout).Append(DropTo).Append(DropLost).Append(Then).OfType<Edge>();

        /// <summary>
        /// To be called once the file is known to have no problems, as it dereferences each reply's
        /// next edge. Edges are reduced to their target ids here; their lines and descriptions
        /// serve the messages and are not kept.
        /// </summary>
        public ConversationNode Build(string path) => IsEnd
            ? ConversationNode.End(Id, path, Line, Assignments, Reason, Then?.Target, Harm)
            : ConversationNode.Said(Id, path, Line, Speaker, Text, Next?.Target,
                Choices.Select(c => new ConversationChoice(path, c.Line, c.Text, c.Next!.Target, c.Assignments, c.Score, c.When, c.Why)).ToArray(),
                Reveals, FixedOrder, Wait, Timeout?.Target, Ways.Select(w => new ConversationWay(w.When, w.To.Target)).ToArray(),
                DropTo is { } to && DropLost is { } lost ? new ConversationDrop(to.Target, lost.Target) : null);
    }
}
