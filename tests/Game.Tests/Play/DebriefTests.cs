/*
 * Plays short scripted calls in a headless game and checks the debrief that opens from a row of
 * the day's report: its transcript, its account of the lost stars, its pages and its keys. A test
 * gets its finished call either by playing one, through PlayWithOneMistakeAndAWrongSquad, or by
 * writing a call's integers into the store with Stored. It then activates the day-completed panel
 * or walks the player out to it, opens a row, and compares the debrief with lines built here from
 * the same content. The reply indexes and several expected texts come from ScoredCalls, so the
 * script there and the transcripts here have to change together.
 */
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;
using static DispatchDesk.Game.Tests.Play.ScoredCalls;

namespace DispatchDesk.Game.Tests.Play;

public class DebriefTests
{
    // Level 0 played with one mistake (the needless question, which costs a point) and the fire squad sent first.
    private static readonly int[] OneMistake = [AskNeedless, AskWhere, KeepStill];

    private static string Caller(ScoredCalls calls) => calls.Content.Calls[0].Meta["caller"];

    /// <summary>
    /// Nine lines against the six of BestTranscript: the needless question adds itself, the note
    /// naming the better reply, and the caller's answer to it. The note stands between the mistake
    /// and that answer, which is the order the paging test relies on. Only the caller's name is
    /// read from the content; the spoken lines are literals that must match the script.
    /// </summary>
    private static string[] MarkedTranscript(ScoredCalls calls) =>
    [
        $"{Caller(calls)}: Please help, my husband fell and hit his head.",
        "MISTAKE · You: Has he been watching much television lately?",
        DebriefPanel.BestLine("What is the address where you are?", AskWhereWhy),
        $"{Caller(calls)}: What? No! He's bleeding!",
        "BEST · You: What is the address where you are?",
        AskWhereWhy,
        $"{Caller(calls)}: 7 Willow Crescent. He's on blood thinners and wants to get up.",
        "BEST · You: Keep him lying still. An ambulance is on the way.",
        KeepStillWhy,
    ];

    // Level 0 played on its best way.
    private static string[] BestTranscript(ScoredCalls calls) =>
    [
        $"{Caller(calls)}: Please help, my husband fell and hit his head.",
        "BEST · You: What is the address where you are?",
        AskWhereWhy,
        $"{Caller(calls)}: 7 Willow Crescent. He's on blood thinners and wants to get up.",
        "BEST · You: Keep him lying still. An ambulance is on the way.",
        KeepStillWhy,
    ];

    /// <summary>
    /// The squad's line comes before the points' line, and both the card and the debrief are
    /// compared in that order. The needless question costs one point, hence BestPoints - 1.
    /// </summary>
    private static readonly string[] LostLines = ["First squad sent: Fire (wrong)", $"Fewer points than the best replies ({BestPoints - 1} of {BestPoints})"];

