namespace DispatchDesk.Game.Guidance;

/// <summary>The second line under an instruction that speaks of a finger or the joystick: how the same is done with
/// a mouse and keyboard. Stateless.</summary>
public static class DesktopHints
{
    private static readonly Dictionary<string, string> Hints = new(StringComparer.Ordinal)
    {
        ["Move your finger to look around!"] = "or drag with the mouse on the right of the screen",
        ["Drag joystick to move player to the target location"] = "or walk with W A S D or the arrow keys",
    };

    /// <summary>The desktop line for an instruction, or "" when it needs none.</summary>
    public static string For(string objective) => Hints.GetValueOrDefault(objective, "");
}
