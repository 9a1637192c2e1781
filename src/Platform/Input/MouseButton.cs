namespace DispatchDesk.Platform.Input;

/// <summary>A mouse button; the left one is the primary button that clicks.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
}