    /// <summary>
    /// Leaves the game with the result panel open and one star earned. The order matters: Answer
    /// returns once the conversation has ended, and SendSquad then waits for the seat to face the
    /// map before it clicks.
    /// </summary>
    private static void PlayWithOneMistakeAndAWrongSquad(GameplayHost game)
    {
        game.AcceptTheCall();
        game.Answer(OneMistake);
        // Level 0 needs the ambulance, so Fire opens the wrong-dispatch panel. Try Again dismisses
        // it before the right squad, read from the level itself, is sent.
        game.SendSquad(Level_Type.Fire);
        Assert.True(game.Panels.WrongDispatchPanel!.ActiveSelf);
        game.Click(game.Panels.WrongDispatchPanel.Transform.Find("Card/Buttons/Try Again")!.SceneObject);
        game.SendSquad(game.Levels.Level[0].type);
        // The panel opens after the squad's drive, so the wait allows far more frames than the
        // others here.
        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 2400);
    }

    private static ShiftReportPanel Report(GameplayHost game) => game.Panels.DayCompletedPanel!.GetComponent<ShiftReportPanel>()!;

    /// <summary>
    /// Takes a finished day to its report as a player would: press the stand button, wait until
    /// standing, reach the exit. Call it once the day is complete, as each wait fails the test if
    /// its step never comes.
    /// </summary>
    private static void WalkOut(GameplayHost game)
    {
        var stand = game.Registry._PositionCheck!.Stand!;
        game.Until("the stand button appears", () => stand.ActiveSelf, 30);
        game.Click(stand);
        game.Until("the player stands", () => game.Seat.isStanding, 1200);
        // The player is put straight at the exit instead of being walked there; the panel is then
        // expected within 240 frames.
        game.Seat.RootPlayer!.Transform.Position = game.Seat.SavedLocationExit!.Position;
        game.Until("the day-completed panel opens", () => game.Panels.DayCompletedPanel!.ActiveSelf, 240);
    }

    [Fact]
    public void A_call_played_with_one_mistake_and_a_wrong_first_squad_says_so_on_its_card_and_in_its_debrief()
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 0, content: calls.Content);
        PlayWithOneMistakeAndAWrongSquad(game);

        var card = game.Panels.CompletedPanel!.GetComponent<CallResultCard>()!;
        // Three stars, less one for the lost point and one for the wrong squad, leave one. Time
        // costs nothing here, which is why LostLines has no line about par.
        Assert.Equal(1, game.Levels.Graded!.Stars);
        Assert.Equal(LostLines, card.Body!.Text.Split('\n'));

        // The call's row on the day's report, as it stands before the day is over, opens its debrief.
        game.Panels.DayCompletedPanel!.SetActive(true);
        var report = Report(game);
        game.Click(report.Rows[0].Open!);
        var debrief = report.Debrief!;
        Assert.True(debrief.SceneObject.ActiveInHierarchy, "the debrief opens");
        Assert.Equal(MarkedTranscript(calls), debrief.Transcript);
        Assert.Equal(LostLines, debrief.Losses!.Text.Split('\n'));
        Assert.Contains("First squad sent: Fire (wrong)", debrief.Details!.Text, StringComparison.Ordinal);
        // Stars light from the first on, so one earned star gives true, false, false.
        Assert.Equal([true, false, false], debrief.Stars.Select(s => s.Color == debrief.StarEarned));

        game.Click(debrief.Close!);
        Assert.False(debrief.SceneObject.ActiveSelf);
        Assert.True(game.Panels.DayCompletedPanel.ActiveSelf, "closing the debrief returns to the report");
        Assert.DoesNotContain(game.Log.Tail(), e => e.Level >= LogLevel.Warning);
    }

    // Pages of every height from an eighth of the panel's up: none opens with a mistake's note, cut off from its reply.
    [Fact]
    public void A_mistake_and_the_best_reply_beside_it_turn_the_page_together()
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 0, content: calls.Content);
        PlayWithOneMistakeAndAWrongSquad(game);
        game.Panels.DayCompletedPanel!.SetActive(true);
        var report = Report(game);
        var debrief = report.Debrief!;
        float full = debrief.PageHeight;
        // Goes from 8/64 to 64/64 of the full height in steps of 1/64, about 57 heights, so that
        // the page break falls at many different places in the transcript.
        for (float height = full / 8f; height <= full; height += full / 64f)
        {
            // The height is set while the debrief is closed and the row is clicked afterwards, so
            // each pass checks a fresh opening at its own height. The click on Close at the end of
            // the pass uncovers the row for the next one.
            debrief.PageHeight = height;
            game.Click(report.Rows[0].Open!);
            // Without this the loop below could pass merely because the transcript held no note to
            // separate from its reply.
            Assert.Contains(debrief.Transcript, line => line.StartsWith("Best:", StringComparison.Ordinal));
            for (int page = 0; page < debrief.PageCount; page++)
            {
                Assert.False(debrief.PageLines.First().StartsWith("Best:", StringComparison.Ordinal),
                    $"page {page + 1} of {debrief.PageCount}, {height:0} units tall, opens with a note away from its reply");
                // Next is clicked only while a further page exists: with three pages it is clicked
                // twice, and the last page is still checked.
                if (page + 1 < debrief.PageCount) game.Click(debrief.Next!);
            }
            game.Click(debrief.Close!);
        }
    }

    [Fact]
    public void The_debrief_survives_a_restart_and_the_days_close_and_the_keys_open_and_close_it()
    {
        using var calls = new ScoredCalls();
        // The folder is made here, not by a host, because it has to outlive the first host and be
        // read by the second.
        string data = Directory.CreateTempSubdirectory("dispatch-desk-debrief-").FullName;
        try
        {
            using (var game = GameplayHost.Seated(levelId: 0, day: 0, content: calls.Content, dataFolder: data))
            {
                PlayWithOneMistakeAndAWrongSquad(game);
                // What the second host sees is what has reached the folder by the end of this
                // block, so the result is continued past and two frames run before the first host
                // is disposed.
                game.Click(game.Panels.CompletedPanel!.Transform.Find("Card/Buttons/Continue")!.SceneObject);
                game.Step(2);
            }

            // Started again, the day's second call closes it; the report after the walk out comes from that one save.
            using (var game = GameplayHost.Restarted(data, calls.Content))
            {
                // Restarted seeds nothing, so this one call and its review can only have come from
                // the first host's save.
                Assert.NotNull(ShiftReport.Load().Calls.Single().Review);
                game.AcceptTheCall();
                game.Answer(0);
                game.Step();
                Assert.True(game.Panels.isDayComplete);
                WalkOut(game);

                // The keys: up from NEXT DAY to the last row, down the rows and back up to the first, open it.
                var report = Report(game);
                var focus = FocusNavigator.Current!;
                // The key counts below start from this focus. With two calls on the report, the
                // first Up reaches row 1 and the second reaches row 0.
                Assert.Equal("Continue", focus.Focused?.Name);
                KeyPlay.Press(game.Host, "Up Up Enter");
                var debrief = report.Debrief!;
                Assert.True(debrief.SceneObject.ActiveInHierarchy, "Enter on the first row opens its debrief");
                Assert.Equal(MarkedTranscript(calls), debrief.Transcript);
                Assert.Equal(LostLines, debrief.Losses!.Text.Split('\n'));

                // Escape closes it, and the focus is back on the row it was opened from.
                KeyPlay.Press(game.Host, "Escape");
                Assert.False(debrief.SceneObject.ActiveSelf);
                Assert.Same(report.Rows[0].Open, focus.Focused);

                // The second call needed no squad: its one reply was the best.
                KeyPlay.Press(game.Host, "Down Enter");
                // Down moves from row 0, where Escape left the focus, to row 1. That call was
                // answered with its single reply, so the transcript is two lines with no note.
                Assert.Equal(
                [
                    $"{calls.Content.Calls[1].Meta["caller"]}: Hello, is it going to rain tonight?",
                    "BEST · You: This line is for emergencies. Please call back only if someone needs help.",
                ], debrief.Transcript);
                Assert.Equal(DebriefPanel.ThreeStars, debrief.Losses!.Text);
                KeyPlay.Press(game.Host, "pad:East");
                Assert.False(debrief.SceneObject.ActiveSelf, "the pad's back button closes it too");
                Assert.DoesNotContain(game.Log.Tail(), e => e.Level >= LogLevel.Warning);
            }
        }
        finally
        {
            // Both hosts are disposed before this runs, even when an assertion fails, because
            // their using blocks lie inside the try.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Builds the store entries of a report with one finished call: level 0, two stars, 20 seconds.
    /// The length is given apart from the steps so that the two can disagree: Stored(3, AskWhere)
    /// claims three steps and writes one. A step's key is made by applying ShiftCallKey twice,
    /// first with the call's index and then with the step's. No fingerprint is written, so a test
    /// that needs one adds it.
    /// </summary>
    private static (string, int)[] Stored(int length, params int[] steps) =>
    [
        (StaticVariables.ShiftCalls_Pref, 1),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLevel_Pref, 0), 0),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSquad_Pref, 0), 0),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallStars_Pref, 0), 2),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSeconds_Pref, 0), 20),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallNumber_Pref, 0), 0),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPathLength_Pref, 0), length),
        .. steps.Select((code, i) => (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPath_Pref, 0), i), code)),
    ];

    /// <summary>
    /// The kept count follows from BestTranscript: the opening line is 1, AskWhere with its why and
    /// the caller's answer makes 4, and KeepStill with its why makes 6. Retracing stops at the
    /// first bad step even if a good one follows, so -77 before KeepStill keeps 1. Where the stored
    /// length or code is itself unusable the note is CutOff and a warning is logged; where the
    /// steps can be read but do not fit the conversation it is NotRetraced, with no warning.
    /// </summary>
    public static TheoryData<string, (string, int)[], int, string, bool> DamagedWays => new()
    {
        // what is odd, the stored call, the lines of the transcript kept before the note, the note, and a warning
        { "a reply out of range", Stored(3, AskWhere, 7, 0), 4, DebriefPanel.NotRetraced, false },
        { "a way far too long", Stored(5000, AskWhere, KeepStill), 6, DebriefPanel.CutOff, true },
        { "a step no way has", Stored(2, -77, KeepStill), 1, DebriefPanel.CutOff, true },
        { "a step missing", Stored(3, AskWhere), 4, DebriefPanel.CutOff, true },
        { "a run out where the call waits", Stored(1, CallPath.TimedOut), 1, DebriefPanel.NotRetraced, false },
        { "a call back on a line that stays", Stored(2, AskWhere, CallPath.CalledBack), 4, DebriefPanel.NotRetraced, false },
    };

    [Theory]
    [MemberData(nameof(DamagedWays))]
    public void A_damaged_stored_way_shows_what_it_can(string name, (string, int)[] stored, int kept, string note, bool warned)
    {
        using var calls = new ScoredCalls();
        // The damaged call is written through the seeding hook, before the scene starts, and the
        // player sits at level 1 as if level 0 had been played already.
        using var game = GameplayHost.Seated(levelId: 1, day: 1, content: calls.Content, more: h => h.Store.SetInts(stored));
        game.Step();
        // Each case's call has the fingerprint of the file as it is, so only what is named is odd.
        game.Host.Store.SetInt(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPrint_Pref, 0), CallDebrief.Fingerprint(calls.Content.Calls[0]));

        game.Panels.DayCompletedPanel!.SetActive(true);
        var report = Report(game);
        game.Click(report.Rows[0].Open!);
        var debrief = report.Debrief!;
        Assert.True(debrief.SceneObject.ActiveInHierarchy, name);
        var shown = debrief.Transcript.ToArray();
        Assert.True(BestTranscript(calls).Take(kept).Append(note).SequenceEqual(shown), $"{name}: {string.Join(" | ", shown)}");
        // Compares both ways: the warning has to appear in the cases that expect it and stay away
        // in the others. The prefix ties it to call 0.
        Assert.Equal(warned, game.Log.Tail().Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Stored shift report call 0", StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Log.Tail(), e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_call_whose_ways_changed_since_it_was_played_says_so_and_a_report_kept_before_debriefs_shows_its_figures()
    {
        using var calls = new ScoredCalls();
        using var game = GameplayHost.Seated(levelId: 1, day: 1, content: calls.Content, more: h =>
        {
            h.Store.SetInts(Stored(2, AskWhere, KeepStill));
            // A fixed number in place of a computed fingerprint, so the stored call no longer
            // matches the content it is compared with.
            h.Store.SetInt(StaticVariables.ShiftCallKey(StaticVariables.ShiftCallPrint_Pref, 0), 12345);
            // Raises the call count from the 1 that Stored wrote to 2. The second call gets a
            // level, squad, stars and seconds but no path, the shape of a report kept before
            // debriefs existed.
            h.Store.SetInts([(StaticVariables.ShiftCalls_Pref, 2), (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLevel_Pref, 1), 0),
                (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSquad_Pref, 1), 0), (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallStars_Pref, 1), 2),
                (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSeconds_Pref, 1), 30)]);
        });
        game.Step();
        game.Panels.DayCompletedPanel!.SetActive(true);
        var report = Report(game);
        var debrief = report.Debrief!;

        game.Click(report.Rows[0].Open!);
        Assert.Equal(DebriefPanel.Changed, debrief.Transcript.First());
        // Both calls hold two stars with no record of what cost the third, so each debrief says
        // the reason was not kept rather than working one out.
        Assert.Equal(LostStars.NotKept, debrief.Losses!.Text);
        game.Click(debrief.Close!);

        game.Click(report.Rows[1].Open!);
        Assert.Equal([DebriefPanel.NoWay], debrief.Transcript);
        Assert.Equal(LostStars.NotKept, debrief.Losses!.Text);
    }
}
