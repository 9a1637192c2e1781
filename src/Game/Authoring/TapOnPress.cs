using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Authoring;

/// <summary>Plays an interface tap when its control is pressed, whether or not the control takes input, as a finger on
/// glass would. Lives with its control.</summary>
public sealed class TapOnPress : Component, IPointerDown
{
    public Action? Play;

    public void OnPointerDown(PointerEventData eventData) => Play?.Invoke();
}
