using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The menu's Escape (the pad's East button): it closes the open card (settings, or the question whether to quit), and otherwise asks
/// whether to quit. Lives on the menu's canvas.</summary>
public sealed class MenuKeys : Component
{
    public SettingsPanel? Settings;   // authored
    public SceneObject? QuitPanel;    // authored
    public SceneObject? MainMenu;     // authored: the question is asked only over the menu, not the loading screen

    private void Update()
    {
        var focus = FocusNavigator.Current;
        if (!Input.BackDown || focus is { TakesBack: true }) return;
        focus?.Take();
        if (Settings is { IsOpen: true }) Settings.Close();
        else if (QuitPanel is { ActiveSelf: true }) QuitPanel.SetActive(false);
        else if (MainMenu is { ActiveSelf: true }) QuitPanel?.SetActive(true);
    }

    /// <summary>Bound to the menu's Quit and to Yes under the question: ends the game as closing its window does.</summary>
    public void Quit() => HostWindow.Current.RequestClose();
}
