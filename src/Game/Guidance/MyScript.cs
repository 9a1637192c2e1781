using System.Numerics;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;

namespace DispatchDesk.Game.Guidance;

/// <summary>Hands the look field's output to the walker each frame. Lives on the walking body beside its walker.</summary>
public sealed class MyScript : Component
{
    public SimpleJoystick? SimpleJoystick;   // authored; kept because the game's design names it, though nothing reads it
    public FixedTouchField? TouchField;      // authored

    private void Update()
    {
        var walker = GetComponent<FirstPersonWalker>();
        if (walker is null) return;
        var look = TouchField is not null && TouchField.SceneObject.ActiveInHierarchy ? TouchField.TouchDist : Vector2.Zero;
        var (horizontal, vertical) = PlayerPreferences.LookScale;
        walker.LookInput = new Vector2(look.X * horizontal, look.Y * vertical);
    }
}
