using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.UI;

/// <summary>One panel of the main menu and the value that shows it.</summary>
[AuthoredRecord]
public sealed class Menus
{
    public UI_MainMenu_Enum Menu_Type;
    public SceneObject? Menu_Obj;
}
