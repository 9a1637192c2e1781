using System.Numerics;

namespace DispatchDesk.Platform.Input;

/// <summary>The raw state of the input devices at one moment, as a device reports it.</summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition;
    public readonly HashSet<MouseButton> MouseButtons = new();
    public float Wheel;
    public readonly HashSet<Key> Keys = new();
    public readonly List<Touch> Touches = new();
    public readonly HashSet<PadButton> PadButtons = new();

    /// <summary>The pad's sticks, each axis in −1…1 with x right and y up (pushed away from the player).</summary>
    public Vector2 LeftStick, RightStick;

    internal void CopyTo(InputSnapshot other)
    {
        other.MousePosition = MousePosition;
        other.MouseButtons.Clear();
        other.MouseButtons.UnionWith(MouseButtons);
        other.Wheel = Wheel;
        other.Keys.Clear();
        other.Keys.UnionWith(Keys);
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.PadButtons.Clear();
        other.PadButtons.UnionWith(PadButtons);
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
    }
}
