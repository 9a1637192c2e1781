namespace DispatchDesk.Game.UI;

/// <summary>The panels of the main menu.</summary>
public enum UI_MainMenu_Enum
{
    None = 0,
    MainMenu = 1,
    LoadingScreen = 2,
}
