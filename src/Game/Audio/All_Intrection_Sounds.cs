namespace DispatchDesk.Game.Audio;

/// <summary>The interaction sounds, as the sound table of <see cref="Item_Sound_Behaviour"/> names them. A plain
/// value.</summary>
public enum All_Intrection_Sounds
{
    /// <summary>Stops the interaction channel; carries no clip.</summary>
    None = 0,
    FemaleVoiceOver = 1,
    NoiseInBG1 = 2,
    NoiseInBG2 = 3,
    CorrectDispatch = 4,
    DayComplete = 5,
    Typing = 6,
    Icons = 7,
    SwipeButtonsClick = 8,
    ButtonSoundClick = 9,
    WrongDispatch = 10,
    IncomingCall = 11,
    SirenAmbulance = 12,
    SirenFirefighter = 13,
    SirenPolice = 14,
    /// <summary>The ring heard in the earpiece while a dropped line is called back.</summary>
    OutgoingRing = 15,
}
