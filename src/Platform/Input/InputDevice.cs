namespace DispatchDesk.Platform.Input;

/// <summary>Which kind of device the player used last: what the game shows its controls and its focus for.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Pad,
}
