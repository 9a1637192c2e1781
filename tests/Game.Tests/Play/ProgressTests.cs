/*
 * Plays the game on a headless host and checks how a player's progress is counted, stored and
 * loaded again. The tests seat the player at a level or start the game from a prepared store or
 * settings file, then compare three places that must agree: the static fields of StaticVariables,
 * the host's store and what the scene shows. Those fields are static and so outlive a single host,
 * which is why a test creates its host before it sets or reads them. Levels run from 0 to 11 and
 * wrap, while the level number counts on.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class ProgressTests
{
    /// <summary>
    /// The text shows the full length at once and loses its first second after half a second: 75
    /// gives 01:15, then 01:14. An hour stays in the minutes field as 60:00, and a length of zero
    /// stays at 00:00 and does not go below it.
    /// </summary>
    [Theory]
    [InlineData(75f, "01:15", "01:14")]
    [InlineData(3600f, "60:00", "59:59")]
    [InlineData(0f, "00:00", "00:00")]
    public void The_countdown_shows_minutes_and_seconds_and_counts_from_half_a_second_in(float timer, string atStart, string halfASecondLater)
    {
        // The scene's own countdown starts with it and reads the length half a second in.
        using var game = GameplayHost.Seated(levelId: 0);
        // The length has to be set before TimerReset, which writes the starting text from it.
        game.Calls.Timer = timer;
        game.Calls.TimerReset();
        Assert.Equal(atStart, game.Calls.TimeText!.Text);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(halfASecondLater, game.Calls.TimeText.Text);
    }

    [Fact]
    public void A_fractional_countdown_reads_minus_one_in_both_fields_in_its_last_second()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        // Timer is changed without a reset, so the text still reads the scene's own 00:08 until
        // the first count. The values then run 1.5, 0.5 and -0.5. Rounded down they read 00:01,
        // 00:00 and, as both the minutes and the seconds of -0.5 round down to -1, -01:-01. The
        // last 00:02 is 2.5 rounded down, shown again when the call comes in.
        game.Calls.Timer = 2.5f;
        var seen = new List<string> { game.Calls.TimeText!.Text };
        // The text is read after the step and before the condition is checked again, so the step
        // that shows the incoming call still adds its text. The limit of 240 steps ends the loop
        // if no call comes.
        for (int i = 0; i < 240 && !game.Calls.IncomingCall!.ActiveSelf; i++)
        {
            game.Step();
            // Keeps a text when it differs from the last one, so the list holds the changes and
            // not one entry for each step.
            if (seen.Count == 0 || seen[^1] != game.Calls.TimeText!.Text) seen.Add(game.Calls.TimeText!.Text);
        }
        Assert.Equal(new[] { "00:08", "00:01", "00:00", "-01:-01", "00:02" }, seen);
    }

    [Fact]
    public void Completing_levels_advances_the_route_variant_of_each_levels_own_service()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        var services = LevelContent.Current.Services;
        int fireStart = 2;
        StaticVariables.FireFighterID = fireStart;
        var variantsUsed = new List<int>();
        for (int level = 0; level < 12; level++)
        {
            // LevelComplete works on CurrentLevel, so it is set by hand for each round. The
            // variant is read before the completion, because completing a Fire level moves it on.
            game.Levels.CurrentLevel = level;
            if (services[level] == Level_Type.Fire) variantsUsed.Add(StaticVariables.FireFighterID);
            game.Levels.LevelComplete();
        }
        // Four of the twelve levels are Fire calls. Starting from 2 the variant goes 2, 3, 0, 1
        // and is back at 2 after the fourth, which is the value the store must hold.
        Assert.Equal(new[] { 2, 3, 0, 1 }, variantsUsed);
        Assert.Equal((fireStart + 4) % 4, game.Host.Store.GetInt(StaticVariables.FireFighterID_Pref));
        Assert.Equal(0, StaticVariables.LevelID);   // twelve levels wrap round to the first
        // The level id has wrapped to 0 here, but the level number goes on to 12; the two must not
        // be mixed up.
        Assert.Equal(12, game.Host.Store.GetInt(StaticVariables.LevelNumber_Pref));
    }

    [Fact]
    public void The_day_table_goes_on_in_its_pattern_past_its_last_entry()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        var table = game.Levels.LevelID_DayComplete;
        Assert.Equal(new[] { 1, 4, 8, 10, 1, 5 }, table.Take(6));
        Assert.Equal(93, table.Count);
        // The table has 93 entries, so day 93 is one past its last index and has to be worked out
        // from the pattern.
        StaticVariables.DayID = 93;
        // 93 % 12 is 9, so entry 9 stands for day 93. The level is set one before the entry, with
        // 11 standing before 0, so that completing it moves on to the day's closing level. That
        // sets the day marker and takes the day from 93 to 94.
        StaticVariables.LevelID = table[93 % 12] - 1 < 0 ? 11 : table[93 % 12] - 1;
        game.Levels.CurrentLevel = StaticVariables.LevelID;
        game.Levels.LevelComplete();
        Assert.Equal(94, StaticVariables.DayID);
        Assert.Equal(1, game.Host.Store.GetInt(StaticVariables.isDayComplete));
    }

    /// <summary>
    /// A row holds what is stored and then the level, number and day expected after loading. A
    /// missing level is rebuilt from the number, 17 % 12 = 5. An id out of range wraps, so 99
    /// becomes 3 and -1 becomes 11, while negative counters become 0 and leave a good level id
    /// alone.
    /// </summary>
    public static TheoryData<string, (string Key, int Value)[], int, int, int> StoredProgress => new()
    {
        { "empty store", [], 0, 0, 0 },
        { "level present, day absent", [(StaticVariables.LevelID_Pref, 5), (StaticVariables.LevelNumber_Pref, 17)], 5, 17, 0 },
        { "level absent, day present: the level rebuilt from its number", [(StaticVariables.Day_Pref, 3), (StaticVariables.LevelNumber_Pref, 9)], 9, 9, 3 },
        { "level absent past a pass: the number gives it", [(StaticVariables.Day_Pref, 3), (StaticVariables.LevelNumber_Pref, 17), (StaticVariables.PoliceID_Pref, 2)], 5, 17, 3 },
        { "level and number absent, day present: the day is kept", [(StaticVariables.Day_Pref, 3)], 0, 0, 3 },
        { "only a route variant left: the level starts from the first", [(StaticVariables.FireFighterID_Pref, 3)], 0, 0, 0 },
        { "level id out of range wraps", [(StaticVariables.LevelID_Pref, 99)], 3, 0, 0 },
        { "negative level id wraps", [(StaticVariables.LevelID_Pref, -1)], 11, 0, 0 },
        { "negative counters start from zero", [(StaticVariables.LevelID_Pref, 2), (StaticVariables.LevelNumber_Pref, -4), (StaticVariables.Day_Pref, -1)], 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredProgress))]
    public void Stored_progress_loads_into_range_and_the_scene_starts(string name, (string Key, int Value)[] stored, int level, int number, int day)
    {
        // The callback fills the store before the progress is loaded, so the rows are read as if
        // an earlier session had left them.
        using var game = GameplayHost.FirstLaunch(h =>
        {
            h.Store.SetInt(StaticVariables.Tutorial_Pref, 1);
            h.Store.SetInt(StaticVariables.RulesDone, 1);
            foreach (var (key, value) in stored) h.Store.SetInt(key, value);
        });
        var store = game.Host.Store;
        Assert.Equal((level, number, day), (StaticVariables.LevelID, StaticVariables.LevelNumber, StaticVariables.DayID));
        // The corrected values must also be written back to the store, not just held in the static
        // fields. The comparison goes through Assert.True so that a failure can name the row and
        // show the stored values.
        Assert.True((level, number, day) == (store.GetInt(StaticVariables.LevelID_Pref), store.GetInt(StaticVariables.LevelNumber_Pref), store.GetInt(StaticVariables.Day_Pref)),
            $"{name}: the store holds {store.GetInt(StaticVariables.LevelID_Pref)}, {store.GetInt(StaticVariables.LevelNumber_Pref)}, {store.GetInt(StaticVariables.Day_Pref)}");
        Assert.True(store.HasKey(StaticVariables.LevelID_Pref), name);
        // A warning is required just for the rows whose level id lies outside 0 to 11.
        if (stored.Any(s => s.Key == StaticVariables.LevelID_Pref && (s.Value < 0 || s.Value > 11)))
            Assert.True(game.Log.Contains("Stored progress 'LevelID_Pref'", LogLevel.Warning));

        // The scene started on that level.
        Assert.True(game.Levels.Level[level].SceneObject.ActiveSelf, name);
        // The number counts from zero and the label from one, in at least two digits: 17 reads
        // LEVEL 18.
        Assert.Equal($"LEVEL {number + 1:00}", game.Panels.LevelStartText!.Text);
        Assert.Same(game.Levels.Level[level].GetComponent<Platform.Conversations.ConversationTrigger>(), game.Calls.Chat);
    }

    /// <summary>
    /// The second value goes into the JSON as it stands, quotes included. The text and the NaN give
    /// no usable id, so level 5 has to come from the stored number, 17 % 12.
    /// </summary>
    public static TheoryData<string, string, int> DamagedLevelIds => new()
    {
        { "a whole number written with a fraction", "5.0", 5 },
        { "a value that is no number", "\"five\"", 5 },
        { "a NaN, which breaks the JSON", "NaN", 5 },
    };

    [Theory]
    [MemberData(nameof(DamagedLevelIds))]
    public void A_damaged_level_id_in_the_file_never_starts_the_progress_over(string what, string written, int level)
    {
        string data = Directory.CreateTempSubdirectory("dispatch-desk-progress-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), $$"""
                {
                  "AmbulanceID_Pref": 1,
                  "Day_Pref": 3,
                  "FireFighterID_Pref": 2,
                  "LevelID_Pref": {{written}},
                  "LevelNumber_Pref": 17,
                  "PoliceID_Pref": 3,
                  "RulesDone": 1,
                  "Tutorial_Pref": 1
                }
                """);
            // The host is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it uses.
            using var game = GameplayHost.Restarted(data);
            game.Step();
            var store = game.Host.Store;
            Assert.True((level, 17, 3) == (StaticVariables.LevelID, StaticVariables.LevelNumber, StaticVariables.DayID),
                $"{what}: playing level {StaticVariables.LevelID}, number {StaticVariables.LevelNumber}, day {StaticVariables.DayID}");
            // The other keys must survive too, even where the NaN makes the file invalid JSON as a
            // whole. The route variants 1, 2 and 3 differ from one another, so a mix-up between
            // them would show.
            Assert.Equal((level, 17, 3, 1, 2, 3), (store.GetInt(StaticVariables.LevelID_Pref), store.GetInt(StaticVariables.LevelNumber_Pref),
                store.GetInt(StaticVariables.Day_Pref), store.GetInt(StaticVariables.AmbulanceID_Pref), store.GetInt(StaticVariables.FireFighterID_Pref),
                store.GetInt(StaticVariables.PoliceID_Pref)));
            Assert.True(game.Levels.Level[level].SceneObject.ActiveSelf, what);
            Assert.Equal("LEVEL 18", game.Panels.LevelStartText!.Text);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_level_override_for_testing_is_not_stored()
    {
        using var game = GameplayHost.Seated(levelId: 4);
        Assert.Equal(4, StaticVariables.LevelID);
        var probe = new SceneObject("Probe");
        // The object is switched off before the component is added, so the override is not applied
        // until both testing fields are set and the object is switched on again.
        probe.SetActive(false);
        var tester = probe.AddComponent<StaticVariables>();
        tester.IsTesting = true;
        tester.TestingID = 7;
        probe.SetActive(true);
        Assert.Equal(7, StaticVariables.LevelID);
        Assert.Equal(4, game.Host.Store.GetInt(StaticVariables.LevelID_Pref));
    }

    [Fact]
    public void Values_that_belong_together_are_stored_in_one_save()
    {
        // A first start: the level, its day and the route variants come into being together.
        using (var fresh = new Platform.Hosting.HeadlessHost())
        {
            // Saves counts the writes, so the difference shows whether the values went out
            // together or one by one.
            long before = fresh.Store.Saves;
            StaticVariables.LoadProgress();
            Assert.Equal(1, fresh.Store.Saves - before);
            Assert.All([StaticVariables.LevelID_Pref, StaticVariables.Day_Pref, StaticVariables.AmbulanceID_Pref,
                    StaticVariables.FireFighterID_Pref, StaticVariables.PoliceID_Pref, StaticVariables.LevelNumber_Pref],
                key => Assert.True(fresh.Store.HasKey(key), key));
        }

        // The day's end, when its last call is won: the level's progress, the day marker cleared, done and no longer
        // seated.
        using var game = GameplayHost.Seated(levelId: 1);
        game.Host.Store.SetInt(StaticVariables.isDayComplete, 1);
        game.Step();
        // The count is taken after a step, so that saves made while the scene settles are not
        // charged to the win.
        long atEnd = game.Host.Store.Saves;
        game.Panels.Task_Result(true);
        Assert.Equal(1, game.Host.Store.Saves - atEnd);
        Assert.Equal((2, 0, 1, 0), (game.Host.Store.GetInt(StaticVariables.LevelID_Pref), game.Host.Store.GetInt(StaticVariables.isDayComplete),
            game.Host.Store.GetInt(StaticVariables.DayCompleted_Pref), game.Host.Store.GetInt(StaticVariables.isSitting)));
    }
}
