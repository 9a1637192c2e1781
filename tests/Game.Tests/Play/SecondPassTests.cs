using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>A slot of two calls: the shipped content with "level-01-2" made a copy of level 01's call under another
/// caller's name, so the two are told apart by the caller alone, and the slot's later calls taken out.</summary>
public sealed class SecondPassTests : IDisposable
{
    private readonly ScratchContent _content = new();

    private string Calls => _content.Calls;

    public SecondPassTests()
    {
        string first = File.ReadAllText(Path.Combine(Calls, "level-01.yaml"));
        var caller = LevelContent.Current.Calls[0].Meta["caller"];
        File.WriteAllText(Path.Combine(Calls, "level-01-2.yaml"),
            first.Replace("id: level-01", "id: level-01-2").Replace($"caller: {caller}", "caller: Ivy Marsh"));
        for (int pass = 3; File.Exists(Path.Combine(Calls, $"level-01-{pass}.yaml")); pass++) File.Delete(Path.Combine(Calls, $"level-01-{pass}.yaml"));
    }

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(0, "level-01")]
    [InlineData(12, "level-01-2")]
    [InlineData(24, "level-01")]    // the passes wrap
    [InlineData(36, "level-01-2")]
    public void Each_pass_through_the_slots_plays_the_slot_s_next_call(int levelNumber, string expected)
    {
        var (content, problems) = LevelContent.Load(_content.Path);
        Assert.True(content is not null, string.Join("\n", problems));
        Assert.Equal(["level-01", "level-01-2"], content.Slots[0].Select(c => c.Id));

        using var game = GameplayHost.Seated(levelId: 0, levelNumber: levelNumber, content: content);
        game.AcceptTheCall();
        game.Step();
        Assert.Equal(expected, game.Dialogue.Conversation!.Id);
        Assert.Equal(expected == "level-01" ? LevelContent.Current.Calls[0].Meta["caller"] : "Ivy Marsh",
            game.Dialogue.SpeakerName("caller"));
    }

    [Fact]
    public void The_shift_report_names_the_place_of_the_call_that_was_played_on_its_pass()
    {
        // The second pass's call names its district instead: the same spot on the map, another name.
        string path = Path.Combine(Calls, "level-01-2.yaml");
        File.WriteAllText(path, File.ReadAllText(path).Replace("location: Willow Crescent", "location: Ashbank"));
        var (content, problems) = LevelContent.Load(_content.Path);
        Assert.True(content is not null, string.Join("\n", problems));

        // Played from another slot, so level 01's object is inactive and its trigger holds its first call.
        using var game = GameplayHost.Seated(levelId: 3, levelNumber: 15, content: content);
        game.Step();
        Assert.Equal(["Ashbank", "Willow Crescent", "Willow Crescent"],
            new[] { 12, 24, ShiftCall.UnknownNumber }.Select(n => game.Levels.PlaceOf(new ShiftCall(0, 0, 3, 40, 0, n))));
    }

    [Fact]
    public void A_later_call_of_a_slot_needs_the_slot_s_service_and_stands_at_the_slot_s_place()
    {
        string path = Path.Combine(Calls, "level-01-2.yaml");
        File.WriteAllText(path, File.ReadAllText(path).Replace("service: Medical", "service: Fire"));

        var (content, problems) = LevelContent.Load(_content.Path);

        // A single mismatched call makes the whole load fail instead of being dropped.
        Assert.Null(content);
        Assert.Contains(problems, p => p.Path.EndsWith("level-01-2.yaml", StringComparison.Ordinal) &&
            p.Message == "the call 'level-01-2' plays in the slot of 'level-01', a Medical call, so it must be one too");
    }
}
