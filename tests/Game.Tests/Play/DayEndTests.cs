using DispatchDesk.Game.Desk;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class DayEndTests
{
    [Fact]
    public void At_the_end_of_a_day_the_player_stands_walks_out_through_the_door_and_the_next_day_starts_there()
    {
        // Level 1 closes day 0 (the first day) when it is won.
        using var game = GameplayHost.Seated(levelId: 1, day: 1, levelNumber: 1, more: h => h.Store.SetInt("isDayComplete", 1));
        game.Panels.Task_Result(true);
        var stand = game.Registry._PositionCheck!.Stand!;
        Assert.True(stand.ActiveSelf);

        game.Click(stand);
        game.Until("the player stands", () => game.Seat.isStanding, 120);
        game.Until("the black cover lifts", () => !game.Panels.BlackScreen!.ActiveSelf, 120);
        var body = game.Seat.RootPlayer!;
        Assert.True(body.ActiveSelf);
        Assert.False(game.Seat.Player!.ActiveSelf);
        Assert.Equal(0, game.Host.Store.GetInt("isSitting"));

        // Walk into the exit volume at the door.
        body.Transform.Position = game.Seat.SavedLocationExit!.Position;
        game.Until("the door starts to open", () => game.Seat.SavedLocationExit.GetComponent<ExitDoorTrigger>()!.Door!.Enabled, 30);
        Assert.Contains(game.Analytics.Events, e => e.Name == "Next_Day");
        Assert.False(game.Panels.DayCompletedPanel!.ActiveSelf);
        game.Host.StepSeconds(2.1f);
        Assert.True(game.Panels.DayCompletedPanel.ActiveSelf);
        Assert.True(game.Host.Mixer.IsPlaying("DayComplete"));

        game.Click(game.Panels.DayCompletedPanel.Transform.Find("Card/Buttons/Continue")!.SceneObject);
        game.Step(2);
        Assert.Equal(2, game.Host.Store.GetInt("LevelID_Pref"));
        Assert.True(game.Seat.RootPlayer!.ActiveSelf);
        Assert.False(game.Seat.Player!.ActiveSelf);
        Assert.False(game.Seat.ExitDoorCollider!.Enabled);
        Assert.True(System.Numerics.Vector3.Distance(game.Seat.SavedLocationExit!.Position, game.Seat.RootPlayer.Transform.Position) < 0.01f);
        Assert.True(game.Panels.ObjectivePanel!.SceneObject.ActiveSelf);
        Assert.Equal(0, game.Host.Store.GetInt("DayCompleted_Pref"));
    }
}
