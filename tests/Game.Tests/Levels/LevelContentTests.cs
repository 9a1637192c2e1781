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
