using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>The window losing focus pauses play as Escape would, where the pause button is shown; getting focus back
/// leaves resuming to the player. Each test starts a fresh host.</summary>
public class FocusPauseTests
{
    [Theory]
    [InlineData("seated at the desk", true)]
    [InlineData("in the tutorial", false)]
    public void Losing_focus_pauses_only_where_the_pause_button_is_shown(string where, bool pauses)
    {
        using var game = pauses ? GameplayHost.Seated(levelId: 0) : GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        game.Step(5);
        Assert.True(game.Panels.PauseButton!.SceneObject.ActiveInHierarchy == pauses, $"the pause button {where}");

        Window(game).Focused = false;
        game.Step();

        Assert.Equal(pauses ? 0f : 1f, Clock.TimeScale);
        Assert.Equal(pauses, game.Panels.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void Focus_back_leaves_the_game_paused_until_the_player_resumes()
    {
        using var game = GameplayHost.Seated(levelId: 0);
        game.Step(5);
        var window = Window(game);
        window.Focused = false;
        game.Step();
        window.Focused = true;
        game.Step(30);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(game.Panels.PausePanel!.ActiveSelf);

        game.Host.Input.SetKey(Platform.Input.Key.Escape, true);
        game.Step();
        game.Host.Input.SetKey(Platform.Input.Key.Escape, false);
        game.Step(30);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(game.Panels.PausePanel.ActiveSelf);

        // The next time the player looks away counts again.
        window.Focused = false;
        game.Step();
        Assert.True(game.Panels.PausePanel.ActiveSelf);
    }

    private static HostWindow Window(GameplayHost game) => game.Host.Engine.Service<HostWindow>();
}
