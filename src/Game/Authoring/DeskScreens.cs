/*
 * Fills the desk canvases with panels and labels. Squads, Map and Call each take one canvas and
 * build under its transform, and none needs the others to have run; the squad and call screens
 * share a header bar. Nothing is kept or returned, so a second call on the same canvas would add a
 * second set of objects. Offsets are canvas units from the anchor passed with them, y upwards.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the first layout of the three desk screens: the squad list, the city map area and the call panel.</summary>
internal static class DeskScreens
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Squads(Canvas screen)
    {
        var root = screen.Transform;
        Header(root, "SQUADS");
        var squads = new (string Name, string Unit, Color Color)[]
        {
            ("Ambulance", "Medic 1", P.Ambulance),
            ("Fire Engine", "Engine 2", P.Fire),
            ("Police Car", "Patrol 3", P.Police),
        };
        for (int i = 0; i < squads.Length; i++)
        {
            // Rows step down by 130 and are 110 tall, leaving 20 between them: their tops lie at
            // 130, 260 and 390, and the last ends at 500 of the canvas's 640.
            var row = Panel($"Squad {i}", root, TopLeft, new Vector2(40f, -130f - i * 130f), new Vector2(944f, 110f), P.ScreenPanel, 14f).SceneObject;
            Panel("Badge", row.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(62f, 62f), squads[i].Color, 31f);
            Text("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(110f, 18f), new Vector2(500f, 50f), squads[i].Name, 40f, P.ScreenText, TextAlignment.Left);
            Text("Unit", row.Transform, new Vector2(0f, 0.5f), new Vector2(110f, -24f), new Vector2(500f, 36f), squads[i].Unit, 28f, P.ScreenDim, TextAlignment.Left);
            Text("Status", row.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 50f), "On patrol", 32f, P.Accept, TextAlignment.Right);
        }
    }

    public static void Map(Canvas screen)
    {
        var root = screen.Transform;
        var map = Panel("Map Area", root, Centre, new Vector2(0f, -20f), new Vector2(984f, 560f), P.MapGround, 10f).SceneObject.Transform;
        // Later siblings draw over earlier ones, so the roads added next cross the river like
        // bridges. It spans x 215 to 285, between the streets at 200 and 400.
        Panel("River", map, Centre, new Vector2(250f, 0f), new Vector2(70f, 560f), P.MapWater);
        for (int i = 0; i < 4; i++)
            Panel($"Avenue {i}", map, Centre, new Vector2(0f, -210f + i * 140f), new Vector2(984f, 16f), P.MapRoad);
        for (int i = 0; i < 5; i++)
            Panel($"Street {i}", map, Centre, new Vector2(-400f + i * 200f, 0f), new Vector2(16f, 560f), P.MapRoad);
        // Parented to the screen, not the map: the title ends 46 below the top edge and the map
        // area starts at 60.
        Text("Map Title", root, TopLeft, new Vector2(24f, -6f), new Vector2(400f, 40f), "CITY MAP", 30f, P.ScreenDim, TextAlignment.Left);
    }

    public static void Call(Canvas screen)
    {
        var root = screen.Transform;
        Header(root, "CALLS");
        var panel = Panel("Next Call Panel", root, Centre, new Vector2(0f, -30f), new Vector2(760f, 380f), P.ScreenPanel, 24f).SceneObject.Transform;
        Text("Next Call Caption", panel, Centre, new Vector2(0f, 100f), new Vector2(700f, 60f), "NEXT CALL IN", 40f, P.ScreenDim);
        // The box reaches from 70 above the panel's middle to 90 below it, between the caption,
        // which ends at 70, and the status line, which starts at -105.
        Text("Next Call Timer", panel, Centre, new Vector2(0f, -10f), new Vector2(700f, 160f), "01:15", 130f, P.ScreenText);
        Text("Line Status", panel, Centre, new Vector2(0f, -130f), new Vector2(700f, 50f), "Line open", 30f, P.Accept);
    }

    private static void Header(Transform root, string title)
    {
        var bar = Panel("Header", root, TopLeft, Vector2.Zero, new Vector2(1024f, 96f), P.ScreenPanel);
        Text("Title", bar.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(600f, 80f), title, 46f, P.ScreenText, TextAlignment.Left);
    }
}
