/*
 * Drives the home menu through a headless host and checks which actions ask the window to close.
 * MenuRun starts the home scene and finds its MenuKeys, and the tests then act only through key
 * taps and clicks. The outcome is read from the quit panel's active state and from
 * HostWindow.Current.CloseRequested, a request the tests can read while the host goes on running.
 */
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Leaving the game from the menu: its Quit button, and Escape, which asks first.</summary>
public class QuitTests
{
    private sealed class MenuRun : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly MenuKeys Keys;

        public MenuRun()
        {
            // The scenes are prepared before the host starts the home scene, and MenuKeys can be
            // looked up only once that scene is running.
            GameStart.Prepare(Host.Scenes);
            Host.Start(GameScenes.Home);
            Keys = Scenes.FindFirstActive<MenuKeys>()!;
        }

        public SceneObject Question => Keys.QuitPanel!;

        public void Escape() => Host.Tap(Key.Escape);

        /// <summary>
        /// The path runs from the MenuKeys object down by child names, so renaming or moving a
        /// button in the menu breaks these tests.
        /// </summary>
        public void Click(string path) => Host.Click((RectTransform)Keys.Transform.Find(path)!);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Escape_asks_whether_to_quit_No_and_Escape_take_the_question_away_and_Yes_ends_the_game()
    {
        using var menu = new MenuRun();
        Assert.False(menu.Question.ActiveSelf);

        menu.Escape();
        Assert.True(menu.Question.ActiveSelf);
        Assert.Equal("Quit the game?", menu.Question.Transform.Find("Card/Title")!.GetComponent<Label>()!.Text);
        menu.Click("Quit Panel/Card/Buttons/No");
        Assert.False(menu.Question.ActiveSelf);
        Assert.False(HostWindow.Current.CloseRequested);

        // The second Escape has to close the question, not confirm it, so the close request must
        // still be unset.
        menu.Escape();
        menu.Escape();
        Assert.False(menu.Question.ActiveSelf);
        Assert.False(HostWindow.Current.CloseRequested);

        menu.Escape();
        menu.Click("Quit Panel/Card/Buttons/Yes");
        Assert.True(HostWindow.Current.CloseRequested);
    }

    [Fact]
    public void The_menus_Quit_button_ends_the_game_and_Escape_over_the_settings_only_closes_them()
    {
        using var menu = new MenuRun();
        menu.Click("Main Menu/Settings");
        Assert.True(menu.Keys.Settings!.IsOpen);
        // With the settings open, one Escape closes them and must not also bring up the question.
        menu.Escape();
        Assert.False(menu.Keys.Settings.IsOpen);
        Assert.False(menu.Question.ActiveSelf);

        menu.Click("Main Menu/Quit");
        Assert.True(HostWindow.Current.CloseRequested);
    }

    [Fact]
    public void Escape_on_the_loading_screen_asks_nothing()
    {
        using var menu = new MenuRun();
        menu.Click("Main Menu/Play");
        // No step is made explicitly between Play and Escape, so the key arrives just after
        // loading was asked for.
        menu.Escape();
        Assert.False(menu.Question.ActiveSelf);
    }
}
