using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Platform.FirstPerson;

/// <summary>The registry of named virtual axes ("Horizontal", "Vertical") that on-screen controls register and the
/// walker reads. On the desktop the arrow keys and WASD add to "Horizontal" and "Vertical". One per engine.</summary>
public sealed class InputAxes : IEngineService
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);

    public static InputAxes Current => Engine.Current.Service<InputAxes>();

    /// <summary>Whether the keyboard adds to the movement axes.</summary>
    public bool KeyboardMovement { get; set; } = true;

    void IEngineService.Attach(Engine engine)
    {
    }

    public bool IsRegistered(string name) => _axes.ContainsKey(name);

    /// <summary>Registers an axis under its name; a second axis of the same name is refused with an error.</summary>
    public void Register(VirtualAxis axis)
    {
        if (!_axes.TryAdd(axis.Name, axis) && !ReferenceEquals(_axes[axis.Name], axis))
            Log.Error($"There is already a virtual axis named '{axis.Name}'");
    }

    public void Unregister(string name) => _axes.Remove(name);

    public void Set(string name, float value)
    {
        if (_axes.TryGetValue(name, out var axis)) axis.Update(value);
    }

    /// <summary>The axis's value plus the keyboard's for the movement axes, held within −1…1; 0 for an unknown name.</summary>
    public float Get(string name)
    {
        float value = _axes.TryGetValue(name, out var axis) ? axis.Value : 0f;
        if (KeyboardMovement) value += Keyboard(name);
        return Math.Clamp(value, -1f, 1f);
    }

    private static float Keyboard(string name)
    {
        var input = Input.Input.State;
        return name switch
        {
            Horizontal => (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f),
            Vertical => (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f),
            _ => 0f,
        };
    }
}
