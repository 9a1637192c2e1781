using System.Numerics;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Input;
using Raylib_cs;
using MouseButton = DispatchDesk.Platform.Input.MouseButton;

namespace DispatchDesk.Desktop.Input;

/// <summary>The window's mouse, keyboard and first gamepad as the engine reads them early in each frame. raylib gathers the events in
/// the previous frame's EndDrawing. One per window.</summary>
internal sealed class RaylibInput(KeyTaps taps) : IInputDevice
{
    private static readonly (MouseButton Ours, Raylib_cs.MouseButton Theirs)[] Buttons =
    [
        (MouseButton.Left, Raylib_cs.MouseButton.Left),
        (MouseButton.Right, Raylib_cs.MouseButton.Right),
        (MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    private static readonly (Key Ours, KeyboardKey Theirs)[] Keys =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.F1, KeyboardKey.F1), (Key.Tab, KeyboardKey.Tab), (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
        (Key.Digit1, KeyboardKey.Kp1), (Key.Digit2, KeyboardKey.Kp2), (Key.Digit3, KeyboardKey.Kp3), (Key.Digit4, KeyboardKey.Kp4),
        (Key.Enter, KeyboardKey.KpEnter), (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.P, KeyboardKey.P),
    ];

    // raylib names the buttons as an Xbox pad lays them out; ours by where they sit.
    private static readonly (PadButton Ours, GamepadButton Theirs)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
    ];

    /// <summary>How many pads raylib looks for; the first one plugged in is read.</summary>
    private const int PadSlots = 4;

    public void Read(InputSnapshot snapshot)
    {
        var mouse = Raylib.GetMousePosition();
        snapshot.MousePosition = new Vector2(mouse.X, Screen.Height - mouse.Y);
        snapshot.Wheel = Raylib.GetMouseWheelMove();
        snapshot.MouseButtons.Clear();
        // A press and release within one frame still counts as held for this frame, so a quick click is not lost.
        foreach (var (ours, theirs) in Buttons)
            if (Raylib.IsMouseButtonDown(theirs) || Raylib.IsMouseButtonPressed(theirs)) snapshot.MouseButtons.Add(ours);
        snapshot.Keys.Clear();
        // A quick tap counts as held for this frame, as a quick click does.
        foreach (var (ours, theirs) in Keys)
            if (Raylib.IsKeyDown(theirs) || taps.Pressed(theirs)) snapshot.Keys.Add(ours);
        // raylib reports the mouse as a touch on desktops; passing it on would press every button twice.
        snapshot.Touches.Clear();
        ReadPad(snapshot);
    }

    private static void ReadPad(InputSnapshot snapshot)
    {
        snapshot.PadButtons.Clear();
        snapshot.LeftStick = snapshot.RightStick = Vector2.Zero;
        int pad = -1;
        for (int slot = 0; slot < PadSlots && pad < 0; slot++)
            if (Raylib.IsGamepadAvailable(slot)) pad = slot;
        if (pad < 0) return;
        foreach (var (ours, theirs) in PadButtons)
            if (Raylib.IsGamepadButtonDown(pad, theirs) || Raylib.IsGamepadButtonPressed(pad, theirs)) snapshot.PadButtons.Add(ours);
        // raylib's stick y grows downwards; ours grows away from the player.
        snapshot.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        snapshot.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
    }
}
