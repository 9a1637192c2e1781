/*
 * Checks by hit testing that an open panel keeps clicks from the controls behind it. The first
 * test forces panel and controls on together and asks the EventSystem what lies at each control's
 * position; the second plays out one real case, standing up while paused at the day's end.
 */
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>A result or pause panel that is up lies in front of every control and takes every click on it.</summary>
public class PanelCoverTests
{
    public static TheoryData<string> Panels => new()
    {
        "Completed Panel", "Completed Panel Dont Send", "Wrong Dispatch Panel", "Level Fail Panel", "Day Completed Panel",
        "Tutorial Completed Panel", "Pause Panel", "Pause Panel Day Completed",
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_that_is_up_covers_every_control_of_the_overlay(string panelName)
    {
        using var game = GameplayHost.Seated(levelId: 0);
        var overlay = game.Panels.SceneObject;
        var controls = new List<SceneObject>
        {
            game.Seat.Swipe[0], game.Seat.Swipe[1], game.Panels.PauseButton!.SceneObject,
            game.Registry._PositionCheck!.Sit!, game.Registry._PositionCheck.Stand!,
        };
        controls.AddRange(game.Panels.UI_Objects.Select(o => o.Object_Name!));
        // Controls are switched on even if play would not show them together, so the panel is
        // tested against the fullest overlay.
        foreach (var control in controls) control.SetActive(true);
        var panel = overlay.Transform.Find(panelName)!.SceneObject;
        panel.SetActive(true);
        game.Step();

        var events = EventSystem.Current!;
        foreach (var control in controls)
        {
            // A hit on the panel or on anything inside it counts as covered; no hit at all fails,
            // since the press would then pass through.
            var hit = events.Hit(game.Host.PixelOf((RectTransform)control.Transform), out _);
            Assert.True(hit is not null && hit.Transform.IsChildOf(panel.Transform), $"{control.Name} lies over {panelName}: the press lands on {hit?.Name}");
        }
    }

    [Fact]
    public void While_paused_at_the_end_of_a_day_the_stand_button_takes_no_click()
    {
        using var game = GameplayHost.Seated(levelId: 1, day: 1, levelNumber: 1, more: h => h.Store.SetInt(StaticVariables.isDayComplete, 1));
        game.Panels.Task_Result(true);
        var stand = game.Registry._PositionCheck!.Stand!;
        game.Click(game.Panels.PauseButton!);
        Assert.True(game.Panels.PausePanelDayCompleted!.ActiveSelf);

        // The click goes to the button's position, where the pause panel should take it, so the
        // button stays and MainPlayerSitting remains inactive.
        game.Click(stand);
        Assert.True(stand.ActiveSelf);
        Assert.False(game.Seat.MainPlayerSitting!.ActiveSelf);
    }
}
