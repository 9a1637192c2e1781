namespace DispatchDesk.Game.Preferences;

/// <summary>How often the player lets a public-safety message cover the screen, as stored.</summary>
public enum InterstitialChoice
{
    OnceAShift = 0,
    AfterEveryCall = 1,
    Never = 2,
}
