namespace DispatchDesk.Platform.Input;

/// <summary>The keyboard keys the game reads.</summary>
public enum Key
{
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Escape,
    Space,
    Enter,
    F1,
    Tab,
    /// <summary>Either shift key.</summary>
    Shift,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Q,
    E,
    F,
    P,
}
