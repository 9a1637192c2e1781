/*
 * Checks the grade a call earns and where it is shown: the level's Graded and Outcome, the result
 * card, the failure panel and the stored shift report. A won call that needs a squad is accepted,
 * answered, waited on until the seat faces the map, and dispatched with a squad button and the
 * marker; the result panel opens after the drive. Failed calls and calls that need no squad are
 * settled when the conversation ends, without the map. In the Wins rows the name is more than a
 * label, since assertions search it for words to decide what the card must say.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;
using static DispatchDesk.Game.Tests.Play.ScoredCalls;

namespace DispatchDesk.Game.Tests.Play;

public class GradedCallTests
{
    /// <summary>
    /// A star counts only if it is both visible and in the earned colour, so a card that hides its
    /// stars yields 0.
    /// </summary>
    private static int Earned(CallResultCard card) => card.Stars.Count(s => s.SceneObject.ActiveInHierarchy && s.Color == card.StarEarned);

    private static Label Reason(SceneObject panel) => panel.GetComponent<CallResultCard>()!.Reason!;

    /// <summary>
    /// One star goes for falling short of the best points, one for going over par and two for going
    /// over twice par. With about 3 s of answering, 45 s on the map makes 48 against a par of 39
    /// and costs one; 80 s makes 83, past 78, and costs two. The needless question with 45 s loses
    /// one for each, leaving 1.
    /// </summary>
    public static TheoryData<string, int[], float, float, int> Wins => new()
    {
        // what the player does, the replies by their written index, seconds paused during the call, seconds spent on
        // the map before the marker, and the stars. Answered at once, the call takes about 3 s; its par is about 39 s.
        { "the best path and a quick dispatch", [AskWhere, KeepStill], 0f, 0f, 3 },
        { "a pause of two minutes does not count", [AskWhere, KeepStill], 120f, 0f, 3 },
        { "a needless question that costs a point", [AskNeedless, AskWhere, KeepStill], 0f, 0f, 2 },
        { "the best path, but slow to send", [AskWhere, KeepStill], 0f, 45f, 2 },
        { "the best path, but over twice par", [AskWhere, KeepStill], 0f, 80f, 1 },
        { "a needless question and slow", [AskNeedless, AskWhere, KeepStill], 0f, 45f, 1 },
    };

    [Fact]
    public void The_result_card_keeps_the_outcome_it_was_handed_when_it_opens_again_after_the_level_moves_on()
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 0, content: calls.Content);
        game.AcceptTheCall();
        game.Answer([AskNeedless, AskWhere, KeepStill]);
        game.SendSquad(game.Levels.Level[0].type);
        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 2400);
        // Kept in a local because LevelComplete below leaves the level's Outcome null, and the
        // card is still to be compared with it.
        var outcome = game.Levels.Outcome!;
        Assert.Equal((CallVerdict.SquadSent, (int)game.Levels.Level[0].type), (outcome.Verdict, outcome.Squad));

        var card = game.Panels.CompletedPanel!.GetComponent<CallResultCard>()!;
        game.Levels.LevelComplete();
        // Closing and reopening makes the card show itself again at a time when the level has no
        // outcome left to read.
        game.Panels.CompletedPanel.SetActive(false);
        game.Panels.CompletedPanel.SetActive(true);

        Assert.Null(game.Levels.Outcome);
        Assert.Equal(2, Earned(card));
        Assert.Equal(outcome.Note, card.Body!.Text);
        Assert.Equal(outcome.Reason, Reason(game.Panels.CompletedPanel).Text);
    }

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_won_call_shows_its_stars_its_time_and_its_reason(string name, int[] replies, float paused, float onTheMap, int stars)
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 0, content: calls.Content);
        game.AcceptTheCall();
        if (paused > 0f)
        {
            // The pause is taken with the first line half typed, so it falls inside the timed
            // call.
            game.Until("the caller's first line is being typed", () => game.Dialogue.IsTyping, 60);
            game.Click(game.Panels.PauseButton!);
            // This row spends no time on the map, so the range check below allows at most 25
            // seconds. A clock that ran on through the 120 s pause would fail it.
            game.Host.StepSeconds(paused);
            game.Click(game.Panels.PausePanel!.Transform.Find("Card/Buttons/Resume")!.SceneObject);
        }
        game.Answer(replies);
        // SendSquad is not used here because the time on the map has to pass between the seat's
        // turn and the squad's pick.
        game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);
        game.Host.StepSeconds(onTheMap);
        var service = game.Levels.Level[0].type;
        game.Click(game.Levels.icon_buttons[(int)service]);
        game.Click(game.Levels.EmergencyIcon!);
        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 2400);

        var card = game.Panels.CompletedPanel!.GetComponent<CallResultCard>()!;
        var graded = game.Levels.Graded!;
        Assert.True(stars == Earned(card), $"{name}: {Earned(card)} stars shown");
        Assert.Equal(stars, graded.Stars);
        Assert.Equal((0, (int)service), (graded.LevelId, graded.Squad));
        // Counted from the acceptance to the marker click, in game time: the drive and any pause are not in it.
        Assert.InRange(graded.Seconds, (int)onTheMap, (int)onTheMap + 25);
        Assert.Equal("TIME " + CallResultCard.MinutesSeconds(graded.Seconds), card.Time!.Text);
        Assert.True(card.Time.SceneObject.ActiveSelf);
        Assert.Equal(SentReason, Reason(game.Panels.CompletedPanel).Text);
        Assert.True(Reason(game.Panels.CompletedPanel).SceneObject.ActiveSelf);
        // Praise only for a full grade; otherwise the line says what cost the stars.
        Assert.Equal(stars == 3 ? "The squad is on scene. Well done, dispatcher." : game.Levels.GradeNote, card.Body!.Text);
        // The row's name decides what is expected: "needless" calls for the points line. The par
        // line below is expected for "slow", or for "par" together with "over", since && binds
        // tighter than ||. Reword a row and these checks change with it.
        Assert.Equal(name.Contains("needless", StringComparison.Ordinal), card.Body.Text.Contains("fewer points than the best replies", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(name.Contains("slow", StringComparison.Ordinal) || name.Contains("par", StringComparison.Ordinal) && name.Contains("over", StringComparison.Ordinal),
            card.Body.Text.Contains(" par (", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the third row the lost point and the 45 s already bring the grade down to 1, so the wrong
    /// squad has nothing left to take. In the last row the empty click is no dispatch, so the
    /// ambulance still counts as the first squad.
    /// </summary>
    public static TheoryData<string, Level_Type?[], int[], float, int, bool> Dispatches => new()
    {
        // the picks clicked onto the marker in turn (null: the marker clicked with no squad picked), the replies, the
        // seconds on the map before the first click, the stars, and whether a wrong squad went first. Level 0 needs
        // the ambulance.
        { "a wrong squad first costs a star", [Level_Type.Fire, Level_Type.Medical], [AskWhere, KeepStill], 0f, 2, true },
        { "two wrong squads cost no more than one", [Level_Type.Crime, Level_Type.Fire, Level_Type.Medical], [AskWhere, KeepStill], 0f, 2, true },
        { "a wrong squad never takes the last star", [Level_Type.Crime, Level_Type.Medical], [AskNeedless, AskWhere, KeepStill], 45f, 1, true },
        { "a click with no pick sends no one", [null, Level_Type.Medical], [AskWhere, KeepStill], 0f, 3, false },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void A_wrong_squad_sent_first_costs_a_star_and_the_card_and_the_report_say_so(string name, Level_Type?[] picks, int[] replies,
        float onTheMap, int stars, bool wrongFirst)
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 0, content: calls.Content);
        game.AcceptTheCall();
        game.Answer(replies);
        game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);
        game.Host.StepSeconds(onTheMap);
        foreach (var pick in picks)
        {
            // A wrong pick leaves its panel open, so the next turn dismisses it first. Single also
            // requires that the panel has exactly one button.
            if (game.Panels.WrongDispatchPanel!.ActiveSelf) game.Click(game.Panels.WrongDispatchPanel.GetComponentsInChildren<Button>().Single());
            if (pick is { } squad) game.Click(game.Levels.icon_buttons[(int)squad]);
            game.Click(game.Levels.EmergencyIcon!);
        }
        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 2400);

        var graded = game.Levels.Graded!;
        var card = game.Panels.CompletedPanel!.GetComponent<CallResultCard>()!;
        Assert.True((stars, wrongFirst) == (Earned(card), graded.WrongFirst), $"{name}: {Earned(card)} stars, wrong first {graded.WrongFirst}");
        Assert.Equal(stars, graded.Stars);
        // Skips the null pick. The choice between "Fire" and "Police" below is enough because the
        // rows with a wrong first squad start with Fire or Crime; another service would need its
        // own name there.
        var first = picks.First(p => p is not null)!.Value;
        if (wrongFirst) Assert.StartsWith("First squad sent: " + (first == Level_Type.Fire ? "Fire" : "Police") + " (wrong)", card.Body!.Text, StringComparison.Ordinal);
        else Assert.Equal("The squad is on scene. Well done, dispatcher.", card.Body!.Text);

        // The report reads it back from the store as the next level's scene would.
        game.Levels.LevelComplete();
        var report = game.Panels.DayCompletedPanel!.GetComponent<ShiftReportPanel>()!;
        var stored = ShiftReport.Load();
        report.Show(stored, 0, game.Levels.PlaceOf);
        // The whole stored record has to equal the graded one, so a field lost on the way through
        // the store fails here.
        Assert.Equal(graded, stored.Calls.Single());
        // The row names the squad that finally went, the ambulance, and adds the mark when another
        // was sent before it.
        Assert.Equal(ShiftReportPanel.SquadNames[(int)Level_Type.Medical] + (wrongFirst ? ShiftReportPanel.WrongFirstMark : ""), report.Rows[0].Squad!.Text);
    }

    public static TheoryData<string, int[], string> Failures => new()
    {
        { "a harmful instruction", [AskWhere, HelpUp], FailedReason },
        { "an emergency dismissed", [Dismiss], DismissedReason },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_call_tells_the_player_why_on_the_failure_panel(string name, int[] replies, string reason)
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 0, content: calls.Content);
        game.AcceptTheCall();
        game.Answer(replies);
        game.Step();

        Assert.True(game.Panels.LevelFailPanel!.ActiveSelf, name);
        Assert.Equal(reason, Reason(game.Panels.LevelFailPanel).Text);
        Assert.True(Reason(game.Panels.LevelFailPanel).SceneObject.ActiveSelf, name);
        // A failed call leaves no grade behind, not a grade of zero stars.
        Assert.Null(game.Levels.Graded);
    }

    /// <summary>
    /// The call in level 1 is settled by its one reply. It earns its three stars with no dispatch,
    /// and the record holds NoSquad where a squad's number would be.
    /// </summary>
    [Fact]
    public void A_call_that_needs_no_squad_is_graded_at_its_verdict()
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 1, content: calls.Content);
        game.AcceptTheCall();
        game.Answer(0);
        game.Step();

        var panel = game.Panels.CompletedPanelDontSend!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(3, Earned(panel.GetComponent<CallResultCard>()!));
        Assert.Equal((1, ShiftCall.NoSquad), (game.Levels.Graded!.LevelId, game.Levels.Graded.Squad));
        Assert.Equal(NoSquadReason, Reason(panel).Text);
    }

    [Fact]
    public void An_end_without_a_reason_shows_no_reason_line_rather_than_an_empty_one()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        game.AcceptTheCall();
        // A wrong verdict that no squad is needed, at an end that gives no reason.
        var silent = ConversationLoader.LoadText("""
            id: silent
            variables:
              DontSendCall: true
              LevelResult: false
            start: done
            nodes:
              done:
                end: true
            """, "silent.yaml").Conversations.Single();
        // Replaces the call in progress. Its start node is also its end, so it is over without a
        // reply, and LevelResult false beside DontSendCall true makes it a failure.
        game.Dialogue.StartConversation(silent, game.Calls.Chat);
        game.Step();

        Assert.True(game.Panels.LevelFailPanel!.ActiveSelf);
        // The label itself has to be inactive; an empty text in a visible label would not pass.
        Assert.False(Reason(game.Panels.LevelFailPanel).SceneObject.ActiveSelf);
    }
}
