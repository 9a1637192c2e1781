/*
 * Plays days to their end and checks the shift report: the graded calls kept in the store, the
 * panel that lists them and the best day so far. ScoredCalls supplies two calls with known points,
 * so the stars can be foretold. Several tests close the game and start it again on the same data
 * folder, because the report has to come back from the settings file. Winning the day's last call
 * closes the day in the store, while the panel still shows that day once the player has stood up
 * and walked to the exit.
 */
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using Xunit;
using static DispatchDesk.Game.Tests.Play.ScoredCalls;

namespace DispatchDesk.Game.Tests.Play;

public class ShiftReportTests
{
    private static void AcceptTheCall(GameplayHost game)
    {
        game.AcceptTheCall();
    }

    /// <summary>
    /// Takes the player from the seat to the day's report. The day's last call must already be won,
    /// or the stand button does not appear and the first wait fails.
    /// </summary>
    private static void WalkOut(GameplayHost game)
    {
        var stand = game.Registry._PositionCheck!.Stand!;
        game.Until("the stand button appears", () => stand.ActiveSelf, 30);
        game.Click(stand);
        game.Until("the player stands", () => game.Seat.isStanding, 1200);
        // The player is put straight at the exit instead of walking there. This comes after the
        // wait for standing, since the way out starts from a standing player.
        game.Seat.RootPlayer!.Transform.Position = game.Seat.SavedLocationExit!.Position;
        game.Until("the door starts to open", () => game.Seat.SavedLocationExit.GetComponent<ExitDoorTrigger>()!.Door!.Enabled, 30);
        game.Until("the day-completed panel opens", () => game.Panels.DayCompletedPanel!.ActiveSelf, 180);
    }

    /// <summary>
    /// Lists the stored report and best-day figures for failure messages, so a wrong count can be
    /// traced to its keys.
    /// </summary>
    private static string Stored(GameplayHost game) =>
        string.Join(", ", game.Host.Store.Keys.Where(k => k.StartsWith("Shift", StringComparison.Ordinal) || k.StartsWith("Best", StringComparison.Ordinal))
            .Select(k => $"{k}={game.Host.Store.GetInt(k)}"));

