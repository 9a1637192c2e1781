using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The keyboard's Escape (the pad's East or Start button) does what the pause button does, and resumes from the pause panels; only while the
/// pause button is shown (there is no pause in the tutorial). The window losing focus pauses the same way, so play does
/// not run on unseen; getting it back leaves the resuming to the player. Lives on the gameplay overlay.</summary>
public sealed class PauseKey : Component
{
    public UI_Handler? Handler;   // authored
    public KeyHelp? Help;         // authored

    private bool _focused;

    private void Start() => _focused = HostWindow.Current.Focused;

    private void Update()
    {
        bool focused = HostWindow.Current.Focused;
        bool lostFocus = _focused && !focused;
        _focused = focused;
        if (Handler is null) return;
        var focus = FocusNavigator.Current;
        // A card's own back (the wrong squad's TRY AGAIN) answers Escape first; the pad's Start always does what
        // Escape otherwise does.
        bool escape = (Input.BackDown && focus is not { TakesBack: true }) || Input.GetPadButtonDown(PadButton.Start);
        if (escape) focus?.Take();
        // The controls card and then the settings card lie over the rest: Escape closes them first.
        if (escape && Help is { IsOpen: true })
        {
            Help.Close();
            return;
        }
        if (escape && Handler.SettingsCard is { IsOpen: true } settings)
        {
            settings.Close();
            return;
        }
        bool paused = Handler.PausePanel is { ActiveSelf: true } || Handler.PausePanelDayCompleted is { ActiveSelf: true };
        if (escape)
        {
            if (paused) Handler.Resume();
            else if (PauseOffered) Handler.Pause();
        }
        else if (lostFocus && !paused && PauseOffered) Handler.Pause();
    }

    private bool PauseOffered => Handler?.PauseButton is { } button && button.SceneObject.ActiveInHierarchy;
}
