using System.Collections;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Motion;
using DispatchDesk.Platform.Physics;

namespace DispatchDesk.Game.Desk;

/// <summary>The exit at the office door: a body entering it at the end of a day opens the door and, two seconds later,
/// shows an interstitial and the day-completed panel. One per load of the gameplay scene.</summary>
public sealed class ExitDoorTrigger : Component
{
    public MoveAndRotate? Door;   // authored, disabled until the player reaches the exit

    private bool _opened;

    private void OnTriggerEnter(Collider other)
    {
        // Only a finished day leads out, and only once: walking in earlier (or back in) must not end a day.
        if (_opened || ReferenceManager.instance?._UI_Handler is not { isDayComplete: true }) return;
        _opened = true;
        StartRoutine(OpenDoor());
        Item_Sound_Behaviour.Instance?.BGNoise?.Stop();
    }

    public IEnumerator OpenDoor()
    {
        if (Door is not null) Door.Enabled = true;
        var ui = ReferenceManager.instance?._UI_Handler;
        ui?.Disable_Controllers();
        ui?.ObjectivePanel?.SceneObject.SetActive(false);
        Ads_Mediator.Instance?.GameplayEvent("Next_Day");
        yield return Wait.Seconds(2f);
        Ads_Mediator.Instance?.Show_Interstitial();
        ui?.DayCompletedPanel?.SetActive(true);
        BG_Music_Manager.Instance?.AdjustVolume(0.005f);
        Item_Sound_Behaviour.Instance?.Play_Sound(All_Intrection_Sounds.DayComplete, false, true);
    }
}
