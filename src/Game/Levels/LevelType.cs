using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Levels;

/// <summary>Marks a level object with the service its call needs. The object also carries the call's conversation
/// trigger. Lives with its level object.</summary>
public sealed class LevelType : Component
{
    public Level_Type type;   // authored
}
