using System.Collections;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Authoring;

/// <summary>Raises two events each time its object is shown: one a moment after (the black cover is fully dark), one a
/// moment later (it can lift). How the scene times the black-screen seat switch. Lives with its object.</summary>
public sealed class TimedEvents : Component
{
    public float FirstAfter = 0.25f;
    public float SecondAfter = 0.25f;
    public UiEvent First = new();
    public UiEvent Second = new();

    private void OnEnable() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return Wait.Seconds(FirstAfter);
        First.Invoke();
        yield return Wait.Seconds(SecondAfter);
        Second.Invoke();
    }
}
