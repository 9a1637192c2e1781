using System.Numerics;

namespace DispatchDesk.Platform.Input;

/// <summary>Input for headless runs: tests move the mouse, press buttons and keys and place fingers, and the
/// engine reads it at the start of the next frame like a real device.</summary>
public sealed class SimulatedInput : IInputDevice
{
    private readonly InputSnapshot _state = new();

    public Vector2 MousePosition
    {
        get => _state.MousePosition;
        set => _state.MousePosition = value;
    }

    public void Press(MouseButton button = MouseButton.Left) => _state.MouseButtons.Add(button);

    public void Release(MouseButton button = MouseButton.Left) => _state.MouseButtons.Remove(button);

    public void SetKey(Key key, bool down)
    {
        if (down) _state.Keys.Add(key);
        else _state.Keys.Remove(key);
    }

    /// <summary>Turns the wheel by this much for the next frame only.</summary>
    public void Scroll(float amount) => _state.Wheel += amount;

    public void SetTouches(params Touch[] touches)
    {
        _state.Touches.Clear();
        _state.Touches.AddRange(touches);
    }

    public void Read(InputSnapshot snapshot)
    {
        _state.CopyTo(snapshot);
        _state.Wheel = 0f;
    }
}
