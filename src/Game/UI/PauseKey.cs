using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Game.UI;

/// <summary>The keyboard's Escape does what the pause button does, and resumes from the pause panels; only while the
/// pause button is shown (there is no pause in the tutorial). Lives on the gameplay overlay.</summary>
public sealed class PauseKey : Component
{
    public UI_Handler? Handler;   // authored
    public KeyHelp? Help;         // authored

    private void Update()
    {
        if (Handler is null || !Input.GetKeyDown(Key.Escape)) return;
        if (Help is { IsOpen: true })
        {
            Help.Close();
            return;
        }
        // The settings card lies over a pause card: Escape goes back to it first.
        if (Handler.SettingsCard is { IsOpen: true } settings)
        {
            settings.Close();
            return;
        }
        bool paused = Handler.PausePanel is { ActiveSelf: true } || Handler.PausePanelDayCompleted is { ActiveSelf: true };
        if (paused) Handler.Resume();
        else if (Handler.PauseButton is { } button && button.SceneObject.ActiveInHierarchy) Handler.Pause();
    }
}
