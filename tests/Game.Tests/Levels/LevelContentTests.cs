/*
 * Tests how LevelContent loads the map and calls together, and what it reports when a file is
 * absent, holds the wrong thing or disagrees with the map. The failing cases share one pattern:
 * make a ScratchContent, edit one or more of its files as text, load or check the folder, and look
 * for the path, line and message. Load gives no content when it meets such an error, while Check
 * gives only the list of problems. Expected lines are mostly searched for in the edited file, so
 * the shipped calls can gain or lose lines without breaking the tests.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.Tests.Play;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

/// <summary>
/// Tests that edit files do so in a ScratchContent of their own, released by using, so the shipped
/// folder is only read.
/// </summary>
public class LevelContentTests
{
    [Fact]
    public void The_content_that_ships_with_the_game_loads_in_play_order()
    {
        var (content, problems) = LevelContent.Load(LevelContent.DefaultFolder);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The format pads to two digits, giving level-01 to level-12. Comparing the sequences
        // checks number and order at once, and the tutorial is kept outside this list.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"level-{i:00}"), content!.Calls.Select(c => c.Id));
        Assert.Equal(Level_Type.Crime, Enum.Parse<Level_Type>(content.Tutorial.Meta["service"]));
    }

    // The front end loads and checks the content before its window opens; the first gameplay build then plays that
    // very load instead of reading the folder again.
    [Fact]
    public void The_content_checked_at_start_is_the_one_the_first_gameplay_build_plays()
    {
        // LoadCurrent both returns the content and keeps it as LevelContent.Current, which is
        // where the gameplay build is expected to find it.
        var (checkedAtStart, problems) = LevelContent.LoadCurrent();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Registered as the window registers it, with no content of its own.
        using var game = GameplayHost.Seated(levelId: 3);
        // The step has to come before the comparisons, as it lets the game build its levels from
        // the content.
        game.Step();

        Assert.Same(checkedAtStart, LevelContent.Current);
        // Compares by reference, because a second load of the same folder would give equal calls
        // and hide the extra reading. Slots[i][0] is the first-pass call of slot i.
        for (int i = 0; i < LevelContent.RegularCalls; i++)
            Assert.True(ReferenceEquals(checkedAtStart!.Slots[i][0], game.Levels.Level[i].Calls[0]), $"level {i} plays a call loaded again");
    }

    /// <summary>
    /// Both faults must appear from one load, so reading has to go on past the first bad file.
    /// </summary>
    [Fact]
    public void A_call_with_an_unknown_service_and_a_missing_call_are_both_reported()
    {
        using var folder = new ScratchContent();
        File.WriteAllText(Path.Combine(folder.Calls, "level-03.yaml"), File.ReadAllText(Path.Combine(folder.Calls, "level-03.yaml"))
            .Replace("service: Medical", "service: Ambulance"));
        File.Delete(Path.Combine(folder.Calls, "level-07.yaml"));

        var (content, problems) = LevelContent.Load(folder.Path);

        Assert.Null(content);
        Assert.Contains(problems, p => p.Path.EndsWith("level-03.yaml", StringComparison.Ordinal) && p.Line > 0 && p.Message == "unknown service 'Ambulance' (Medical, Fire or Crime)");
        Assert.Contains(problems, p => p.Path.EndsWith("level-07.yaml", StringComparison.Ordinal) && p.Line == 1 && p.Message == "the call 'level-07' is missing");
    }

    [Theory]
    [InlineData("level-07", "the call 'level-07' is missing: its file is a folder, not a call file")]
    [InlineData("tutorial", "the tutorial call is missing: its file is a folder, not a call file")]
    public void A_folder_in_the_place_of_a_call_file_is_said_to_be_one(string id, string message)
    {
        using var folder = new ScratchContent();
        string path = Path.Combine(folder.Calls, id + ".yaml");
        // The file has to go first, since a folder cannot be created under a name that a file
        // still holds.
        File.Delete(path);
        Directory.CreateDirectory(path);

        var problems = LevelContent.Check(folder.Path);

        Assert.Contains((path, 1, message), problems.Select(p => (p.Path, p.Line, p.Message)));
    }

    /// <summary>
    /// Two passes of a slot stand at the same place, so one entry taken off the map must be
    /// reported in both of their files.
    /// </summary>
    [Theory]
    [InlineData("Willow Crescent", "level-01.yaml", "level-01-2.yaml")]
    [InlineData("Block C", "level-09.yaml", "level-09-2.yaml")]
    public void A_place_taken_off_a_map_with_other_problems_is_reported_in_every_call_that_names_it(string place, params string[] calls)
    {
        using var folder = new ScratchContent();
        string map = Path.Combine(folder.Path, "map.yaml");
        // The comma after the name keeps the match to the entry that defines this exact place, not
        // one whose name merely begins the same way.
        var lines = File.ReadAllLines(map).Where(l => !l.Contains($"name: {place},", StringComparison.Ordinal)).ToList();
        // A problem of the map's own besides, whether or not the place's routes break with it.
        File.WriteAllLines(map, [.. lines, "colour: red"]);

        // The map now has an unknown key as well, so this shows that the calls are still compared
        // with a map that has errors of its own.
        var problems = LevelContent.Check(folder.Path);

        Assert.Contains(problems, p => p.Path == map && !p.IsWarning);
        foreach (string call in calls)
            Assert.Contains((Path.Combine(folder.Calls, call), $"location '{place}' is no place on the map"), problems.Select(p => (p.Path, p.Message)));
    }

    [Theory]
    [InlineData("level-05", "the call 'level-05' is missing: its file holds the call 'level--0' (a call's id is its file's name)")]
    [InlineData("tutorial", "the tutorial call is missing: its file holds the call 'level--0' (a call's id is its file's name)")]
    public void A_call_file_that_holds_another_id_is_reported_at_its_id(string id, string message)
    {
        using var folder = new ScratchContent();
        string path = Path.Combine(folder.Calls, id + ".yaml");
        // The line break in the search text pins the whole id line, so level-05 cannot match the
        // start of a longer id.
        File.WriteAllText(path, File.ReadAllText(path).Replace($"id: {id}\n", "id: level--0\n"));
        // IndexOf counts from zero and gives -1 when nothing matches, so adding one yields a file
        // line, or 0 for an edit that did not take hold; the check that line is above 0 catches
        // that.
        int line = File.ReadAllLines(path).ToList().IndexOf("id: level--0") + 1;

        var (content, problems) = LevelContent.Load(folder.Path);

        Assert.Null(content);
        Assert.True(line > 0);
        Assert.Contains((path, line, message), problems.Select(p => (p.Path, p.Line, p.Message)));
    }

    public static TheoryData<string, string, string, string, string, string> MisusedCalls => new()
    {
        // what is wrong, the file, the text replaced, its replacement, the node whose line is reported, the message
        {
            "a field the card does not have", "level-01.yaml", "  greeting:\n", "  greeting:\n    reveals: { adress: 7 Willow Crescent }\n",
            "greeting", "node 'greeting' reveals 'adress', which the call card does not have (place, callback, what, who)"
        },
        {
            "more replies than the screen has room for", "level-01.yaml", "    choices:\n",
            "    choices:\n      - { text: One more question., next: pressing }\n      - { text: And another., next: pressing }\n",
            "awake", "node 'awake' offers 5 replies; the call screen has room for 4"
        },
        {
            "an end that does not say why", "level-02.yaml", "    reason: ", "    # reason: ",
            "threw-end", "the end 'threw-end' has no reason: say what the right call was and why"
        },
        {
            "a time limit in the tutorial", "tutorial.yaml", "    order: fixed\n", "    order: fixed\n    wait: 10\n    timeout: done\n",
            "safe", "node 'safe' of the tutorial has a time limit; the tutorial waits for the player"
        },
        {
            "a dropped line in the tutorial", "tutorial.yaml", "    next: ask-safe\n", "    drop: { to: ask-safe, lost: not-sent-end }\n",
            "address", "node 'address' of the tutorial drops the line; the tutorial's steps follow one unbroken call"
        },
        {
            "a tutorial decision left to the shuffle", "tutorial.yaml", "    order: fixed\n", "",
            "safe", "node 'safe' of the tutorial needs order: fixed (the tutorial points at its replies by position)"
        },
    };

    /// <summary>
    /// Each row spoils one file so that a single rule breaks. Two replies added to the three at
    /// awake make five against room for four, and turning reason into a YAML comment removes the
    /// field without moving the lines below it.
    /// </summary>
    [Theory]
    [MemberData(nameof(MisusedCalls))]
    public void A_call_that_misuses_the_card_the_replies_or_the_tutorial_s_order_is_reported_at_its_node(
        string what, string file, string replaced, string replacement, string node, string message)
    {
        using var folder = new ScratchContent();
        string path = Path.Combine(folder.Calls, file);
        string text = File.ReadAllText(path);
        // Guards against a row whose text has gone from the shipped call, for which the index
        // below would be -1.
        Assert.Contains(replaced, text);
        int at = text.IndexOf(replaced, StringComparison.Ordinal);
        // Only the first occurrence is replaced, because text such as the choices line stands in
        // several nodes and changing them all would give more than the one problem expected.
        File.WriteAllText(path, text[..at] + replacement + text[(at + replaced.Length)..]);
        // The line is sought after the edit, as a whole line with the node's two-space indent, so
        // a mention of the node in a next field does not match.
        int line = File.ReadAllLines(path).ToList().FindIndex(l => l == $"  {node}:") + 1;

        var (content, problems) = LevelContent.Load(folder.Path);

        Assert.Null(content);
        // A misuse must give just one problem, with no follow-on complaints from other rules or
        // other files.
        var problem = Assert.Single(problems);
        Assert.Equal((file, line, message), (Path.GetFileName(problem.Path), problem.Line, problem.Message));
        Assert.True(line > 0, what);
    }

    /// <summary>One change to a file of the copied content: a call by its id, or "map" for map.yaml.</summary>
    public sealed record Edit(string File, string Find, string Replace);

    public static TheoryData<string, Edit[], string, string, string> BrokenPlaces => new()
    {
        { "a call without a location", [new("level-01", "  location: Willow Crescent\n", "")], "level-01.yaml", "  place: ",
            "the call has no meta 'location' naming its place on the map" },
        { "a location that is no place", [new("level-06", "location: Hollis Park", "location: Hollis Parc")], "level-06.yaml", "location: Hollis Parc",
            "location 'Hollis Parc' is no place on the map" },
        { "a place that does not say its location", [new("level-04", "place: 22 Orchard Rise", "place: 22 Orchard Road")], "level-04.yaml", "place: 22 Orchard Road",
            "place '22 Orchard Road, by Hollis Park' does not say its location 'Orchard Rise'" },
        { "a route that stops short of its building", [new("map", "[0.83, 0.27], [0.83, 0.22]]", "[0.83, 0.27], [0.83, 0.25]]")], "level-09.yaml", "  location: ",
            "the Crime squad's route 2, driven on this call's pass 1, ends at (0.83, 0.25), 0.041 map units from building 'Block C'; " +
            "a route ends at a building within 0.03 map units of it" },
        { "a route that ends outside its district",
            [new("level-02", "location: Chandler Street", "location: Old Town"),
             new("map", "name: Old Town, area: [[0.20, 0.0], [0.50, 0.0], [0.50, 0.27]", "name: Old Town, area: [[0.20, 0.0], [0.40, 0.0], [0.40, 0.27]")],
            "level-02.yaml", "location: Old Town",
            "the Fire squad's route 0, driven on this call's pass 1, ends at (0.45, 0.21), 0.05 map units from district 'Old Town'; " +
            "a route ends at a district inside its area" },
        { "a place named twice on the map", [new("map", "  - { name: Carousel,", "  - { name: Carousel, kind: fair, at: [0.2, 0.485] }\n  - { name: Carousel,")],
            "map.yaml", "48", "'Carousel' names two places of the map (the first at line 47)" },
        { "a service with calls out of step with the variants", [new("level-03", "service: Medical", "service: Fire")], "level-10.yaml", "service: Fire",
            "5 Fire calls a pass; the route variants repeat on every pass only with a multiple of 4" },
    };

    [Theory]
    [MemberData(nameof(BrokenPlaces))]
    // The line is given by what it holds after the edits (or by its number), so the calls' own comments can change.
    public void A_call_whose_place_is_not_on_the_map_is_reported_at_its_line(string name, Edit[] edits, string file, string lineHolds, string expected)
    {
        using var folder = new ScratchContent();
        // The file is read afresh for each edit, so several edits to one file would build on each
        // other, and a row may change a call and the map together.
        foreach (var edit in edits)
        {
            string path = edit.File == "map" ? Path.Combine(folder.Path, "map.yaml") : Path.Combine(folder.Calls, edit.File + ".yaml");
            string text = File.ReadAllText(path);
            // Names the row and the text when the shipped content has changed under it, which
            // would otherwise show up as a problem that was not reported.
            Assert.True(text.Contains(edit.Find, StringComparison.Ordinal), $"{name}: the shipped {edit.File} no longer holds '{edit.Find}'");
            File.WriteAllText(path, text.Replace(edit.Find, edit.Replace, StringComparison.Ordinal));
        }
        string reported = file == "map.yaml" ? Path.Combine(folder.Path, file) : Path.Combine(folder.Calls, file);
        // A number is used as it stands, which the twice-named place needs because both of its
        // lines hold the same name. Other text gives the first line that contains it, or 0 if none
        // does, and no problem is expected at 0.
        int line = int.TryParse(lineHolds, out int number) ? number
            : File.ReadAllLines(reported).ToList().FindIndex(l => l.Contains(lineHolds, StringComparison.Ordinal)) + 1;

        var (content, problems) = LevelContent.Load(folder.Path);

        Assert.Null(content);
        // Other problems are allowed beside the expected one, since moving a place or a route can
        // upset more than one call; the failure text lists them all.
        Assert.True(problems.Any(p => p.Path.EndsWith(file, StringComparison.Ordinal) && p.Line == line && p.Message == expected),
            $"{name}: expected {file}:{line}: {expected}\namong:\n{string.Join("\n", problems)}");
    }

    // A third-pass call made from the slot's first: the second pass stands where the first does, the third at a
    // place of its own that its pass's route must reach.
    [Theory]
    [InlineData("Willow Crescent", "7 Willow Crescent, Ashbank", new[]
    {
        "the Medical squad's route 0 of pass 3, driven on this call's pass, ends at (0.2, 0.27), 0.1 map units from street 'Willow Crescent'; a route ends at a street on its line (within 0.002 map units)",
        "location 'Willow Crescent' is where 'level-01' stands too; pass 3 has routes of its own, so its call stands at a place of its own",
    })]
    [InlineData("Linden Court", "Flat 6, Linden Court, North Harbour", new string[0])]
    public void A_third_pass_call_stands_at_a_place_of_its_own_where_its_pass_s_route_ends(string location, string place, string[] expected)
    {
        // The new call takes the third place of slot 01, after level-01 and level-01-2. It differs
        // from the first in id, location and address only, and the address has to contain the
        // location's name.
        using var folder = new ScratchContent();
        string first = File.ReadAllText(Path.Combine(folder.Calls, "level-01.yaml"));
        File.WriteAllText(Path.Combine(folder.Calls, "level-01-3.yaml"), first
            .Replace("id: level-01\n", "id: level-01-3\n", StringComparison.Ordinal)
            .Replace("location: Willow Crescent", $"location: {location}", StringComparison.Ordinal)
            .Replace("7 Willow Crescent, Ashbank", place, StringComparison.Ordinal));

        var (_, problems) = LevelContent.Load(folder.Path);

        // Compares the full list in order. At Willow Crescent the route of pass 3 ends 0.1 map
        // units off the street and the place is already taken by level-01, so two problems come
        // back; Linden Court, where that route does end, gives none.
        Assert.Equal(expected, problems.Where(p => p.Path.EndsWith("level-01-3.yaml", StringComparison.Ordinal)).Select(p => p.Message));
    }
}
