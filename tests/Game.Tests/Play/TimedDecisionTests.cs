/*
 * Checks that a time limit on a decision drains its bar, stands still during a pause and then
 * moves the call on without a reply. The test edits a scratch copy of the level's file, and must
 * do so before the content is loaded into the game. From there it accepts the call and steps time.
 */
using DispatchDesk.Game.Tests.Levels;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Level 01's call with a time limit on its first decision, played on the real call screen.</summary>
public sealed class TimedDecisionTests : IDisposable
{
    private readonly ScratchContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_wait_bar_empties_under_a_timed_decision_and_the_call_goes_on_by_itself_when_it_runs_out()
    {
        string path = Path.Combine(_content.Calls, "level-01.yaml");
        // Replace changes nothing if these exact lines are not found, and the call would then run
        // without a limit.
        File.WriteAllText(path, File.ReadAllText(path).Replace("  awake:\n    speaker: caller\n", "  awake:\n    speaker: caller\n    wait: 4\n    timeout: done\n"));
        using var game = GameplayHost.Seated(levelId: 0, content: _content.Load());
        game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
        game.Click(game.Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
        var bar = game.Dialogue.WaitBar!;
        game.Until("the timed decision's replies appear", () => game.Dialogue.CurrentNode!.Id == "awake" && game.Dialogue.ReplyButtons.Count > 0, 3600);
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        game.Host.StepSeconds(2f);
        // Two of the four seconds are gone, so about half the bar is left.
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);

        game.Click(game.Panels.PauseButton!);
        game.Host.StepSeconds(10f);
        Assert.Equal("awake", game.Dialogue.CurrentNode!.Id);
        game.Click(game.Panels.PausePanel!.Transform.Find("Card/Buttons/Resume")!.SceneObject);

        // 2 s before the pause and 2.2 s after it pass the limit of 4 s; the 10 s paused do not
        // count.
        game.Host.StepSeconds(2.2f);
        Assert.Equal("done", game.Dialogue.CurrentNode!.Id);
        Assert.False(bar.SceneObject.ActiveInHierarchy);
    }
}
