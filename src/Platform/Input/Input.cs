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

    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);
}
