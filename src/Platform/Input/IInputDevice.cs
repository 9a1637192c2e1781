namespace DispatchDesk.Platform.Input;

/// <summary>Where input comes from: the desktop window's mouse and keyboard, or a test's simulated hands.</summary>
public interface IInputDevice
{
    /// <summary>Writes the devices' state now into <paramref name="snapshot"/>.</summary>
    void Read(InputSnapshot snapshot);
}
