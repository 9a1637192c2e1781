namespace DispatchDesk.Game.Audio;

/// <summary>The interface tap sounds, by their position in a tap-sound list. A plain value.</summary>
public enum All_UI_Sounds
{
    Tap_Audio = 0,
    TapFalse_Audio = 1,
}