    [Fact]
    public void A_played_day_ends_with_a_report_of_its_calls_kept_across_a_restart_and_the_next_day_starts_it_anew()
    {
        using var calls = new ScoredCalls();
        string data = Directory.CreateTempSubdirectory("dispatch-desk-shift-").FullName;
        try
        {
            // Held outside the first game so that the call graded there can be compared with the
            // one loaded after the restart.
            ShiftCall first;
            using (var game = GameplayHost.Seated(levelId: 0, day: 0, content: calls.Content, dataFolder: data))
            {
                // The day's first call, sent with its best path.
                AcceptTheCall(game);
                // The constants are the replies' written indexes, which hold whatever order the
                // buttons are dealt in. These two give 2 + 3 = 5 points, the best score, and so
                // three stars.
                game.Answer(AskWhere, KeepStill);
                game.SendSquad(game.Levels.Level[0].type);
                game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 2400);
                // Taken while the result is still on screen, before Continue moves on to the next
                // level.
                first = game.Levels.Graded!;
                game.Click(game.Panels.CompletedPanel!.Transform.Find("Card/Buttons/Continue")!.SceneObject);
                game.Step(2);
                // ShiftReport.Load reads the store, so this shows that the call was stored and is
                // not just held by the scene.
                Assert.True(1 == ShiftReport.Load().Calls.Count, Stored(game));
            }

            // The game is started again: the day goes on with its report as it was stored.
            using (var game = GameplayHost.Restarted(data, calls.Content))
            {
                Assert.Equal(1, StaticVariables.LevelID);
                // The loaded call is a new object, so the comparison rests on its values.
                Assert.Equal([first], ShiftReport.Load().Calls);
                AcceptTheCall(game);
                // The first reply of this call wins it without a squad, so no squad is sent and
                // the result follows after a step.
                game.Answer(0);
                game.Step();
                Assert.True(game.Panels.isDayComplete, "the second call closes the first day");
                var second = game.Levels.Graded!;
                WalkOut(game);

                // The report lists both calls, the last one won before the walk out though not stored yet.
                var report = game.Panels.DayCompletedPanel!.GetComponent<ShiftReportPanel>()!;
                Assert.Equal("DAY 01 COMPLETE", game.Panels.DayCompleteText!.Text);
                // The panel has more rows than the day has calls; the third must stay hidden.
                Assert.Equal([true, true, false], report.Rows.Take(3).Select(r => r.Row!.ActiveSelf));
                var expected = new[]
                {
                    (PlaceOf(calls, 0), ShiftReportPanel.SquadNames[first.Squad], first.Stars, CallResultCard.MinutesSeconds(first.Seconds)),
                    (PlaceOf(calls, 1), ShiftReportPanel.NoSquad, second.Stars, CallResultCard.MinutesSeconds(second.Seconds)),
                };
                // Earned stars are told from the others by their colour, so the count compares
                // each star's colour with StarEarned.
                Assert.Equal(expected, report.Rows.Take(2).Select(r => (r.Place!.Text, r.Squad!.Text, r.Stars.Count(s => s.Color == report.StarEarned), r.Time!.Text)));
                // Both calls were answered with their best replies, which is where the 6 of 6 in
                // the totals comes from.
                Assert.Equal((3, 3), (first.Stars, second.Stars));
                Assert.Equal($"2 calls · 6 of 6 stars · {CallResultCard.MinutesSeconds(first.Seconds + second.Seconds)} on the line", report.Totals!.Text);
                Assert.Equal("Your best day yet: 6 stars", report.BestDay!.Text);

                // The next day starts with an empty report, and the closed day is the best so far.
                game.Click(game.Panels.DayCompletedPanel.Transform.Find("Card/Buttons/Continue")!.SceneObject);
                game.Step(2);
            }

            using (var game = GameplayHost.Restarted(data, calls.Content))
            {
                var stored = ShiftReport.Load();
                Assert.True(stored.Calls.Count == 0, Stored(game));
                // Days are counted from one here, so the closed day is 1, with 3 + 3 = 6 stars.
                Assert.Equal((1, 6), (stored.BestDay, stored.BestDayStars));
                Assert.Equal((2, 1), (game.Host.Store.GetInt(StaticVariables.LevelID_Pref), game.Host.Store.GetInt(StaticVariables.Day_Pref)));
                Assert.Equal(0, game.Host.Store.GetInt(StaticVariables.isDayComplete));
                // A warning here would mean that the game had stored figures it then refused to
                // read.
                Assert.DoesNotContain(game.Log.Tail(), e => e.Level >= LogLevel.Warning);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Where the game is closed once the day's last call is won: on the result of the call (before the stand),
    /// on the walk out, or on the day's report before NEXT DAY.</summary>
    public static TheoryData<string> ClosedAt => new() { "at the win", "on the walk out", "on the day's report" };

    [Theory]
    [MemberData(nameof(ClosedAt))]
    public void A_game_closed_after_the_day_is_won_starts_the_next_day_with_the_closed_day_counted_once(string closedAt)
    {
        // The three cases share one expected state after the restart, because the day is closed in
        // the store at the win. Standing up and opening the report must not change what the next
        // start finds.
        using var calls = new ScoredCalls();
        string data = Directory.CreateTempSubdirectory("dispatch-desk-shift-").FullName;
        try
        {
            // Level 1 closes the first day; level 0 was won before it with three stars.
            using (var game = GameplayHost.Seated(levelId: 1, day: 1, levelNumber: 1, content: calls.Content, dataFolder: data))
            {
                // Writes the day as it stands before its last call: the marker set and one stored
                // call, level 0 with squad 0, three stars and 30 seconds. The keys for the first
                // squad and the level number are left out, and the call must still load without a
                // warning. The day is already 1, as it moves on when the marker is set and not at
                // the close.
                game.Host.Store.SetInts([(StaticVariables.isDayComplete, 1), (StaticVariables.ShiftCalls_Pref, 1),
                    (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLevel_Pref, 0), 0), (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSquad_Pref, 0), 0),
                    (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallStars_Pref, 0), 3), (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSeconds_Pref, 0), 30)]);
                AcceptTheCall(game);
                game.Answer(0);
                game.Step();
                Assert.True(game.Panels.isDayComplete);
                // The places follow one another: a close at the win skips both blocks, one on the
                // walk out runs the first, and one on the report runs both. The names are compared
                // as text, so a change in ClosedAt has to be made here too.
                if (closedAt != "at the win")
                {
                    var stand = game.Registry._PositionCheck!.Stand!;
                    game.Until("the stand button appears", () => stand.ActiveSelf, 30);
                    game.Click(stand);
                    game.Until("the player stands", () => game.Seat.isStanding, 1200);
                }
                if (closedAt == "on the day's report")
                {
                    game.Seat.RootPlayer!.Transform.Position = game.Seat.SavedLocationExit!.Position;
                    game.Until("the day-completed panel opens", () => game.Panels.DayCompletedPanel!.ActiveSelf, 240);
                    // The panel must still show the closed day's two calls, 3 + 3 stars, although
                    // the next day is already stored.
                    Assert.StartsWith("2 calls · 6 of 6 stars", game.Panels.DayCompletedPanel!.GetComponent<ShiftReportPanel>()!.Totals!.Text, StringComparison.Ordinal);
                }
            }

