/*
 * Writes a small call of its own over level-01's file in a scratch content folder, then plays it
 * on the real call screen to test its time limit. The call asks one question, waits at the node
 * "hurry", and moves to "gone" when no reply is chosen in time. UntilTheReplies brings a game to
 * that node, which is where both tests begin. One lets the time run out; the other covers the
 * replies with a card and checks that the wait stands still until the card closes.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.Tests.Levels;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>A call whose first decision has a time limit, in level 01's place, played on the real call screen: the wait
/// bar empties, the call goes on by itself when it runs out, and every card that covers the replies holds its time.</summary>
public sealed class TimedDecisionTests : IDisposable
{
    /// <summary>
    /// Seconds allowed for the decision. It goes into the call's text and into the step lengths
    /// below, so changing it here keeps both in agreement.
    /// </summary>
    private const float Wait = 12f;

    private readonly ScratchContent _content = new();
    private readonly LevelContent _calls;

    public TimedDecisionTests()
    {
        var meta = LevelContent.Current.Calls[0].Meta;
        // The raw string opens with two dollar signs, so only double braces are filled in and the
        // single braces stay as YAML. The place comes from the current level 01 call, so the
        // scratch call reveals the same place as the call it stands in for.
        File.WriteAllText(Path.Combine(_content.Calls, "level-01.yaml"), ScratchContent.CallHeader("level-01", LevelContent.Current.Calls[0]) + $$"""
            start: ask
            nodes:
              ask:
                speaker: dispatcher
                text: Where are you?
                next: hurry
              hurry:
                speaker: caller
                text: Hurry!
                reveals: { place: "{{meta["place"]}}" }
                wait: {{Wait}}
                timeout: gone
                choices:
                  - { text: Help is coming., next: sent, set: { LevelResult: true } }
                  - { text: Ring back later., next: gone }
              sent:
                end: true
                reason: Help was sent.
              gone:
                end: true
                reason: The caller gave up.
            """);
        _calls = _content.Load();
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Returns a running game that the caller must dispose. It waits for reply buttons as well as
    /// for the node, since the tests measure from the moment there is something to press.
    /// </summary>
    private static GameplayHost UntilTheReplies(LevelContent content)
    {
        var game = GameplayHost.Seated(levelId: 0, content: content);
        game.AcceptTheCall();
        game.Until("the timed decision's replies appear", () => game.Dialogue.CurrentNode!.Id == "hurry" && game.Dialogue.ReplyButtons.Count > 0, 3600);
        return game;
    }

    [Fact]
    public void The_wait_bar_empties_under_a_timed_decision_and_the_call_goes_on_by_itself_when_it_runs_out()
    {
        using var game = UntilTheReplies(_calls);
        var bar = game.Dialogue.WaitBar!;
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        game.Host.StepSeconds(Wait / 2f);
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);

        // Brings the total to 12.2 seconds, just past the limit of 12, so the timeout must have
        // fired with nothing pressed.
        game.Host.StepSeconds(Wait / 2f + 0.2f);
        Assert.Equal("gone", game.Dialogue.CurrentNode!.Id);
        Assert.False(bar.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Each card that can cover the replies: how it is opened and how it is closed again.</summary>
    public static TheoryData<string> Cards => new() { "controls card by F1", "controls card by its button", "pause card", "settings card" };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_over_the_replies_holds_the_time_limit_and_the_calls_time_until_it_closes(string card)
    {
        using var game = UntilTheReplies(_calls);
        game.Host.StepSeconds(Wait / 2f);
        // Assigned only after the card is open. The settings case's close action captures the
        // variable, not its value now, so it compares with the figure read later.
        float left = 0f;
        var pause = game.Panels.PausePanel!;
        var help = game.Panels.ControlsCard!;
        var settings = game.Panels.SettingsCard!;
        Action close;
        switch (card)
        {
            case "controls card by F1":
                game.Host.Tap(Key.F1);
                close = () => game.Host.Tap(Key.F1);
                break;
            case "controls card by its button":
                game.Host.Click((RectTransform)game.Panels.Transform.Find("Help Button")!);
                close = () => game.Host.Click((RectTransform)help.Panel!.Transform.Find("Card/Buttons/Close")!);
                break;
            case "pause card":
                game.Click(game.Panels.PauseButton!);
                close = () => game.Click(pause.Transform.Find("Card/Buttons/Resume")!.SceneObject);
                break;
            default:
                game.Click(game.Panels.PauseButton!);
                game.Click(pause.Transform.Find("Card/Buttons/Settings")!.SceneObject);
                Assert.True(settings.IsOpen);
                close = () =>
                {
                    game.Click(settings.Transform.Find("Card/Buttons/Done")!.SceneObject);
                    // Under the settings lies the pause card, which still holds the time.
                    game.Host.StepSeconds(5f);
                    Assert.Equal(left, game.Dialogue.WaitLeft);
                    game.Click(pause.Transform.Find("Card/Buttons/Resume")!.SceneObject);
                };
                break;
        }
        Assert.True(game.Panels.Covered, card);
        // Read after the opening clicks or key taps, which may use up some time themselves, so the
        // comparison below covers only the time under the card.
        left = game.Dialogue.WaitLeft;
        double callTime = Clock.TimeAsDouble;
        // Three whole limits, 36 seconds, go by under the card. If the wait were still running,
        // the call would have moved to "gone" long before.
        game.Host.StepSeconds(3 * Wait);
        Assert.Equal("hurry", game.Dialogue.CurrentNode!.Id);
        Assert.Equal(left, game.Dialogue.WaitLeft);
        Assert.Equal(callTime, Clock.TimeAsDouble, 3);

        close();
        Assert.False(game.Panels.Covered, card);
        // WaitLeft is a share of the limit, so multiplying by Wait gives seconds. With about 0.5
        // left this steps some 5.5 seconds and the decision still stands; the 0.7 after it passes
        // the end by about 0.2. A wait restarted in full on closing would fail the last check.
        game.Host.StepSeconds(left * Wait - 0.5f);
        Assert.Equal("hurry", game.Dialogue.CurrentNode!.Id);
        game.Host.StepSeconds(0.7f);
        Assert.Equal("gone", game.Dialogue.CurrentNode!.Id);
    }
}
