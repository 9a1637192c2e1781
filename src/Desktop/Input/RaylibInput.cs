using System.Numerics;
using DispatchDesk.Platform.Input;
using Raylib_cs;
using DispatchDesk.Platform.Graphics;
using MouseButton = DispatchDesk.Platform.Input.MouseButton;

namespace DispatchDesk.Desktop.Input;

/// <summary>The window's mouse and keyboard as the engine reads them early in each frame. raylib gathers the events in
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
        (Key.F1, KeyboardKey.F1),
    ];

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
    }
}
