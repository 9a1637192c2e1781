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

    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);
}
