/*
 * Writes a small script into a scratch content folder and plays it through GameplayHost. The
 * script forks at its first choice: reply 0 reveals the callback number before the line drops, and
 * reply 1 goes straight to the drop. Each test takes one branch and checks the node where the call
 * ends and what the player is shown. The test class is constructed anew for each test, so each has
 * its own folder and content, released in Dispose.
 */
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.Tests.Levels;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>A call whose line goes dead, in level 01's place, played on the real call screen: with the callback number
/// on the card the player calls back, hears it ring out, and someone else answers; without it the call is lost, and says why.</summary>
public sealed class DroppedLineTests : IDisposable
{
    /// <summary>
    /// Used both in the script and in the assertion on the failure panel. It contains a colon
    /// followed by a space, so the script has to keep it in quotes to stay valid YAML.
    /// </summary>
    private const string LostReason = "Without the callback number a dropped line cannot be called back: ask for it early.";

    private readonly ScratchContent _content = new();
    private readonly LevelContent _calls;

    public DroppedLineTests()
    {
        var meta = LevelContent.Current.Calls[0].Meta;
        // The two dollar signs make double braces the interpolation marks, so the single braces of
        // the YAML maps stay literal. In the drop, "to" names the node reached by calling back and
        // "lost" the one reached without the number. LevelResult is set only by the first reply at
        // "child", so the way through "lost" fails the call.
        File.WriteAllText(Path.Combine(_content.Calls, "level-01.yaml"), ScratchContent.CallHeader("level-01", LevelContent.Current.Calls[0]) + $$"""
            start: ask
            nodes:
              ask:
                speaker: dispatcher
                text: Where are you?
                next: where
              where:
                speaker: caller
                text: I'm at home. Please hurry!
                reveals: { place: "{{meta["place"]}}" }
                choices:
                  - { text: What number are you calling from?, next: number }
                  - { text: What is happening there?, next: cut }
              number:
                speaker: caller
                text: It's 555 0177.
                reveals: { callback: 555 0177 }
                next: cut
              cut:
                speaker: caller
                text: He's at the door, he's-
                drop: { to: child, lost: lost }
              child:
                speaker: caller
                text: Hello? Mummy dropped the phone.
                choices:
                  - { text: Stay with her. Help is on the way., next: sent, set: { LevelResult: true } }
                  - { text: Put her back on., next: lost }
              sent:
                end: true
                reason: Called back.
              lost:
                end: true
                reason: "{{LostReason}}"
            """);
        _calls = _content.Load();
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static GameplayHost Accepted(LevelContent content)
    {
        var game = GameplayHost.Seated(levelId: 0, content: content);
        game.AcceptTheCall();
        return game;
    }

    private static bool RingingOut(GameplayHost game) => game.Host.Mixer.IsPlaying(nameof(All_Intrection_Sounds.OutgoingRing));

    private static Button CallBack(GameplayHost game) =>
        game.Calls.Conversation!.Transform.Find("Call Back")!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void With_the_number_on_the_card_a_dead_line_is_called_back_and_the_call_goes_on_with_whoever_answers()
    {
        using var game = Accepted(_calls);
        var button = CallBack(game);
        // Reply 0 passes through "number", which puts the callback on the card before "cut" drops
        // the line.
        game.Reply(0);
        game.Until("the line goes dead", () => game.Dialogue.IsDropped, 1800);
        // Taken once the line is dead, so the check at the end spans the 20 second wait and the
        // whole ring.
        double deadAt = Clock.TimeAsDouble;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        // A dead line waits for the player, however long.
        game.Host.StepSeconds(20f);
        Assert.True(game.Dialogue.IsDropped);
        Assert.False(RingingOut(game), "a dead line rings out before CALL BACK is pressed");

        game.Click(button);
        Assert.False(button.SceneObject.ActiveInHierarchy);
        Assert.Equal(CallCard.RingingText, game.Dialogue.LineLabel!.Text);
        Assert.True(RingingOut(game), "CALL BACK is silent");
        // Looks half a second before the ring is due to end, so the check does not hang on the
        // exact frame; the wait after it covers the rest.
        game.Host.StepSeconds(CallCard.RingSeconds - 0.5f);
        Assert.True(game.Dialogue.IsRingingOut);
        Assert.True(RingingOut(game), "the ring stopped before anyone answered");
        game.Until("someone answers", () => !game.Dialogue.IsRingingOut, 120);
        game.Step();
        Assert.False(RingingOut(game), "the ring goes on once the call back is answered");
        game.Reply(0);
        game.Until("the call ends", () => !game.Dialogue.IsRunning, 1800);

        Assert.Equal("sent", game.Dialogue.CurrentNode!.Id);
        Assert.True(game.Calls.Chat!.GetBool("LevelResult"));
        // The dead line and the ring are the call's time, as a pause is not.
        Assert.True(Clock.TimeAsDouble - deadAt >= 20f + CallCard.RingSeconds);
        // The dead line stays in the transcript after the call has gone on with someone else.
        Assert.Contains(CallCard.DeadLineText, game.Calls.Conversation!.GetComponentInChildren<CallCard>()!.Transcript);
    }

    [Fact]
    public void Without_the_number_a_dead_line_is_lost_and_the_call_fails_saying_why()
    {
        using var game = Accepted(_calls);
        var button = CallBack(game);
        // Reply 1 skips "number", so the line drops with no callback on the card.
        game.Reply(1);
        // Waits with Until rather than Answer, because Answer presses CALL BACK wherever it is
        // offered. If the button were wrongly offered here, this wait would run out instead of
        // playing on.
        game.Until("the call ends", () => !game.Dialogue.IsRunning, 1800);
        game.Step();

        Assert.Equal("lost", game.Dialogue.CurrentNode!.Id);
        Assert.False(button.SceneObject.ActiveInHierarchy);
        Assert.True(game.Panels.LevelFailPanel!.ActiveSelf);
        Assert.Equal(LostReason, game.Panels.LevelFailPanel.GetComponent<CallResultCard>()!.Reason!.Text);
    }
}
