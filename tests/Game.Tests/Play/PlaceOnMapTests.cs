using System.Numerics;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Every call of every pass, played on the real scene by its winning replies: the marker stands at the place
/// the call names and its tag says it, the right squad's drive ends in a won call, and a call that needs no squad is
/// won at its verdict.</summary>
public class PlaceOnMapTests
{
    private static int Passes => LevelContent.Current.Slots.Max(s => s.Count);

    /// <summary>Each slot on each pass its calls make, as the level number that plays it.</summary>
    public static TheoryData<int> LevelNumbers
    {
        get
        {
            var numbers = new TheoryData<int>();
            for (int pass = 0; pass < Passes; pass++)
                for (int slot = 0; slot < LevelContent.RegularCalls; slot++)
                    numbers.Add(pass * LevelContent.RegularCalls + slot);
            return numbers;
        }
    }

    // The variants left when this level comes up: each service has moved on once for each of its levels before it,
    // whatever their outcome.
    // Where the marker stands, in map units.
    private static Vector2 MarkerOnMap(GameplayHost game)
    {
        var marker = (RectTransform)game.Levels.EmergencyIcon!.Transform;
        var map = ((RectTransform)marker.Parent!).CanvasRect;
        return (marker.CanvasRect.Center - map.Min) / map.Size * LevelContent.Current.Map.Size;
    }

    private static void AssertAtPlace(GameplayHost game, Platform.Conversations.ConversationDefinition call)
    {
        string name = call.Meta[LevelContent.LocationKey];
        var place = LevelContent.Current.Map.Place(name)!;
        var at = MarkerOnMap(game);
        Assert.True(game.Levels.EmergencyIcon!.ActiveSelf, "the marker should be shown");
        Assert.True(place.Holds(at), $"{call.Id}: the marker at {at} should be at {place.Kind} '{name}' ({place.ReachText}); it is {place.DistanceTo(at):0.###} away");
        var tag = game.Levels.EmergencyIconTag!;
        Assert.True(tag.SceneObject.ActiveInHierarchy, "the marker's tag should show with it");
        Assert.Equal(name, tag.Text!.Text);
    }

    // A won call ends on the result panel, or on the day's end when it was the day's last.
    private static bool WonResultShown(GameplayHost game) =>
        game.Panels.CompletedPanel!.ActiveSelf || game.Panels.CompletedPanelDontSend!.ActiveSelf || game.Panels.isDayComplete;

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_call_is_won_by_its_winning_replies_with_the_marker_at_its_place(int levelNumber)
    {
        int slot = levelNumber % LevelContent.RegularCalls;
        var call = LevelContent.CallOf(LevelContent.Current.Slots[slot], levelNumber);
        using var game = GameplayHost.Seated(levelId: slot, levelNumber: levelNumber, more: host => GameplayHost.CareerVariants(host, levelNumber));
        game.AcceptTheCall();
        game.Step();
        Assert.Equal(call.Id, game.Dialogue.Conversation!.Id);

        var service = LevelContent.Current.Services[slot];
        bool needsASquad = CallPaths.Find(call, (send, result) => send && result) is not null;
        game.Answer(game.WinningReplies(bySending: needsASquad));
        if (needsASquad)
        {
            game.Until("the marker appears", () => game.Levels.EmergencyIcon!.ActiveSelf, 240);
            AssertAtPlace(game, call);
            game.SendSquad(service);
            Assert.True(game.Levels.Level_Movers[(int)service].IsMoving, $"{call.Id}: the {service} squad should drive");
            game.Until("the won result shows", () => WonResultShown(game), 3000);
        }
        else
        {
            game.Until("the won result shows", () => WonResultShown(game), 120);
            // A call that needs no squad shows no marker when played right; its route is checked as if one were sent.
            game.Levels.Level_Path_Updater();
            AssertAtPlace(game, call);
        }
        Assert.False(game.Panels.LevelFailPanel!.ActiveSelf, $"{call.Id} should be won");
        Assert.Equal((slot, needsASquad ? (int)service : ShiftCall.NoSquad), (game.Levels.Graded!.LevelId, game.Levels.Graded.Squad));
    }

    public static TheoryData<int> Slots => new(Enumerable.Range(0, LevelContent.RegularCalls));

    // Four passes of one slot: each plays the slot's next call, wrapping after its last, and the squad's route of that
    // pass ends at the call's place, so the marker stands there.
    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_plays_its_calls_pass_by_pass_each_at_its_own_pass_s_place(int slot)
    {
        var calls = LevelContent.Current.Slots[slot];
        var places = new List<Vector2>();
        for (int pass = 0; pass < 4; pass++)
        {
            int levelNumber = slot + pass * LevelContent.RegularCalls;
            var call = calls[pass % calls.Count];
            using var game = GameplayHost.Seated(levelId: slot, levelNumber: levelNumber, more: host => GameplayHost.CareerVariants(host, levelNumber));
            game.AcceptTheCall();
            game.Step();
            Assert.Equal(call.Id, game.Dialogue.Conversation!.Id);

            game.Levels.Level_Path_Updater();
            AssertAtPlace(game, call);
            places.Add(MarkerOnMap(game));
        }
        Assert.Equal(places[0], places[3]);
        if (calls.Count > 2)
            Assert.True(Vector2.Distance(places[2], places[0]) > 0.05f, $"{calls[2].Id} should stand away from {calls[0].Id}'s place on its own pass");
    }

    [Fact]
    public void The_tutorial_marker_stands_at_its_place_and_says_its_name()
    {
        using var game = GameplayHost.FirstLaunch(host => host.Store.SetInt(StaticVariables.RulesDone, 1));
        game.Step(2);
        var tutorial = game.Registry._Tutorial!;
        Assert.True(tutorial.SceneObject.ActiveInHierarchy, "the tutorial should be running");

        tutorial.Level_Path_Updater();

        AssertAtPlace(game, LevelContent.Current.Tutorial);
    }
}
