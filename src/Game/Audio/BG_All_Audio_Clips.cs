namespace DispatchDesk.Game.Audio;

/// <summary>The background tracks, by their position in the music manager's clip list. A plain value.</summary>
public enum BG_All_Audio_Clips
{
    /// <summary>No music: a request for it stops the music.</summary>
    None = 0,
    MainMenu = 1,
    Loading = 2,
    /// <summary>The office ambience; requesting it also sets the music volume to 0.1.</summary>
    GameplayAmbiantSound = 3,
    /// <summary>A further track slot that no caller requests.</summary>
    OT_BG = 4,
}
