using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Levels;

/// <summary>The squad screen's squad objects. Lives with its screen.</summary>
public sealed class Squads : Component
{
    public List<SceneObject> Squad = new();   // authored, not read
}
