using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Physics;

namespace DispatchDesk.Game.Desk;

/// <summary>The desk trigger in front of the desk: offers the sit button to a walking player who enters it, and shows
/// and hides the sit and stand buttons and the trigger itself. One per load of the gameplay scene.</summary>
public sealed class PositionCheck : Component
{
    public SceneObject? Sit;        // authored: the sit button
    public SceneObject? Stand;      // authored: the stand button
    public Collider? SitCollider;
    public bool isSitting;

    private void Start() => SitCollider = GetComponent<Collider>();

    private void OnTriggerEnter(Collider other)
    {
        if (!isSitting) Sit_Button_Enabler();
        var tutorial = ReferenceManager.instance?._Tutorial;
        if (!StaticVariables.TutorialDone && tutorial is { TutorialIndex: Guidance.Tutorial.Step.WalkToDesk }) tutorial.TutorialContinue();
    }

    private void OnTriggerExit(Collider other) => Sit_Button_Disabler();

    public void Sit_Button_Enabler() => Sit?.SetActive(true);

    public void Sit_Button_Disabler() => Sit?.SetActive(false);

    public void Stand_Button_Enabler() => Stand?.SetActive(true);

    public void Stand_Button_Disabler() => Stand?.SetActive(false);

    public void Collider_Enabler()
    {
        if (SitCollider is not null) SitCollider.Enabled = true;
    }

    public void Collider_Disabler()
    {
        if (SitCollider is not null) SitCollider.Enabled = false;
    }
}
