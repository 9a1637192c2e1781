/*
 * Works the controls card with key taps and clicks, once seated at the desk and once on foot at
 * the tutorial's look step, and compares its text with what KeyHelp.TextFor gives for that stance.
 * The on-foot test also holds the banner's desktop line to DesktopHints.For of the banner's own
 * text.
 */
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Guidance;

/// <summary>The controls card and the desktop line under the tutorial's touch instructions.</summary>
public class KeyHelpTests
{
    /// <summary>
    /// Searches active objects only, so the KeyHelp object itself has to stay active while its card
    /// is closed.
    /// </summary>
    private static KeyHelp Help(GameplayHost game) => Scenes.FindFirstActive<KeyHelp>()!;

    [Fact]
    public void At_the_desk_F1_shows_the_seated_controls_and_Escape_closes_them_without_pausing()
    {
        using var game = GameplayHost.Seated();
        game.Step(30);
        var help = Help(game);
        game.Host.Tap(Key.F1);
        Assert.True(help.IsOpen);
        Assert.Equal(KeyHelp.TextFor(onFoot: false), help.Body!.Text);
        // The card lies over the desk's controls.
        Assert.False(EventSystem.Current!.Reaches((RectTransform)game.Panels.PauseButton!.Transform));

        // The card has to use up this Escape: a hidden pause panel and a time scale of 1 show that
        // the same tap did not also pause.
        game.Host.Tap(Key.Escape);
        Assert.False(help.IsOpen);
        Assert.False(game.Panels.PausePanel!.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void On_foot_the_question_button_shows_the_walking_controls_and_the_banner_says_how_with_a_mouse()
    {
        using var game = GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var objective = game.Panels.ObjectivePanel!;
        Assert.Equal(Objectives.Look, objective.FiveSec_Text!.Text);
        Assert.Contains("mouse", objective.FiveSec_Text.Text);
        Assert.Equal(DesktopHints.For(objective.FiveSec_Text.Text), objective.DesktopHint!.Text);
        Assert.Contains("right of the screen", objective.DesktopHint.Text);

        var button = game.Panels.Transform.Find("Help Button")!;
        game.Host.Click((RectTransform)button);
        var help = Help(game);
        Assert.True(help.IsOpen);
        Assert.Equal(KeyHelp.TextFor(onFoot: true), help.Body!.Text);
        game.Host.Click((RectTransform)help.Panel!.Transform.Find("Card/Buttons/Close")!);
        Assert.False(help.IsOpen);
        // F1 toggles, so the second tap closes what the first opened.
        game.Host.Tap(Key.F1);
        game.Host.Tap(Key.F1);
        Assert.False(help.IsOpen);
    }
}
