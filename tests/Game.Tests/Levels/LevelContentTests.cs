using DispatchDesk.Game.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Levels;

public class LevelContentTests
{
    [Fact]
    public void The_content_that_ships_with_the_game_loads_in_play_order()
    {
        var (content, problems) = LevelContent.Load(LevelContent.DefaultFolder);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"level-{i:00}"), content!.Calls.Select(c => c.Id));
        Assert.Equal(Level_Type.Crime, Enum.Parse<Level_Type>(content.Tutorial.Meta["service"]));
    }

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
        Assert.Contains(problems, p => p.Path.EndsWith("level-07.yaml", StringComparison.Ordinal) && p.Message == "the call 'level-07' is missing");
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
            "done", "the end 'done' has no reason: say what the right call was and why"
        },
        {
            "a tutorial decision left to the shuffle", "tutorial.yaml", "    order: fixed\n", "",
            "safe", "node 'safe' of the tutorial needs order: fixed (the tutorial points at its replies by position)"
        },
    };

    [Theory]
    [MemberData(nameof(MisusedCalls))]
    public void A_call_that_misuses_the_card_the_replies_or_the_tutorial_s_order_is_reported_at_its_node(
        string what, string file, string replaced, string replacement, string node, string message)
    {
        using var folder = new ScratchContent();
        string path = Path.Combine(folder.Calls, file);
        string text = File.ReadAllText(path);
        Assert.Contains(replaced, text);
        int at = text.IndexOf(replaced, StringComparison.Ordinal);
        File.WriteAllText(path, text[..at] + replacement + text[(at + replaced.Length)..]);
        int line = File.ReadAllLines(path).ToList().FindIndex(l => l == $"  {node}:") + 1;

        var (content, problems) = LevelContent.Load(folder.Path);

        Assert.Null(content);
        var problem = Assert.Single(problems);
        Assert.Equal((file, line, message), (Path.GetFileName(problem.Path), problem.Line, problem.Message));
        Assert.True(line > 0, what);
    }

    /// <summary>A copy of the shipped content in a temporary folder, for breaking.</summary>
    private sealed class ScratchContent : IDisposable
    {
        public ScratchContent()
        {
            Path = Directory.CreateTempSubdirectory("dispatch-desk-content-").FullName;
            Directory.CreateDirectory(Calls);
            foreach (var file in Directory.GetFiles(System.IO.Path.Combine(LevelContent.DefaultFolder, "calls")))
                File.Copy(file, System.IO.Path.Combine(Calls, System.IO.Path.GetFileName(file)));
            File.Copy(System.IO.Path.Combine(LevelContent.DefaultFolder, "map.yaml"), System.IO.Path.Combine(Path, "map.yaml"));
        }

        public string Path { get; }

        public string Calls => System.IO.Path.Combine(Path, "calls");

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
