namespace DispatchDesk.Game.Guidance;

/// <summary>The axes an on-screen joystick's stick may move on.</summary>
[Flags]
public enum ControlMovementDirection
{
    Horizontal = 1,
    Vertical = 2,
    Both = 3,
}
