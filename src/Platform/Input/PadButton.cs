namespace DispatchDesk.Platform.Input;

/// <summary>A gamepad button, named by where it sits rather than by one maker's letters: South is the bottom face
/// button (A on most pads), East the right one (B).</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    Start,
    Back,
}
