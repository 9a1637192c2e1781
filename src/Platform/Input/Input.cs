using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Input;

/// <summary>Game code's view of the current frame's input, from the current engine's <see cref="InputState"/>.</summary>
public static class Input
{
    public static InputState State => Engine.Current.Service<InputState>();

    /// <summary>The mouse in window pixels, origin bottom-left, +Y up.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.Touches.Count;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>The walking keys held this frame, WASD or the arrows, as x right and y forward, each −1, 0 or 1.</summary>
    public static Vector2 MovementKeys
    {
        get
        {
            var s = State;
            float Pair(Key plus, Key plusToo, Key minus, Key minusToo) =>
                (s.GetKey(plus) || s.GetKey(plusToo) ? 1f : 0f) - (s.GetKey(minus) || s.GetKey(minusToo) ? 1f : 0f);
            return new Vector2(Pair(Key.D, Key.Right, Key.A, Key.Left), Pair(Key.W, Key.Up, Key.S, Key.Down));
        }
    }

    /// <summary>The turning keys held this frame, Q to the left and E to the right, as −1, 0 or 1.</summary>
    public static float TurnKeys => (State.GetKey(Key.E) ? 1f : 0f) - (State.GetKey(Key.Q) ? 1f : 0f);

    public static bool GetPadButton(PadButton button) => State.GetPadButton(button);

    public static bool GetPadButtonDown(PadButton button) => State.GetPadButtonDown(button);

    public static Vector2 LeftStick => State.LeftStick;

    public static Vector2 RightStick => State.RightStick;

    public static InputDevice LastDevice => State.LastDevice;

    /// <summary>Enter, Space or the pad's South button went down this frame: what presses the control in focus.</summary>
    public static bool SubmitDown => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetPadButtonDown(PadButton.South);

    /// <summary>Escape or the pad's East button went down this frame: what goes back from a card.</summary>
    public static bool BackDown => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.East);

    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);
}
