using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Input;

/// <summary>The input of the current frame, read from the device once early in each frame, so "pressed this frame"
/// holds for exactly the frame of the edge. One per engine.</summary>
public sealed class InputState : IEngineService
{
    /// <summary>A stick pushed less than this far (of its full reach) reads as centred: worn sticks never rest at 0.</summary>
    public const float StickDeadZone = 0.2f;

    private InputSnapshot _now = new();
    private InputSnapshot _before = new();

    /// <summary>The device read each frame; simulated until a window sets its own.</summary>
    public IInputDevice Device { get; set; } = new SimulatedInput();

    /// <summary>The kind of device that last gave input: a key or a pad button going down, a pad stick pushed, or the
    /// mouse moved, clicked or a finger put down. The pointer until anything else is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    public Vector2 MousePosition => _now.MousePosition;

    public float Wheel => _now.Wheel;

    public IReadOnlyList<Touch> Touches => _now.Touches;

    public Vector2 LeftStick => DeadZoned(_now.LeftStick);

    public Vector2 RightStick => DeadZoned(_now.RightStick);

    public void Attach(Engine engine) => engine.EarlySystems.Add(Poll);

    public bool GetMouseButton(MouseButton button) => _now.MouseButtons.Contains(button);

    public bool GetMouseButtonDown(MouseButton button) => _now.MouseButtons.Contains(button) && !_before.MouseButtons.Contains(button);

    public bool GetMouseButtonUp(MouseButton button) => !_now.MouseButtons.Contains(button) && _before.MouseButtons.Contains(button);

    public bool GetKey(Key key) => _now.Keys.Contains(key);

    public bool GetKeyDown(Key key) => _now.Keys.Contains(key) && !_before.Keys.Contains(key);

    public bool GetKeyUp(Key key) => !_now.Keys.Contains(key) && _before.Keys.Contains(key);

    public bool GetPadButton(PadButton button) => _now.PadButtons.Contains(button);

    public bool GetPadButtonDown(PadButton button) => _now.PadButtons.Contains(button) && !_before.PadButtons.Contains(button);

    private void Poll()
    {
        (_before, _now) = (_now, _before);
        Device.Read(_now);
        NoteDevice();
    }

    // Only a change counts: a key held down from before, or a mouse resting where it was, says nothing new.
    private void NoteDevice()
    {
        if (_now.Keys.Any(k => !_before.Keys.Contains(k))) LastDevice = InputDevice.Keyboard;
        else if (_now.PadButtons.Any(b => !_before.PadButtons.Contains(b)) || LeftStick != Vector2.Zero || RightStick != Vector2.Zero)
            LastDevice = InputDevice.Pad;
        else if (_now.MousePosition != _before.MousePosition || _now.MouseButtons.Any(b => !_before.MouseButtons.Contains(b)) ||
                 _now.Touches.Count > _before.Touches.Count || _now.Wheel != 0f)
            LastDevice = InputDevice.Pointer;
    }

    // Radial, and rescaled past the dead zone so a stick still reaches 1 at full push.
    private static Vector2 DeadZoned(Vector2 stick)
    {
        if (float.IsNaN(stick.X) || float.IsNaN(stick.Y)) return Vector2.Zero;
        float length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float reach = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * reach;
    }
}
