namespace DispatchDesk.Game.Guidance;

/// <summary>The second line under an instruction on foot: where the mouse drag works, and the keyboard's way to walk.
/// Stateless.</summary>
public static class DesktopHints
{
    private const string Walking = "walk with W A S D or the arrow keys, or drag the joystick with the mouse";

    private static readonly Dictionary<string, string> Hints = new(StringComparer.Ordinal)
    {
        [Objectives.Look] = "anywhere on the right of the screen, or turn with Q and E",
        [Objectives.WalkToRing] = "or walk with W A S D or the arrow keys",
        [Objectives.NewShift] = Walking,
        [Objectives.WayOut] = Walking,
    };

    /// <summary>The desktop line for an instruction, or "" when it needs none.</summary>
    public static string For(string objective) => Hints.GetValueOrDefault(objective, "");
}
