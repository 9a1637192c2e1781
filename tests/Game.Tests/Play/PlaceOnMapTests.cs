using System.Numerics;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>On each call's first pass the incident marker stands at the place the call names and its tag says it.</summary>
public class PlaceOnMapTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelContent.RegularCalls));

    // The variants a first pass has left when level i comes up: each service has moved on once for each of its
    // levels before i, whatever their outcome.
    private static void FirstPassVariants(Platform.Hosting.HeadlessHost host, int level)
    {
        var before = LevelContent.Current.Services.Take(level).ToList();
        host.Store.SetInt(StaticVariables.AmbulanceID_Pref, before.Count(s => s == Level_Type.Medical) % StaticVariables.RouteVariants);
        host.Store.SetInt(StaticVariables.FireFighterID_Pref, before.Count(s => s == Level_Type.Fire) % StaticVariables.RouteVariants);
        host.Store.SetInt(StaticVariables.PoliceID_Pref, before.Count(s => s == Level_Type.Crime) % StaticVariables.RouteVariants);
    }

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

    [Theory]
    [MemberData(nameof(Levels))]
    public void On_its_first_pass_the_marker_stands_at_the_named_place_and_says_its_name(int level)
    {
        using var game = GameplayHost.Seated(levelId: level, more: host => FirstPassVariants(host, level));
        var call = LevelContent.Current.Calls[level];
        if (CallPaths.Find(call, (send, result) => send && result) is null)
        {
            // A call that needs no squad shows no marker when played right; its route is checked as if one were sent.
            game.Step(2);
            game.Levels.Level_Path_Updater();
        }
        else
        {
            game.Until("the incoming call shows", () => game.Calls.IncomingCall!.ActiveInHierarchy, 1200);
            game.Click(game.Calls.IncomingCall!.Transform.Find("Accept Call")!.SceneObject);
            game.Answer(game.WinningReplies(bySending: true));
            game.Until("the marker appears", () => game.Levels.EmergencyIcon!.ActiveSelf, 60);
        }
        AssertAtPlace(game, call);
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
