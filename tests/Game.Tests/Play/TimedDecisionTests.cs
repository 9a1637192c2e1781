using DispatchDesk.Game.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Level 01's call with a time limit on its first decision, played on the real call screen.</summary>
public sealed class TimedDecisionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-timed-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_wait_bar_empties_under_a_timed_decision_and_the_call_goes_on_by_itself_when_it_runs_out()
    {
        string calls = Path.Combine(_folder, "calls");
        Directory.CreateDirectory(calls);
        foreach (var file in Directory.GetFiles(Path.Combine(LevelContent.DefaultFolder, "calls")))
            File.Copy(file, Path.Combine(calls, Path.GetFileName(file)));
        File.Copy(Path.Combine(LevelContent.DefaultFolder, "map.yaml"), Path.Combine(_folder, "map.yaml"));
        string path = Path.Combine(calls, "level-01.yaml");
        File.WriteAllText(path, File.ReadAllText(path).Replace("  awake:\n    speaker: caller\n", "  awake:\n    speaker: caller\n    wait: 4\n    timeout: done\n"));
        var (content, problems) = LevelContent.Load(_folder);
        Assert.True(content is not null, string.Join("\n", problems));

        using var game = GameplayHost.Seated(levelId: 0, content: content);
        game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
        game.Click(game.Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
        var bar = game.Dialogue.WaitBar!;
        game.Until("the timed decision's replies appear", () => game.Dialogue.CurrentNode!.Id == "awake" && game.Dialogue.ReplyButtons.Count > 0, 3600);
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        game.Host.StepSeconds(2f);
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);

        game.Click(game.Panels.PauseButton!);
        game.Host.StepSeconds(10f);
        Assert.Equal("awake", game.Dialogue.CurrentNode!.Id);
        game.Click(game.Panels.PausePanel!.Transform.Find("Card/Buttons/Resume")!.SceneObject);

        game.Host.StepSeconds(2.2f);
        Assert.Equal("done", game.Dialogue.CurrentNode!.Id);
        Assert.False(bar.SceneObject.ActiveInHierarchy);
    }
}
