/*
 * Tests how ConversationLoader turns YAML into conversation definitions or into problems with line
 * numbers. Faulty texts go through LoadText and are compared with full messages, while sound ones
 * are read back field by field, partly through Describe, which writes a node as one line of text.
 * Other tests cover values at their limits, files and folders on disk, and texts too deep, too
 * large or with too many nodes. Files are written to a TempFolder that each test makes for itself,
 * and one test reads the writers' guide from the repository.
 */
using DispatchDesk.Platform.Content;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Tests.Storage;
using Xunit;

namespace DispatchDesk.Platform.Tests.Conversations;

public class ConversationLoaderTests
{
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the tests that touch the disk spell out
    /// the full name.
    /// </summary>
    private const string Path = "calls/broken.yaml";

    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        {
            "a file cut short in a reply, which is left without its next node",
            """
            id: c
            start: a
            nodes:
              done:
                end: true
              a:
                speaker: caller
                text: Hello
                choices:
                  - { text: Bye., next: done }
                  - text: Was the kn
            """,
            [
                "calls/broken.yaml:11: reply 2 of node 'a' has no next node",
            ]
        },
        {
            "time limits that are half given, out of range or on a line without replies",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                wait: 5
                timeout: done
                next: b
              b:
                speaker: caller
                text: Still there?
                wait: 10
                choices:
                  - { text: Yes., next: c }
              c:
                speaker: caller
                text: Hello?
                wait: forever
                timeout: gone
                choices:
                  - { text: Yes., next: done }
              done:
                end: true
            """,
            [
                "calls/broken.yaml:7: wait and timeout are given on a line with choices, and node 'a' has none",
                "calls/broken.yaml:13: node 'b' waits but names no timeout node to go on to",
                "calls/broken.yaml:19: wait in node 'c' must be a number of seconds above 0 and at most 120, not 'forever'",
                "calls/broken.yaml:20: the timeout of node 'c' goes to unknown node 'gone'",
            ]
        },
        {
            "points, reasons, reveals and order where they do not belong or with bad values",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                score: 2
                reason: Because.
                order: fixed
                reveals: [place]
                next: b
              b:
                speaker: caller
                text: Where?
                order: sideways
                reveals: { place: Mill Street, place: Dock Lane, who: "" }
                choices:
                  - { text: Calm down., next: done, score: lots }
                  - { text: Hang up., next: done, score: 11, why: "" }
              done:
                end: true
                score: 1
                why: Because.
                reason: Help was sent.
            """,
            [
                "calls/broken.yaml:7: score is given on replies, not on a line in node 'a'",
                "calls/broken.yaml:8: reason is given on an end (end: true), not on a line in node 'a'",
                "calls/broken.yaml:9: order is given on a line with choices, and node 'a' has none",
                "calls/broken.yaml:10: reveals in node 'a' must map each field to the text it shows",
                "calls/broken.yaml:15: order must be fixed or shuffled, not 'sideways'",
                "calls/broken.yaml:16: 'place' is revealed twice in node 'b' (first at line 16)",
                "calls/broken.yaml:16: reveals 'who' in node 'b' must be a text",
                "calls/broken.yaml:18: score of reply 1 of node 'b' must be a whole number from -10 to 10, not 'lots'",
                "calls/broken.yaml:19: score of reply 2 of node 'b' must be a whole number from -10 to 10, not '11'",
                "calls/broken.yaml:19: reply 2 of node 'b' has an empty why",
                "calls/broken.yaml:22: score is given on replies, not on an end in node 'done'",
                "calls/broken.yaml:23: why is given on replies, not on an end in node 'done'",
            ]
        },
        {
            "an unclosed flow list, on which the YAML scanner gives up",
            "id: c\nstart: [a\nnodes: - x\n",
            ["calls/broken.yaml:1: malformed YAML: an unclosed [ or { list"]
        },
        {
            "meta that is not a mapping of texts",
            """
            id: c
            meta:
              service: [Fire]
              caller: Ann
              caller: Bob
            start: done
            nodes:
              done:
                end: true
            """,
            [
                "calls/broken.yaml:3: meta 'service' must be a text",
                "calls/broken.yaml:5: meta 'caller' is given twice (first at line 4)",
            ]
        },
        {
            "a next to a missing node",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                choices:
                  - text: Calm down.
                    next: adress
                  - text: Hang up.
                    next: done
              done:
                end: true
            """,
            ["calls/broken.yaml:9: reply 1 of node 'a' goes to unknown node 'adress'"]
        },
        {
            "a start to a missing node and a line to a missing node",
            """
            id: c
            start: gretting
            nodes:
              greeting:
                speaker: caller
                text: Hello
                next: dun
            """,
            [
                "calls/broken.yaml:2: start goes to unknown node 'gretting'",
                "calls/broken.yaml:7: node 'greeting' goes to unknown node 'dun'",
            ]
        },
        {
            "a node nothing leads to",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                next: done
              lost:
                speaker: caller
                text: Nobody hears this
                next: done
              done:
                end: true
            """,
            ["calls/broken.yaml:8: node 'lost' cannot be reached from the start"]
        },
        {
            "a loop with no way out",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                choices:
                  - text: Go round.
                    next: round
                  - text: Stop.
                    next: done
              round:
                speaker: caller
                text: Again
                next: again
              again:
                speaker: dispatcher
                text: And again
                next: round
              done:
                end: true
            """,
            [
                "calls/broken.yaml:12: no end can be reached from node 'round'",
                "calls/broken.yaml:16: no end can be reached from node 'again'",
            ]
        },
        {
            "a set of an undeclared variable, on a reply and on an end",
            """
            id: c
            variables:
              LevelResult: false
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                choices:
                  - text: Right.
                    next: done
                    set:
                      LevelResul: true
              done:
                end: true
                set: { DontSendCall: true }
            """,
            [
                "calls/broken.yaml:13: 'LevelResul' is not a declared variable",
                "calls/broken.yaml:16: 'DontSendCall' is not a declared variable",
            ]
        },
        {
            "replies without text",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                choices:
                  - next: done
                  - text: "  "
                    next: done
              done:
                end: true
            """,
            [
                "calls/broken.yaml:8: reply 1 of node 'a' has no text",
                "calls/broken.yaml:9: reply 2 of node 'a' has no text",
            ]
        },
        {
            "a node id used twice",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                next: done
              a:
                speaker: caller
                text: Hello again
                next: done
              done:
                end: true
            """,
            ["calls/broken.yaml:8: node 'a' is defined twice (first at line 4)"]
        },
        {
            "no start and no id",
            """
            variables: { LevelResult: false }
            nodes:
              a:
                speaker: caller
                text: Hello
                next: done
              done:
                end: true
            """,
            [
                "calls/broken.yaml:1: the conversation has no id",
                "calls/broken.yaml:1: the conversation has no start node",
            ]
        },
        {
            "malformed YAML",
            """
            id: c
            start: a
            nodes:
              a:
                speaker: caller
                 text: Hello
            """,
            ["calls/broken.yaml:6: malformed YAML: While scanning a plain scalar value, found invalid mapping."]
        },
        {
            "values nested deeper than any conversation needs",
            "id: c\nstart: a\nnodes:\n  a:\n    speaker: caller\n    text: " + new string('[', 40) + new string(']', 40) +
            "\n    next: done\n  done:\n    end: true\n",
            [
                // Refused before parsing, so nothing else of the file is read.
                "calls/broken.yaml:6: values are nested more than 32 deep",
            ]
        },
        {
            "an empty file",
            "",
            ["calls/broken.yaml:1: the file is empty"]
        },
        {
            "typos and shapes, all reported at once in line order",
            """
            id: c
            variables:
              LevelResult: maybe
            start: a
            nodes:
              a:
                speaker: caller
                text: Hello
                nxt: b
              b:
                text: Who speaks?
                next: c
                choices:
                  - text: Me.
                    next: done
              c:
                speaker: caller
                text: Right
                next: done
                set: { LevelResult: true }
              done:
                end: true
                text: Bye
            """,
            [
                "calls/broken.yaml:3: variable 'LevelResult' must be true or false, not 'maybe'",
                "calls/broken.yaml:6: node 'a' leads nowhere: give it next, choices, drop or end: true",
                "calls/broken.yaml:9: unknown key 'nxt' in node 'a' (a line takes speaker, text, reveals, next, choices or drop, and order, wait and timeout)",
                "calls/broken.yaml:10: node 'b' has no speaker",
                "calls/broken.yaml:13: node 'b' has both next and choices",
                "calls/broken.yaml:20: unknown key 'set' in node 'c' (a line takes speaker, text, reveals, next, choices or drop, and order, wait and timeout)",
                "calls/broken.yaml:23: unknown key 'text' in node 'done' (an end takes end, set, reason, then and harm)",
            ]
        },
    };

    /// <summary>
    /// Runs each row through the loader as text. One problem of whatever kind must leave the result
    /// without a conversation, so a half-read call is never handed on.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_every_problem_with_its_line_and_no_conversation(string fault, string yaml, string[] expected)
    {
        var result = ConversationLoader.LoadText(yaml, Path);

        // An exact match in order, so a needless extra problem fails the row just as a missing one
        // does.
        Assert.True(expected.SequenceEqual(result.Problems.Select(p => p.ToString())),
            $"{fault}:\n{string.Join("\n", result.Problems)}");
        Assert.Empty(result.Conversations);
    }

    /// <summary>
    /// Reads a whole sound call back, values and line numbers alike. The line numbers matter after
    /// loading too, since later checks can point a writer to the place in the file.
    /// </summary>
    [Fact]
    public void A_good_file_loads_into_its_definition_with_every_node_s_line()
    {
        var call = Conversations.Load(Conversations.Call, "calls/good.yaml");

        Assert.Equal(("test-call", "calls/good.yaml", 1, "hello"), (call.Id, call.Path, call.Line, call.Start));
        // Checks the starting values and also that the variables keep the order in which they were
        // declared.
        Assert.Equal(["DontSendCall=False", "LevelResult=False", "Closed=False"], call.Variables.Select(v => $"{v.Key}={v.Value}"));
        // The start node must be the very object held in Nodes, not a copy that could come to
        // differ from it.
        Assert.Same(call.Nodes["hello"], call.StartNode);
        Assert.Equal(
            [
                "hello@8 caller 'Help!' -> ask",
                "ask@12 dispatcher 'Where are you?' replies: [16 'Stay on the line.' -> thanks {LevelResult=True}] [19 'Call back later.' -> done {DontSendCall=True}]",
                "thanks@22 caller 'Thank you.' -> done",
                "done@26 end {Closed=True}",
            ],
            call.Nodes.Values.Select(Describe));
        Assert.All(call.Nodes.Values, n => Assert.Equal("calls/good.yaml", n.Path));
    }

    /// <summary>
    /// Each row names the case, the setting to put in and the expected message, with null for a
    /// value that is accepted. The limits differ in kind: a wait must be above 0, so 0 itself is
    /// refused, while 120 and the scores -10 and 10 are still allowed.
    /// </summary>
    public static TheoryData<string, string, string?> EdgeValues => new()
    {
        { "the longest wait", "wait: 120", null },
        { "a wait just over the longest", "wait: 120.5", "wait in node 'ask' must be a number of seconds above 0 and at most 120, not '120.5'" },
        { "no wait at all", "wait: 0", "wait in node 'ask' must be a number of seconds above 0 and at most 120, not '0'" },
        { "the highest score", "score: 10", null },
        { "the lowest score", "score: -10", null },
        { "a score just over the highest", "score: 11", "score of reply 1 of node 'ask' must be a whole number from -10 to 10, not '11'" },
        { "replies shuffled, as written out", "order: shuffled", null },
    };

    // A writer may give any value up to a limit, and only a value beyond it is refused.
    [Theory]
    [MemberData(nameof(EdgeValues))]
    public void A_value_at_its_limit_is_read_and_one_past_it_is_refused(string what, string given, string? problem)
    {
        // The part before the colon tells which setting the row changes: 'wait: 120.5' gives
        // 'wait'.
        string key = given.Split(':')[0];
        // Valid as it stands, so a problem can come only from the value put in. The timeout has to
        // be there because a wait without one is a fault of its own.
        string yaml = """
            id: c
            start: ask
            nodes:
              ask:
                speaker: caller
                text: Where?
                order: fixed
                wait: 5
                timeout: done
                choices:
                  - { text: Here., next: done, score: 1 }
              done:
                end: true
            """;
        // Swaps the one matching setting for the row's. For 'score: -10' the text 'score: 1' is
        // replaced; for a wait it is 'wait: 5', and for an order 'order: fixed'. Each of these
        // must stand in the text above exactly as searched for, or Replace changes nothing.
        yaml = key == "score" ? yaml.Replace("score: 1", given) : yaml.Replace($"{key}: {(key == "wait" ? "5" : "fixed")}", given);

        var result = ConversationLoader.LoadText(yaml, Path);

        // Compares the message alone, without path and line. A null problem becomes an empty list,
        // so an accepted value must give no problem at all.
        Assert.True((problem is null ? [] : new[] { problem }).SequenceEqual(result.Problems.Select(p => p.Message)), $"{what}: {string.Join("\n", result.Problems)}");
        // A refused value leaves no conversation to look into.
        if (problem is not null) return;
        var ask = Assert.Single(result.Conversations).Nodes["ask"];
        // Makes sure an accepted value was really read, not just let through. given[7..] cuts off
        // 'score: ', leaving '-10' or '10'; a row on order expects FixedOrder to be false, where
        // the text had 'fixed' before. The invariant culture keeps the numbers the same on every
        // machine.
        Assert.Equal(
            key switch { "wait" => "120", "score" => given[7..], _ => "False" },
            key switch { "wait" => ask.Wait.ToString(System.Globalization.CultureInfo.InvariantCulture), "score" => ask.Choices[0].Score.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => ask.FixedOrder.ToString() });
    }

    [Fact]
    public void A_reply_keeps_its_why_and_a_reply_without_one_has_none()
    {
        // Adds a why below the set of the second reply, indented by eight spaces to line up with
        // that reply's other keys. Replace needs the exact text: if the sample call were worded
        // differently nothing would be added, and the check below would fail.
        var call = Conversations.Load(Conversations.Call.Replace(
            "set: { DontSendCall: true }\n", "set: { DontSendCall: true }\n        why: \"She is in danger: keep her talking.\"\n"),
            "calls/good.yaml");

        // A why that is left out reads as an empty text, not null. One written out as empty is a
        // fault instead, as the broken files above show.
        Assert.Equal(["", "She is in danger: keep her talking."], call.Nodes["ask"].Choices.Select(c => c.Why));
    }

    /// <summary>
    /// Loads a folder in which one file repeats an id, one cannot be parsed and one is not YAML.
    /// The faults must not keep the sound files from loading.
    /// </summary>
    [Fact]
    public void A_folder_loads_every_file_and_reports_an_id_used_again_in_the_later_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "level-01.yaml"), Conversations.Call);
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "level-02.yaml"), "\n" + Conversations.Call);
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "level-03.yaml"), Conversations.Call.Replace("id: test-call", "id: other-call"));
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "level-04.yaml"), "id: [broken");
        // Brings neither a problem nor a conversation below, so the loader passes over it by its
        // extension.
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "notes.txt"), "not a conversation");

        var result = ConversationLoader.LoadFolder(folder.Path);

        string File1 = System.IO.Path.Combine(folder.Path, "level-01.yaml");
        string File2 = System.IO.Path.Combine(folder.Path, "level-02.yaml");
        string File4 = System.IO.Path.Combine(folder.Path, "level-04.yaml");
        // The clash is laid to the later file and points back to the first, so the file name
        // decides which of the two keeps the id.
        Assert.Equal(
            [
                $"{File2}:2: conversation id 'test-call' is already used in {File1}:1",
                $"{File4}:2: malformed YAML: While parsing a flow sequence, did not find expected ',' or ']'.",
            ],
            result.Problems.Select(p => p.ToString()));
        // The repeated call is left out, and the others keep the order of their files.
        Assert.Equal(["test-call", "other-call"], result.Conversations.Select(c => c.Id));
        // Looking up the disputed id gives the call from the first file, not the one that came
        // later.
        Assert.Equal(File1, result.Find("test-call")!.Path);
    }

    /// <summary>
    /// The depth has to be checked on the raw text: a parser that calls itself for each bracket
    /// could run out of stack, and in .NET that ends the whole test run instead of failing one
    /// test.
    /// </summary>
    [Fact]
    public void Brackets_nested_50000_deep_are_refused_before_they_are_parsed()
    {
        string text = Conversations.Call + "\nextra: " + new string('[', 50_000) + "\n";
        // The text ends in a line break, so Split gives one empty piece too many: 'a\nb\n' splits
        // into three, and its last real line is 2.
        int line = text.Split('\n').Length - 1;
        // Exactly one problem: the brackets are never closed either, but that is not reported, as
        // parsing is not reached.
        var problem = Assert.Single(ConversationLoader.LoadText(text, "call.yaml").Problems);
        Assert.Equal($"call.yaml:{line}: values are nested more than 32 deep", problem.ToString());
    }

    [Fact]
    public void A_tab_in_the_indentation_is_reported_at_its_own_line()
    {
        var lines = Conversations.Call.Split('\n');
        // Takes the first line indented by at least four spaces, so the test does not depend on
        // where in the sample call that is.
        int indented = Array.FindIndex(lines, l => l.StartsWith("    ", StringComparison.Ordinal));
        // Only the indentation changes; the rest of the line is kept, so the tab is the only fault
        // in the text.
        lines[indented] = "\t" + lines[indented].TrimStart();
        var problem = Assert.Single(ConversationLoader.LoadText(string.Join('\n', lines), "call.yaml").Problems);
        // The array counts from 0 and problems count lines from 1.
        Assert.Equal(indented + 1, problem.Line);
        // Looks only for the word, which leaves the rest of the message free to change.
        Assert.Contains("tab", problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers two limits that are checked at different stages: the size of a file on disk, and the
    /// number of nodes once the text can be read.
    /// </summary>
    [Fact]
    public void A_file_too_large_or_a_call_of_too_many_nodes_is_refused_with_its_line()
    {
        using var folder = new TempFolder();
        string huge = System.IO.Path.Combine(folder.Path, "huge.yaml");
        // The padding alone is as long as the limit, so the call in front of it takes the file
        // over. It is a YAML comment, so the content would otherwise be sound and size is the only
        // fault.
        File.WriteAllText(huge, Conversations.Call + "\n# " + new string('x', ContentFile.MaxBytes));
        // The size in bytes is taken from the file itself, while '1024 KiB' is written out, so a
        // change to ContentFile.MaxBytes has to be made here too.
        Assert.Equal($"{huge}:1: the file is not read: it is larger than 1024 KiB ({new FileInfo(huge).Length} bytes)",
            Assert.Single(ConversationLoader.LoadFile(huge).Problems).ToString());

        // A chain of lines a player could never follow; the checks would walk it all.
        var chain = new System.Text.StringBuilder("id: chain\nvariables: { DontSendCall: false, LevelResult: false }\nstart: n0\nnodes:\n");
        // Runs up to and including MaxNodes, which is one line more than allowed. If the limit
        // were 10, this would write n0 to n10, eleven nodes.
        for (int i = 0; i <= ConversationReader.MaxNodes; i++)
            chain.Append($"  n{i}: {{ speaker: caller, text: line {i}, next: n{i + 1} }}\n");
        // The end that the last line leads to. With it the links are sound and the count is
        // MaxNodes + 2, twelve in the same example.
        chain.Append($"  n{ConversationReader.MaxNodes + 1}: {{ end: true, reason: over }}\n");
        var result = ConversationLoader.LoadText(chain.ToString(), "chain.yaml");
        Assert.Empty(result.Conversations);
        Assert.Equal($"chain.yaml:4: the conversation has {ConversationReader.MaxNodes + 2} nodes; a call has at most {ConversationReader.MaxNodes}",
            Assert.Single(result.Problems).ToString());
    }

    /// <summary>
    /// Exactly as many nodes as allowed, in three shapes that are hard on checks that follow links:
    /// one very long path, one node that all the lines lead back to, and a circle with no end. Each
    /// must be walked to the last node without running out of stack.
    /// </summary>
    [Fact]
    public void Calls_of_the_most_nodes_are_checked_whole_as_a_chain_a_fan_back_to_the_start_and_a_loop()
    {
        const int Nodes = ConversationReader.MaxNodes;
        // Each node on a line of its own, from line 5.
        static string Call(Func<int, string> node)
        {
            // The head takes four lines, so node i stands on line i + 5. The loop check below
            // counts on that.
            var call = new System.Text.StringBuilder("id: big\nvariables: { DontSendCall: false, LevelResult: false }\nstart: n0\nnodes:\n");
            for (int i = 0; i < Nodes; i++) call.Append($"  n{i}: {node(i)}\n");
            return call.ToString();
        }
        // Used for the last node of the chain and the fan; the loop leaves it out on purpose.
        const string End = "{ end: true, reason: done }";

        // The lines in a row, down to the one end.
        var chain = ConversationLoader.LoadText(Call(i => i < Nodes - 1 ? $"{{ speaker: caller, text: line {i}, next: n{i + 1} }}" : End), "chain.yaml");
        Assert.Empty(chain.Problems);
        // All nodes are kept, so a call right at the limit is neither refused nor cut short.
        Assert.Equal(Nodes, Assert.Single(chain.Conversations).Nodes.Count);

        // Every line offers the way on and the way back to the start, which every node then leads to.
        var fan = ConversationLoader.LoadText(Call(i => i < Nodes - 1
            ? $"{{ speaker: caller, text: line {i}, choices: [{{ text: On., next: n{i + 1} }}, {{ text: Again., next: n0 }}] }}"
            : End), "fan.yaml");
        // No problem is expected, since each line can still reach the end by its 'On.' replies
        // however often 'Again.' goes back.
        Assert.Empty(fan.Problems);

        // The last line goes back to the start: no end anywhere, and every node says so at its line.
        var loop = ConversationLoader.LoadText(Call(i => $"{{ speaker: caller, text: line {i}, next: n{(i + 1) % Nodes} }}"), "loop.yaml");
        Assert.Equal(Enumerable.Range(0, Nodes).Select(i => $"loop.yaml:{i + 5}: no end can be reached from node 'n{i}'"),
            loop.Problems.Select(p => p.ToString()));
    }

    /// <summary>
    /// Keeps the guide honest: a change to the format that breaks its example fails here, and so
    /// does an edit that spoils the example.
    /// </summary>
    [Fact]
    public void The_example_of_the_content_writers_guide_loads()
    {
        string guide = System.IO.Path.Combine(RepositoryRoot(), "src", "Game", "content", "calls", "README.md");
        var lines = File.ReadAllLines(guide);
        // Takes the first yaml block of the guide, without its fences. A fence must be the whole
        // line to be found, so one that is indented or has a space after it is passed over.
        var example = lines.SkipWhile(l => l != "```yaml").Skip(1).TakeWhile(l => l != "```");

        // The path is the guide's, but only the example is passed on, so line numbers in a problem
        // count from the example's first line, not from the top of the guide.
        var call = Conversations.Load(string.Join("\n", example), guide);

        Assert.Equal(["DontSendCall", "LevelResult"], call.Variables.Keys);
    }

    /// <summary>
    /// Writes a node as text for comparing, as in 'thanks@22 caller 'Thank you.' -&gt; done'. The
    /// order of the cases matters: an end is handled first, then a line with a next, and whatever
    /// is left is taken for a decision. Conditional ways and drops are not written out, so it suits
    /// only calls without them.
    /// </summary>
    private static string Describe(ConversationNode node)
    {
        // Gives nothing at all for a node or reply that sets no variable, so that such lines carry
        // no empty braces.
        static string Sets(IReadOnlyDictionary<string, bool> sets) =>
            sets.Count == 0 ? "" : " {" + string.Join(", ", sets.Select(s => $"{s.Key}={s.Value}")) + "}";

        if (node.IsEnd) return $"{node.Id}@{node.Line} end{Sets(node.Assignments)}";
        string head = $"{node.Id}@{node.Line} {node.Speaker} '{node.Text}'";
        if (node.Next is not null) return $"{head} -> {node.Next}";
        return head + " replies:" + string.Concat(node.Choices.Select(c => $" [{c.Line} '{c.Text}' -> {c.Next}{Sets(c.Assignments)}]"));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file, so it works
    /// for whatever build folder the tests run from. The climb ends at the root of the drive, whose
    /// Parent is null.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "DispatchDesk.slnx"))) return dir.FullName;
        // Fails with the cause named, instead of a null path that would only break later in the
        // caller.
        throw new DirectoryNotFoundException("The repository root (DispatchDesk.slnx) is not above the test binaries");
    }

    /// <summary>
    /// The loader checks only that meta values are texts and that no key comes twice. It keeps the
    /// line of each entry beside its text, so that a later check of the content can still point to
    /// the place in the file.
    /// </summary>
    [Fact]
    public void Meta_texts_are_kept_with_their_lines_for_the_game_to_check()
    {
        var result = ConversationLoader.LoadText("""
            id: c
            meta:
              service: Fire
              caller: Ann Moreau
            start: done
            nodes:
              done:
                end: true
            """, Path);
        var call = Assert.Single(result.Conversations);
        Assert.Equal("Fire", call.Meta["service"]);
        Assert.Equal("Ann Moreau", call.Meta["caller"]);
        // The entry is on the fourth line: id is 1, meta 2 and service 3.
        Assert.Equal(4, call.MetaLines["caller"]);
    }
}
