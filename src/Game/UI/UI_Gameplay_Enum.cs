namespace DispatchDesk.Game.UI;

/// <summary>The kinds of on-screen control of the gameplay overlay.</summary>
public enum UI_Gameplay_Enum
{
    TouchField = 0,
    Left = 1,
    Right = 2,
    Sit = 3,
    Joystick = 4,
    Stand = 5,
}
