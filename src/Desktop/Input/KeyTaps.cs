using Raylib_cs;

namespace DispatchDesk.Desktop.Input;

/// <summary>The keys pressed since the last poll of the window's events. A key pressed and released between two polls
/// is neither down nor "pressed" by then; raylib's queue of presses still holds it, so such a quick tap counts as
/// pressed for the frame, as a quick click does. Read once at the start of each frame by the window's loop.</summary>
internal sealed class KeyTaps
{
    private readonly HashSet<KeyboardKey> _tapped = new();

    public void Poll()
    {
        _tapped.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)key);
    }

    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _tapped.Contains(key);
}
