/*
 * Runs LevelContent.Check over a scratch content folder after putting a call built here as text in
 * the place of level-01.yaml, and asserts which problems come back. GoodCall gives YAML that
 * passes, and DroppedOnTheWay, GoingOn, WithHiddenReply and the rows of Broken make variants of it
 * by text replacement, so they depend on its exact wording and indentation. CheckWith writes the
 * variant to CallPath and returns the problems of the whole folder, which the tests then filter by
 * path. Files written this way stay in _content until Dispose, so a second check in one test still
 * sees what the first one wrote.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Content;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

/// <summary>The whole content check, as <c>--check-content</c> runs it: a small call that keeps every house rule in level
/// 01's place, broken one way at a time, and what the check says of it.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so a case starts
    /// from its own folder and nothing one case writes reaches another.
    /// </summary>
    private readonly ScratchContent _content = new();

    /// <summary>
    /// The tests write the call here and also filter the reported problems by this very string, so
    /// it has to be put together the same way the check names its files.
    /// </summary>
    private string CallPath => Path.Combine(_content.Calls, "level-01.yaml");

    public void Dispose() => _content.Dispose();

    // Level 01's place, a dispatch won in two decisions with the card filled in, a needless question that leads back.
    private static string GoodCall()
    {
        // The place is taken from the shipped level 01 rather than typed in, because the check
        // compares what the card shows with the place in the call's header; a change to the
        // shipped address then carries over to both.
        var meta = LevelContent.Current.Calls[0].Meta;
        // With two dollar signs a single brace is plain YAML and only double braces insert a
        // value. The text ends without a line break, so whatever is appended to it must begin with
        // one. Its winning way is ask, where, awake, sent, and the reply that leads to sent sets
        // LevelResult to true; stood is reached with it still false.
        return ScratchContent.CallHeader("level-01", LevelContent.Current.Calls[0]) + $$"""
            start: ask
            nodes:
              ask:
                speaker: dispatcher
                text: Where are you?
                next: where
              where:
                speaker: caller
                text: At home. My father fell over.
                reveals: { place: "{{meta["place"]}}", callback: 555 0999, what: A fall at home }
                choices:
                  - { text: Is he awake and talking to you?, next: awake, score: 2, why: Whether he is awake tells how urgent the fall is. }
                  - { text: Has he fallen like this before?, next: where, score: -1, why: His past falls can wait; how he is now cannot. }
                  - { text: Can he stand up if you help him?, next: stood, why: Standing a man with a hurt hip risks a worse break. }
              awake:
                speaker: caller
                text: He's awake. His hip hurts badly.
                reveals: { who: "Her father: awake, a painful hip" }
                choices:
                  - { text: Keep him still. Help is coming., next: sent, set: { LevelResult: true }, why: A man who may have broken his hip must not be moved. }
                  - { text: Help him up to a chair now., next: stood, why: Moving him could break the hip further. }
              sent:
                end: true
                reason: A hurt hip after a fall needs help sent, and he must not be moved.
              stood:
                end: true
                reason: Moving him could have broken the hip further.
            """;
    }

    // The winning reply leads to a line that drops the call, called back at the end that wins.
    private static string DroppedOnTheWay(string call) =>
        call.Replace("next: sent, set: { LevelResult: true },", "next: cut, set: { LevelResult: true },")
            + "\n  cut:\n    speaker: caller\n    text: Someone's at the door, I'll just-\n    drop: { to: sent, lost: gone }\n"
            + "  gone:\n    end: true\n    set: { LevelResult: false }\n    reason: Without the number the line was lost.\n";

    // Help is sent at the winning end, and the call goes on with a decision while it drives.
    private const string AfterPart = "    then: coach\n  coach:\n    speaker: caller\n    text: What do I do while I wait?\n    choices:\n"
        + "      - { text: Keep him warm with a blanket., next: warm, score: 1, why: Warmth holds off shock while he waits. }\n      - { text: Give him a glass of water., next: hurt, why: Nothing to eat or drink before a hip is seen to. }\n"
        + "  warm:\n    end: true\n    reason: Kept warm and still.\n"
        + "  hurt:\n    end: true\n    harm: true\n    reason: Nothing to eat or drink before a hip is seen to.\n";

    /// <summary>
    /// Puts the extra part straight below the reason of sent, so its first line, then: coach,
    /// becomes a field of that end, and the nodes coach, warm and hurt land between sent and stood.
    /// </summary>
    private static string GoingOn(string call) =>
        call.Replace("    reason: A hurt hip after a fall needs help sent, and he must not be moved.\n",
            "    reason: A hurt hip after a fall needs help sent, and he must not be moved.\n" + AfterPart);

    /// <summary>
    /// The rows of Broken hold the opposite cases: a then on an end reached with LevelResult false,
    /// and a then whose ways on all end in harm.
    /// </summary>
    [Fact]
    public void A_call_that_goes_on_after_help_is_sent_passes_and_its_way_counts_the_decisions_after_it()
    {
        // The best way here decides at where and awake before help and at coach after it, three in
        // all.
        var found = CheckWith(GoingOn(GoodCall())).Where(p => p.Path == CallPath).ToArray();
        Assert.True(found.Length == 0, string.Join("\n", found));

        // Two decisions before help and three after it are five, more than a call that ends at its dispatch may ask.
        string longer = GoingOn(GoodCall()).Replace("next: warm, score: 1, ", "next: warm2, score: 1, ")
            + "\n  warm2:\n    speaker: caller\n    text: He's warm now. Anything else?\n    choices:\n"
            + "      - { text: Unlock the door for them now., next: warm3, score: 1 }\n      - { text: Walk out to meet them outside., next: hurt, why: He must not be left alone. }\n"
            + "  warm3:\n    speaker: caller\n    text: It's open. He says he's cold again.\n    choices:\n"
            + "      - { text: Put another blanket over him., next: warm, score: 1 }\n      - { text: Turn the heating right up now., next: hurt, why: A blanket warms him without leaving his side. }\n";
        // The way is now where, awake, then coach, warm2, warm3 and warm. Five decisions would
        // break the limit of 2 to 4 if those after the dispatch were counted with those before it.
        // The best replies of warm2 and warm3 carry no why, which only the other replies need.
        found = CheckWith(longer).Where(p => p.Path == CallPath).ToArray();
        Assert.True(found.Length == 0, string.Join("\n", found));
    }

    /// <summary>
    /// A speaker is accepted when the meta has a key of the same name. The row of Broken that uses
    /// neighbour without adding the key shows the refusal.
    /// </summary>
    [Fact]
    public void Someone_else_on_the_line_speaks_under_the_name_the_meta_gives_them()
    {
        // The key goes in directly under meta:, and only the line at awake changes its speaker, so
        // the rest of the call still passes for the reasons it did before.
        string call = GoodCall().Replace("meta:\n", "meta:\n  neighbour: The neighbour next door\n")
            .Replace("    speaker: caller\n    text: He's awake.", "    speaker: neighbour\n    text: He's awake.");
        var found = CheckWith(call).Where(p => p.Path == CallPath).ToArray();
        Assert.True(found.Length == 0, string.Join("\n", found));
    }

    /// <summary>
    /// A drop has two ways on: to, when the caller's number is known, and lost, when it is not. The
    /// end gone sets LevelResult back to false because the reply before the drop has already set it
    /// to true.
    /// </summary>
    [Fact]
    public void A_drop_is_walked_on_to_its_call_back_only_once_the_number_was_told_on_the_way()
    {
        // The node where reveals the callback before the way reaches cut, so the walk goes on to
        // sent and the call can be won.
        var told = CheckWith(DroppedOnTheWay(GoodCall())).Where(p => p.Path == CallPath).ToArray();
        Assert.True(told.Length == 0, string.Join("\n", told));

        // Without the callback on the card the drop leads to gone, and since the only winning
        // reply goes through cut, no way wins. The test looks for that one message among whatever
        // else is reported.
        var untold = CheckWith(DroppedOnTheWay(GoodCall().Replace("callback: 555 0999, ", ""))).Where(p => p.Path == CallPath).ToArray();
        Assert.Contains(untold, p => p.Message.Contains("cannot be won", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes the call over level 01 and any other files beside it by name, then checks the folder.
    /// The list covers all of its files, so a caller interested in one call has to filter by path.
    /// </summary>
    private List<ContentProblem> CheckWith(string call, params (string Name, string Text)[] others)
    {
        File.WriteAllText(CallPath, call);
        foreach (var (name, text) in others) File.WriteAllText(Path.Combine(_content.Calls, name), text);
        return LevelContent.Check(_content.Path);
    }

    private static int LineOf(string text, string part) => text[..text.IndexOf(part, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

    /// <summary>
    /// This is the baseline for the other tests: a broken variant proves something only while the
    /// call it is made from gives no problem of its own.
    /// </summary>
    [Fact]
    public void The_good_call_and_the_shipped_content_pass_the_whole_check_without_a_word()
    {
        // Only the swapped call is looked at here, as other files in the folder may be judged
        // against the level 01 it replaced.
        var found = CheckWith(GoodCall()).Where(p => p.Path == CallPath).ToArray();
        Assert.True(found.Length == 0, string.Join("\n", found));
        // The shipped folder is held to a stricter standard than the scratch one: no problem in
        // any file, and warnings count too, since the whole list must be empty.
        var shipped = LevelContent.Check(LevelContent.DefaultFolder);
        Assert.True(shipped.Count == 0, string.Join("\n", shipped));
    }

    /// <summary>A change to the good call, the text of the line it is reported at (a node's problem at its id), whether it is a warning, and a part
    /// of the message.</summary>
    public static TheoryData<string, string, string, string, bool, string> Broken => new()
    {
        { "the caller is asked for a reply before the dispatcher speaks", "speaker: dispatcher", "speaker: caller", "  where:", false, "the dispatcher says nothing before node 'where' asks for a reply" },
        { "the dispatcher's first words do not ask where", "text: Where are you?", "text: What happened?", "  ask:", false, "does not ask where the emergency is" },
        { "one decision on the best way", "  - { text: Help him up to a chair now., next: stood, why: Moving him could break the hip further. }", "", "id: level-01", false, "meets 1 decision(s); a call asks for 2 to 4" },
        { "the card's place is not the call's place", "reveals: { who: ", "reveals: { place: the kitchen, who: ", "  sent:", false, "with the card's place at 'the kitchen'" },
        { "a time limit too short to read", "  where:\n", "  where:\n    wait: 8\n    timeout: stood\n", "  where:", false, "waits 8 s, but reading its line and replies takes" },
        { "a reply that names the squad", "Keep him still. Help is coming.", "Keep him still. An ambulance is coming.", "Keep him still.", true, "names a squad ('ambulance')" },
        { "a dispatcher line that names the squad", "text: Where are you?", "text: Where do the paramedics go?", "  ask:", true, "the dispatcher's line 'ask' names a squad ('paramedic')" },
        { "the best reply is the only question", "Has he fallen like this before?, next: where, score: -1, why: His past falls can wait; how he is now cannot. }\n      - { text: Can he stand up if you help him?",
            "Tell me if he has fallen before., next: where, score: -1, why: His past falls can wait; how he is now cannot. }\n      - { text: Help him stand up if he can.", "Is he awake", true, "is its only question" },
        { "the best reply is far the longest", "Keep him still. Help is coming.", "Keep him lying still where he is and keep him warm. Help is coming now.", "Keep him lying", true, "a skimming reader picks the longest" },
        { "a line too long for the screen", "His hip hurts badly.", "His hip hurts badly." + new string('!', 100), "  awake:", false, "a line has room for 120" },
        { "a drop to an unknown node", "    next: where\n  where:", "    drop: { to: where, lost: gone }\n  where:", "    drop: {", false, "the drop of node 'ask' goes to unknown node 'gone'" },
        { "a drop on a decision", "    choices:\n      - { text: Is he", "    drop: { to: awake, lost: stood }\n    choices:\n      - { text: Is he", "    drop: {", false,
            "node 'where' is a decision and cannot drop the line" },
        { "a losing end that goes on", "    reason: Moving him could have broken the hip further.",
            "    reason: Moving him could have broken the hip further.\n" + AfterPart, "  stood:", false,
            "the end 'stood' goes on after help is sent (then), but it is reached with LevelResult false" },
        { "every way on after help ends in harm", "    reason: A hurt hip after a fall needs help sent, and he must not be moved.\n",
            "    reason: A hurt hip after a fall needs help sent, and he must not be moved.\n" + AfterPart.Replace("reason: Kept warm and still.", "harm: true\n    reason: Kept warm and still."),
            "  sent:", false, "every way on from 'sent' ends in harm" },
        { "a line said by someone the meta does not name", "    speaker: caller\n    text: He's awake.", "    speaker: neighbour\n    text: He's awake.", "  awake:", false,
            "node 'awake' is said by 'neighbour'" },
        { "a reply that is not its best says no why", ", why: Standing a man with a hurt hip risks a worse break. }", " }", "Can he stand up", false,
            "the reply 'Can he stand up if you help him?' of 'where' is not its best and has no why" },
        { "a call that cannot be lost", "  stood:\n    end: true\n", "  stood:\n    end: true\n    set: { LevelResult: true }\n", "id: level-01", false, "no reply is wrong" },
    };

    /// <summary>
    /// Each row is one replacement in the good call. In the long line's row, for example, the text
    /// of 32 characters gets 100 more, and 132 is over the 120 there is room for. In the
    /// only-question row two of the three questions at where become statements, which leaves the
    /// best reply as the odd one out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_call_that_breaks_a_house_rule_is_reported_at_its_line(string name, string find, string replace, string at, bool warning, string message)
    {
        string call = GoodCall().Replace(find, replace);
        // Replace returns the text unchanged when it finds nothing, so a row whose search text no
        // longer matches GoodCall is caught here instead of looking like a rule the check
        // overlooks.
        Assert.NotEqual(GoodCall(), call);
        var found = CheckWith(call).Where(p => p.Path == CallPath).ToArray();
        // Exactly one problem is allowed, so a new row must break one rule without tripping
        // another; the failure text lists what was found.
        Assert.True(found.Length == 1, $"{name}:\n{string.Join("\n", found)}");
        Assert.True(found[0].Message.Contains(message, StringComparison.Ordinal), $"{name}: {found[0]}");
        // The line is looked up in the changed call, not the good one, so rows that add lines
        // above the reported place still expect the right number.
        Assert.Equal((LineOf(call, at), warning), (found[0].Line, found[0].IsWarning));
    }

    // The good call with a long reply at 'awake' shown only once Asked is set, and a time limit there fair to the
    // two other replies (9 s to read them and the line) but not to all three (13 s).
    private static string WithHiddenReply(bool askedOnSomeWay) => GoodCall()
        .Replace("  LevelResult: false\n", "  LevelResult: false\n  Asked: false\n")
        .Replace("next: where, score: -1, ", askedOnSomeWay ? "next: where, score: -1, set: { Asked: true }, " : "next: where, score: -1, ")
        .Replace("      - { text: Help him up to a chair now., next: stood, why: Moving him could break the hip further. }\n",
            "      - { text: Help him up to a chair now., next: stood, why: Moving him could break the hip further. }\n" +
            "      - { text: Has he fallen before? Is he on blood thinners for his heart?, next: stood, when: { Asked: true }, why: His past can wait. }\n" +
            "    wait: 15\n    timeout: stood\n");

    /// <summary>Whether the reply hidden by its when can be shown on some way to its decision, and what the check says
    /// of the decision's time limit: nothing when no way shows it, else that it is short.</summary>
    public static TheoryData<bool, string?> HiddenReplies => new()
    {
        { false, null },
        { true, "node 'awake' waits 15 s, but reading its line and replies takes 13.0 s; give it at least 18 s (5 s to spare)" },
    };

    /// <summary>
    /// The check wants 5 s on top of the reading time. With Asked never set, two replies show and 9
    /// + 5 = 14 s fits the 15 s limit. When the needless question sets it, the way back through
    /// where reaches awake with three replies, and 13 + 5 = 18 s does not fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(HiddenReplies))]
    public void A_time_limit_is_read_with_the_replies_shown_on_the_ways_to_it(bool askedOnSomeWay, string? message)
    {
        string call = WithHiddenReply(askedOnSomeWay);
        // Makes sure the hidden reply really got into the call; if its replacement had found
        // nothing, the row that expects no problem would pass without testing anything.
        Assert.Contains("when: { Asked: true }", call);
        var found = CheckWith(call).Where(p => p.Path == CallPath).Select(p => p.Message).ToArray();
        // Compares the whole list, so the time limit has to be the only thing reported, and a null
        // message stands for no problem at all.
        Assert.Equal(message is null ? [] : [message], found);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once_and_warnings_leave_it_playable()
    {
        // A number already a shipped caller's, a squad named and a time limit too short, in one file.
        string shared = LevelContent.Current.Calls[1].Nodes.Values.SelectMany(n => n.Reveals).First(r => r.Key == "callback").Value;
        // The three changes touch different rules, so none hides another: the number told at
        // where, the wording of the winning reply, and a limit of 3 s at awake.
        string call = GoodCall().Replace("555 0999", shared).Replace("Help is coming.", "Police are coming.")
            .Replace("  awake:\n", "  awake:\n    wait: 3\n    timeout: stood\n");
        var found = CheckWith(call).Where(p => p.Path == CallPath).Select(p => (p.IsWarning, p.Message)).ToArray();

        // The exact count shows that the check goes on after its first finding and adds nothing
        // for the same fault twice.
        Assert.Equal(3, found.Length);
        Assert.Contains(found, p => !p.IsWarning && p.Message.StartsWith($"the callback number {shared} is already the number of the caller of 'level-02'", StringComparison.Ordinal));
        Assert.Contains(found, p => p.IsWarning && p.Message.Contains("names a squad ('police')", StringComparison.Ordinal));
        Assert.Contains(found, p => !p.IsWarning && p.Message.StartsWith("node 'awake' waits 3 s", StringComparison.Ordinal));
        // The house rules are the check's: the game plays the call all the same.
        Assert.NotNull(LevelContent.Load(_content.Path).Content);
    }

    [Fact]
    public void The_example_of_the_calls_README_passes_the_check_as_a_later_pass_of_its_slot()
    {
        // Climbs from the test's output folder to the one that holds DispatchDesk.slnx, so the
        // README is read from the source tree. The tests therefore have to run from somewhere
        // inside the repository.
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repository.FullName, "DispatchDesk.slnx"))) repository = repository.Parent!;
        string readme = File.ReadAllText(Path.Combine(repository.FullName, "src", "Game", "content", "calls", "README.md"));
        // Finds the heading first and then the next yaml fence after it, so earlier code blocks in
        // the README are passed over; adding the fence's length puts start on the first character
        // of the YAML.
        int start = readme.IndexOf("```yaml\n", readme.IndexOf("## An example", StringComparison.Ordinal), StringComparison.Ordinal) + "```yaml\n".Length;
        string example = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        // Its place is slot 02's, a Fire call of the first two passes; played there as the slot's fourth call, on a
        // pass that drives the first pass's routes.
        string path = Path.Combine(_content.Calls, "level-02-4.yaml");
        // A call's id has to be its file's name, so the example's own id is exchanged for that of
        // the place it takes.
        File.WriteAllText(path, example.Replace("id: kitchen-fire\n", "id: level-02-4\n"));

        var found = LevelContent.Check(_content.Path).Where(p => p.Path == path).ToArray();
        Assert.True(found.Length == 0, string.Join("\n", found));
        // Both indexes count from zero: Slots[1] is slot 02 and [3] its fourth call. This shows
        // the example is really played there and not just free of problems.
        Assert.Equal("level-02-4", LevelContent.Load(_content.Path).Content!.Slots[1][3].Id);
    }

    [Fact]
    public void Files_the_game_never_plays_are_warned_of()
    {
        // A pass after a missing one is never reached.
        string later = GoodCall().Replace("id: level-01", "id: level-02-5").Replace("555 0999", "555 0998");
        var found = CheckWith(GoodCall(), ("level-02-5.yaml", later), ("level-03.yml.bak", "id: old"))
            .Where(p => p.Path.EndsWith("level-02-5.yaml", StringComparison.Ordinal) || p.Path.EndsWith(".bak", StringComparison.Ordinal))
            .ToArray();

        // One problem for each of the two files, so the unreachable call gets no others besides
        // the warning that it is never played.
        Assert.Equal(2, found.Length);
        Assert.All(found, p => Assert.True(p.IsWarning, p.ToString()));
        Assert.Contains(found, p => p.Message.StartsWith("the game never plays the call 'level-02-5'", StringComparison.Ordinal));
        Assert.Contains(found, p => p.Message == "the game reads only .yaml files here; this file is never played");

        // A slot's first call that cannot be read leaves its later passes in their places: only its own problem shows.
        File.WriteAllText(Path.Combine(_content.Calls, "level-02.yaml"), "id: level-02\nstart: [");
        // The list opened in level-02.yaml is never closed, so that file is malformed. Its second
        // pass must not be called unplayable because of that, which would send the reader to a
        // file with nothing wrong in it.
        Assert.DoesNotContain(LevelContent.Check(_content.Path), p => p.Path.EndsWith("level-02-2.yaml", StringComparison.Ordinal));
    }
}
