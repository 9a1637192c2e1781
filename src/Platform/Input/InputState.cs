using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Input;

/// <summary>The input of the current frame, read from the device once early in each frame, so "pressed this frame"
/// holds for exactly the frame of the edge. One per engine.</summary>
public sealed class InputState : IEngineService
{
    private InputSnapshot _now = new();
    private InputSnapshot _before = new();

    /// <summary>The device read each frame; simulated until a window sets its own.</summary>
    public IInputDevice Device { get; set; } = new SimulatedInput();

    public Vector2 MousePosition => _now.MousePosition;

    public float Wheel => _now.Wheel;

    public IReadOnlyList<Touch> Touches => _now.Touches;

    public void Attach(Engine engine) => engine.EarlySystems.Add(Poll);

    public bool GetMouseButton(MouseButton button) => _now.MouseButtons.Contains(button);

    public bool GetMouseButtonDown(MouseButton button) => _now.MouseButtons.Contains(button) && !_before.MouseButtons.Contains(button);

    public bool GetMouseButtonUp(MouseButton button) => !_now.MouseButtons.Contains(button) && _before.MouseButtons.Contains(button);

    public bool GetKey(Key key) => _now.Keys.Contains(key);

    public bool GetKeyDown(Key key) => _now.Keys.Contains(key) && !_before.Keys.Contains(key);

    public bool GetKeyUp(Key key) => !_now.Keys.Contains(key) && _before.Keys.Contains(key);

    private void Poll()
    {
        (_before, _now) = (_now, _before);
        Device.Read(_now);
    }
}
