/*
 * Plays ordinary levels through the same buttons a player uses. One test follows a single level
 * from the ringing phone through the replies, the map and the squad's drive to the next level. The
 * other compares the order in which replies are shown across fresh starts and replays. The helpers
 * find the icon, siren and route pictures that belong to a level's service. The waits have to
 * follow the order of play, because each stage opens the next.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class RegularLevelTests
{
    /// <summary>
    /// The buttons are indexed by the numeric value of Level_Type, so their order in the list must
    /// match the enum.
    /// </summary>
    private static Button Icon(GameplayHost game, Level_Type type) => game.Levels.icon_buttons[(int)type];

    /// <summary>
    /// The call may take up to 1200 to show, but the ring must follow within 2, so a silent call
    /// screen fails here.
    /// </summary>
    private static void WaitForTheCall(GameplayHost game)
    {
        game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
        game.Until("the phone rings", () => game.Host.Mixer.IsPlaying("IncomingCall"), 2);
    }

    [Fact]
    public void A_whole_level_runs_from_the_ring_through_the_drive_to_the_next_level()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        Assert.Equal("LEVEL 01", game.Panels.LevelStartText!.Text);
        WaitForTheCall(game);
        game.Click(game.Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
        Assert.True(game.Calls.CallAccepted);
        Assert.False(game.Host.Mixer.IsPlaying("IncomingCall"));

        var service = game.Levels.Level[0].type;
        // Takes the winning replies that end in a dispatch; without one there would be no drive to
        // follow.
        game.Answer(game.WinningReplies(bySending: true));
        Assert.False(game.Log.Contains("Line1 Started"), "only the tutorial's call is traced");
        // Waits for the screen number and for the angle, within half a degree of 180, so the map
        // is clicked after the turn has finished.
        game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);
        Assert.True(game.Levels.EmergencyIcon!.ActiveSelf);

        game.Click(Icon(game, service));
        // The service is picked first, and the click on the emergency icon then sends that
        // service's vehicle.
        game.Click(game.Levels.EmergencyIcon);
        var vehicle = game.Levels.Level_Movers[(int)service];
        Assert.True(vehicle.IsMoving);
        game.Until("the siren sounds", () => game.Host.Mixer.IsPlaying(SirenName(service)), 10);

        // Stamps erase the approach behind the squad before it reaches its route, whose picture then appears.
        game.Until("the route appears", () => Pictures(game, service).Any(p => p.ActiveSelf), 1800);
        // Counted once the picture is showing. More than five new stamps after that prove that the
        // erasing goes on along the route and did not stop with the approach.
        int stamps = game.Eraser.MaskParent!.Transform.ChildCount;
        game.Until("the route is erased behind the squad", () => game.Eraser.MaskParent!.Transform.ChildCount > stamps + 5, 60);
        Assert.Contains(Pictures(game, service), p => p.ActiveSelf);
        game.Until("the squad arrives", () => !vehicle.IsMoving, 1200);
        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 120);
        Assert.False(game.Eraser.MaskParent!.ActiveSelf);
        Assert.False(game.Host.Mixer.IsPlaying(SirenName(service)));

        // Single also checks the panel: it throws if there is no button or more than one.
        game.Click(game.Panels.CompletedPanel!.GetComponentsInChildren<Button>().Single());
        game.Step(2);
        Assert.Equal(1, game.Host.Store.GetInt(StaticVariables.LevelID_Pref));
        Assert.Equal("LEVEL 02", game.Panels.LevelStartText!.Text);
        Assert.Equal(1, StaticVariables.LevelID);
    }

    /// <summary>
    /// Any type other than Medical and Fire falls to the police siren, and Pictures splits the
    /// types in the same way.
    /// </summary>
    private static string SirenName(Level_Type type) => type switch
    {
        Level_Type.Medical => "SirenAmbulance",
        Level_Type.Fire => "SirenFirefighter",
        _ => "SirenPolice",
    };

    private static List<SceneObject> Pictures(GameplayHost game, Level_Type type) => type switch
    {
        Level_Type.Medical => game.Eraser.AmbulancePathImages,
        Level_Type.Fire => game.Eraser.FireFighterPathImages,
        _ => game.Eraser.PolicePathImages,
    };

    private static string[] FirstRepliesShown(GameplayHost game)
    {
        WaitForTheCall(game);
        game.Click(game.Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
        game.Until("the reply buttons appear", () => game.Dialogue.ReplyButtons.Count > 0, 1800);
        // The texts are copied in the order shown, so they can still be compared after the game
        // has been disposed.
        return game.Dialogue.ReplyChoices.Select(c => c.Text).ToArray();
    }

    [Fact]
    public void A_call_s_replies_come_in_an_order_that_follows_from_the_program_s_start_and_a_replay_may_change_it()
    {
        var firstPlays = new List<string[]>();
        var written = new List<string[]>();
        for (int level = 0; level < 4; level++)
        {
            // Declared outside the using block so that the order outlives the first game, which is
            // disposed before the second one starts.
            string[] shown;
            using (var game = GameplayHost.Seated(levelId: level, levelNumber: level))
            {
                shown = FirstRepliesShown(game);
                written.Add(game.Dialogue.CurrentNode!.Choices.Select(c => c.Text).ToArray());
            }
            // The same level in a second, fresh program shows the same order.
            using (var again = GameplayHost.Seated(levelId: level, levelNumber: level))
                Assert.Equal(shown, FirstRepliesShown(again));
            firstPlays.Add(shown);
        }
        // One level out of four is enough, since a shuffle can happen to deal the replies in their
        // written order.
        Assert.Contains(Enumerable.Range(0, 4), i => !firstPlays[i].SequenceEqual(written[i]));

        // A replay reloads the scene: the same call, its replies dealt again.
        using var replayed = GameplayHost.Seated(levelId: 0);
        // An order is joined into one string and the set drops repeats, so its count is the number
        // of different orders among the first play and four replays.
        var orders = new HashSet<string> { string.Join("|", FirstRepliesShown(replayed)) };
        for (int replay = 0; replay < 4; replay++)
        {
            replayed.Panels.Replay();
            replayed.Step(2);
            orders.Add(string.Join("|", FirstRepliesShown(replayed)));
        }
        Assert.True(orders.Count > 1, "five plays of the same call showed its replies in one order");
    }
}
