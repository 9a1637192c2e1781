using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;

namespace DispatchDesk.Game.Authoring;

/// <summary>The authoring of the "Gameplay" scene: the dispatch office with the player seated before the three desk
/// screens, and the screen overlay.</summary>
public static class GameplayScene
{
    public static void Build()
    {
        var root = new SceneObject("Office").Transform;
        var lighting = new SceneObject("Lighting").AddComponent<Lighting>();
        lighting.Direction = Vector3.Normalize(new Vector3(0.35f, -1f, -0.25f));
        lighting.Ambient = new Color(0.46f, 0.47f, 0.52f);
        lighting.LightColor = new Color(0.95f, 0.92f, 0.85f);
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        OfficeRoom.Build(root, out _);
        var desk = DeskSet.Build(root);
        DeskScreens.Squads(desk.Screens[0]);
        DeskScreens.Map(desk.Screens[1]);
        DeskScreens.Call(desk.Screens[2]);
        Overlay();
    }

    private static void Overlay()
    {
        var overlay = Canvas.CreateUiObject("Overlay", null);
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var pause = Panel("Pause Button", overlay.Transform, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(110f, 110f),
            new Color(0.09f, 0.13f, 0.19f, 0.85f), 55f);
        pause.SceneObject.AddComponent<Button>();
        Text("Pause Glyph", pause.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f), "II", 52f, Color.White);
    }
}
