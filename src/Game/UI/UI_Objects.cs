using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.UI;

/// <summary>One on-screen control of the gameplay overlay and its kind.</summary>
[AuthoredRecord]
public sealed class UI_Objects
{
    public UI_Gameplay_Enum Object_Type;
    public SceneObject? Object_Name;
}