            // Started again: the next day, from the door, with the closed day as the best so far and nothing of it left.
            using (var game = GameplayHost.Restarted(data, calls.Content))
            {
                var stored = ShiftReport.Load();
                Assert.True(stored.Calls.Count == 0, closedAt + ": " + Stored(game));
                // Counted once means day 1 with six stars in each case; a second close on restart
                // would move the day or change the figures.
                Assert.Equal((1, 6), (stored.BestDay, stored.BestDayStars));
                Assert.Equal((2, 2, 1, 0), (StaticVariables.LevelID, StaticVariables.LevelNumber, StaticVariables.DayID, game.Host.Store.GetInt(StaticVariables.isDayComplete)));
                Assert.False(game.Panels.isDayComplete, closedAt);
                Assert.True(game.Seat.RootPlayer!.ActiveInHierarchy, $"{closedAt}: the next day starts on foot at the door");
                Assert.DoesNotContain(game.Log.Tail(), e => e.Level >= LogLevel.Warning);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_level_completes_its_progress_and_its_report_in_a_single_save()
    {
        using var calls = new ScoredCalls();
        // The marker is set before the scene starts, which makes level 1 the day's last call. No
        // earlier call is stored, so the best day expected below holds this call's three stars
        // alone.
        using var game = GameplayHost.Seated(levelId: 1, day: 1, content: calls.Content, more: h => h.Store.SetInt(StaticVariables.isDayComplete, 1));
        AcceptTheCall(game);
        // Waits for the replies first, so that saves made on the way to the decision succeed and
        // are not counted as errors.
        game.Until("the call's one decision", () => game.Dialogue.ReplyButtons.Count > 0, 1200);
        // A folder where the settings file belongs makes every save fail, and each failed save logs one error.
        File.Delete(game.Host.Store.FilePath);
        Directory.CreateDirectory(Path.Combine(game.Host.Store.FilePath, "blocked"));

        // The day's last call won: its close is one save, and continuing from its report saves nothing more.
        game.Answer(0);
        game.Step();
        Assert.True(game.Panels.isDayComplete);
        // Stands for continuing from the report. The win has already completed the level, so this
        // second call must neither save nor advance anything again.
        game.Levels.LevelComplete();

        // The failed saves are the counter: one error means one attempt, and two separate saves
        // would leave two.
        Assert.Single(game.Log.Tail(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Settings could not be saved", StringComparison.Ordinal));
        // What the save carried, as the session holds it: the level, the report emptied for the next day, the best day.
        Assert.Equal((2, 0, 1, 3), (game.Host.Store.GetInt(StaticVariables.LevelID_Pref), game.Host.Store.GetInt(StaticVariables.ShiftCalls_Pref),
            game.Host.Store.GetInt(StaticVariables.BestDay_Pref), game.Host.Store.GetInt(StaticVariables.BestDayStars_Pref)));
    }

    /// <summary>
    /// Builds the four figures of one stored call under the keys of its slot. It does not write the
    /// number of calls, so a row must add ShiftCalls_Pref itself.
    /// </summary>
    private static (string, int)[] Call(int slot, int level, int squad, int stars, int seconds) =>
    [
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallLevel_Pref, slot), level),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSquad_Pref, slot), squad),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallStars_Pref, slot), stars),
        (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallSeconds_Pref, slot), seconds),
    ];

    /// <summary>
    /// With a count of 2 and one odd figure in slot 1, that whole call is dropped and slot 0
    /// remains, so 1 is kept. A count of 500 also keeps 1, since just slot 0 holds a call, and -3
    /// keeps none. An odd best day costs no call, so its rows keep 1 as well.
    /// </summary>
    public static TheoryData<string, (string, int)[], int> OddFigures => new()
    {
        // what is odd, the stored figures after a good call in slot 0, and the calls the report keeps
        { "a negative star count", [(StaticVariables.ShiftCalls_Pref, 2), .. Call(1, 3, 1, -2, 40)], 1 },
        { "a level id out of range", [(StaticVariables.ShiftCalls_Pref, 2), .. Call(1, 40, 1, 2, 40)], 1 },
        { "a squad that does not exist", [(StaticVariables.ShiftCalls_Pref, 2), .. Call(1, 3, 7, 2, 40)], 1 },
        { "a negative time", [(StaticVariables.ShiftCalls_Pref, 2), .. Call(1, 3, -1, 2, -40)], 1 },
        { "a first squad that does not exist", [(StaticVariables.ShiftCalls_Pref, 2), .. Call(1, 3, 1, 2, 40),
            (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallFirstSquad_Pref, 1), 9)], 1 },
        { "a level number below zero", [(StaticVariables.ShiftCalls_Pref, 2), .. Call(1, 3, 1, 2, 40),
            (StaticVariables.ShiftCallKey(StaticVariables.ShiftCallNumber_Pref, 1), -7)], 1 },
        { "more calls than a day can hold", [(StaticVariables.ShiftCalls_Pref, 500)], 1 },
        { "a negative count of calls", [(StaticVariables.ShiftCalls_Pref, -3)], 0 },
        { "a best day with negative stars", [(StaticVariables.ShiftCalls_Pref, 1), (StaticVariables.BestDay_Pref, 2), (StaticVariables.BestDayStars_Pref, -5)], 1 },
        { "a best day before the first", [(StaticVariables.ShiftCalls_Pref, 1), (StaticVariables.BestDay_Pref, -4), (StaticVariables.BestDayStars_Pref, 5)], 1 },
    };

    [Theory]
    [MemberData(nameof(OddFigures))]
    public void Odd_stored_figures_are_left_out_with_a_warning_and_the_report_still_opens(string name, (string, int)[] odd, int kept)
    {
        using var game = GameplayHost.Seated(levelId: 1, day: 1, more: h =>
        {
            // The good call in slot 0 has three stars and 25 seconds. The odd figures follow it
            // and use other keys, so they do not overwrite it.
            foreach (var (key, value) in Call(0, 0, 0, 3, 25).Concat(odd)) h.Store.SetInt(key, value);
        });
        game.Step();

        // Switching the panel on is enough to fill it, so no day has to be played and the rows
        // come from the stored figures alone.
        game.Panels.DayCompletedPanel!.SetActive(true);

        var report = game.Panels.DayCompletedPanel.GetComponent<ShiftReportPanel>()!;
        // The rows shown must equal the calls kept: a dropped call leaves no empty row.
        Assert.True(kept == report.Rows.Count(r => r.Row!.ActiveSelf), $"{name}: {report.Rows.Count(r => r.Row!.ActiveSelf)} rows shown");
        Assert.True(game.Log.Tail().Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Stored", StringComparison.Ordinal)), $"{name}: no warning");
        // No best day could be read, so today's is the best.
        Assert.Equal($"Your best day yet: {3 * kept} stars", report.BestDay!.Text);
        // Today is named as the best on the panel, but opening it must not store that: the loaded
        // report still has no best day.
        Assert.Equal(ShiftReport.NoDay, ShiftReport.Load().BestDay);
    }

    /// <summary>
    /// Gives the name the report is expected to show: the call's location if it has one, otherwise
    /// its place. A call with neither throws here.
    /// </summary>
    private static string PlaceOf(ScoredCalls calls, int level)
    {
        var meta = calls.Content.Calls[level].Meta;
        return meta.GetValueOrDefault("location") ?? meta["place"];
    }
}
