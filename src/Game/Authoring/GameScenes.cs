using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Authoring;

/// <summary>The game's scenes by name, registered with an engine once at each program start (through
/// <see cref="State.GameStart"/>).</summary>
public static class GameScenes
{
    public const string Home = "Home";
    public const string Gameplay = "Gameplay";

    public static IReadOnlyList<string> Names { get; } = [Home, Gameplay];

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Home, HomeScene.Build);
        scenes.Register(Gameplay, GameplayScene.Build);
    }
}
