using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>The program's icon, for desktops to show: a corner of the city map on a desk screen, a squad's route
/// driven to the red incident marker, in the map screen's own colours. Drawn once per ask.</summary>
public static class GameIcon
{
    public const float Side = 64f;

    public static Picture Draw()
    {
        var draw = Picture.Draw("Game Icon", Side, Side);
        draw.Box(Vector2.Zero, new Vector2(Side), P.ScreenBackground, 12f);
        draw.Box(new Vector2(5f), new Vector2(Side - 10f), P.MapGround, 8f);
        draw.Box(new Vector2(9f, 36f), new Vector2(12f, 18f), P.MapBlockWarm, 2f);
        draw.Box(new Vector2(29f, 36f), new Vector2(26f, 18f), P.MapBlock, 2f);
        draw.Box(new Vector2(9f, 9f), new Vector2(12f, 18f), P.MapBlock, 2f);
        draw.Polygon([new(29f, 9f), new(55f, 9f), new(55f, 22f), new(40f, 27f), new(29f, 25f)], P.MapWater);
        draw.Line([new Vector2(25f, 5f), new Vector2(25f, Side - 5f)], 4f, P.MapRoad);
        draw.Line([new Vector2(5f, 31.5f), new Vector2(Side - 5f, 31.5f)], 4f, P.MapRoad);
        // The squad's way from the hospital to the call.
        draw.Line([new Vector2(15f, 45f), new Vector2(25f, 45f), new Vector2(25f, 31.5f), new Vector2(44f, 31.5f)], 2.6f, Color.White);
        draw.Disc(new Vector2(15f, 45f), 4.5f, Color.White);
        draw.Disc(new Vector2(15f, 45f), 3.3f, P.Ambulance);
        var marker = new Vector2(44f, 41f);
        draw.Ring(marker, 11f, 3f, Color.Hex("#ff5252"));
        draw.Disc(marker, 6.5f, Color.Hex("#ff5252"));
        draw.Box(marker + new Vector2(-1.1f, -1f), new Vector2(2.2f, 5.5f), Color.White);
        draw.Box(marker + new Vector2(-1.1f, -4.2f), new Vector2(2.2f, 2.2f), Color.White);
        return draw.Build();
    }
}
