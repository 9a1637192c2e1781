using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Authoring;

/// <summary>Registers the game's scenes with an engine; every host (window or headless) calls it once at start.</summary>
public static class GameScenes
{
    public const string Home = "Home";
    public const string Gameplay = "Gameplay";

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Home, HomeScene.Build);
        scenes.Register(Gameplay, GameplayScene.Build);
    }
}
