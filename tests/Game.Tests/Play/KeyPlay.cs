/*
 * Turns a space-separated script of key, chord and pad presses into input on a headless host.
 * Press plays the entries in order, each costing two host steps, and KeyOf resolves keyboard
 * names.
 */
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>Presses written as a player's fingers would go: "Enter", "Shift+Tab", "2", "pad:South", each down for a
/// frame and let go the next.</summary>
internal static class KeyPlay
{
    public static void Press(HeadlessHost host, string presses)
    {
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (press.StartsWith("pad:", StringComparison.Ordinal))
            {
                var button = Enum.Parse<PadButton>(press[4..]);
                host.Input.SetPadButton(button, true);
                host.Step();
                host.Input.SetPadButton(button, false);
                host.Step();
                continue;
            }
            var keys = press.Split('+').Select(KeyOf).ToArray();
            // A chord's keys all go down before the step, so Shift+Tab reaches the game in one
            // frame.
            foreach (var key in keys) host.Input.SetKey(key, true);
            host.Step();
            foreach (var key in keys) host.Input.SetKey(key, false);
            host.Step();
        }
    }

    /// <summary>
    /// Enum.Parse would read "2" as a numeric value, so a digit becomes Digit2.
    /// </summary>
    private static Key KeyOf(string name) => name.Length == 1 && char.IsDigit(name[0]) ? Enum.Parse<Key>("Digit" + name) : Enum.Parse<Key>(name);
}
