using System.Numerics;

namespace DispatchDesk.Platform.Input;

/// <summary>Input for headless runs: tests move the mouse, press buttons and keys, place fingers and work a pad, and the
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

    public void SetPadButton(PadButton button, bool down)
    {
        if (down) _state.PadButtons.Add(button);
        else _state.PadButtons.Remove(button);
    }

    public void SetSticks(Vector2 left, Vector2 right)
    {
        _state.LeftStick = left;
        _state.RightStick = right;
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
