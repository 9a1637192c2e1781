using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Desk;

/// <summary>The black-screen seat switch: behind the black cover it seats or stands the player at once, then removes
/// the cover. One per load of the gameplay scene.</summary>
public sealed class CameraViewSwitcher : Component
{
    public UI_Handler? _UI_Handler;
    public ScreenMover? _ScreenMover;

    private void Start()
    {
        _UI_Handler = ReferenceManager.instance?._UI_Handler;
        _ScreenMover = ReferenceManager.instance?._ScreenMover;
    }

    public void ViewSwitch()
    {
        if (_UI_Handler?.BlackScreenID == 1) _ScreenMover?.Stand();
        else _ScreenMover?.Sit();
    }

    public void ObjectDisabler() => _UI_Handler?.BlackScreen?.SetActive(false);
}
