using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Authoring;

/// <summary>The game's scenes by name, registered with an engine once at each program start (through
/// <see cref="State.GameStart"/>).</summary>
public static class GameScenes
{
    public const string Home = "Home";
    public const string Gameplay = "Gameplay";

    public static IReadOnlyList<string> Names { get; } = [Home, Gameplay];

    /// <summary>Registers every scene; the gameplay scene plays <paramref name="content"/>, or the content that ships
    /// with the game when none is given.</summary>
    public static void RegisterAll(SceneManager scenes, LevelContent? content = null)
    {
        scenes.Register(Home, HomeScene.Build);
        scenes.Register(Gameplay, content is null ? GameplayScene.Build : () => GameplayScene.Build(content));
    }
}
