namespace DispatchDesk.Game.Preferences;

/// <summary>One thing the player sets, stored as a whole number under its own key of the settings file, within
/// <see cref="Min"/>–<see cref="Max"/>, set on the settings card in whole <see cref="Step"/>s from the minimum.</summary>
public sealed record Preference(string Key, int Min, int Max, int Default, int Step = 1)
{
    public int Clamp(int value) => Math.Clamp(value, Min, Max);
}
