/*
 * Keeps the colours shared by the room, the screens and the map in one place, as read-only values
 * parsed from hex text when the class is first used. The authoring classes read them through the
 * alias P, so a change here reaches each place that names the field. The first group dresses the
 * room and its furniture, the second the cards, buttons and map pictures.
 */
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Authoring;

/// <summary>The office's colours, chosen together: warm walls and wood against the cool glow of the screens.</summary>
internal static class OfficePalette
{
    public static readonly Color Floor = Color.Hex("#4a4f57");
    public static readonly Color Carpet = Color.Hex("#2f4858");
    public static readonly Color Wall = Color.Hex("#c9c2b4");
    public static readonly Color WallAccent = Color.Hex("#8a9a8c");
    /// <summary>
    /// Also colours the exit door's frame and the window sills, so these change together with the
    /// skirting.
    /// </summary>
    public static readonly Color Skirting = Color.Hex("#6b5f52");
    public static readonly Color Ceiling = Color.Hex("#e4e1da");
    public static readonly Color CeilingLight = Color.Hex("#fff6dc");
    public static readonly Color WindowFrame = Color.Hex("#3b3f46");
    public static readonly Color NightSky = Color.Hex("#172338");
    public static readonly Color CityLight = Color.Hex("#f2c86b");
    public static readonly Color Desk = Color.Hex("#8b6a4a");
    public static readonly Color DeskEdge = Color.Hex("#5e4631");
    public static readonly Color Metal = Color.Hex("#7d8590");
    public static readonly Color MonitorBody = Color.Hex("#23262b");
    public static readonly Color ChairSeat = Color.Hex("#2e3a4a");
    public static readonly Color Door = Color.Hex("#7a5334");
    public static readonly Color ExitSign = Color.Hex("#2fbf71");
    public static readonly Color Plant = Color.Hex("#3f7d4e");
    public static readonly Color Pot = Color.Hex("#b5643c");
    public static readonly Color Cabinet = Color.Hex("#9aa2a8");
    public static readonly Color Board = Color.Hex("#f1f1ea");

    public static readonly Color ScreenBackground = Color.Hex("#10202e");
    public static readonly Color ScreenPanel = Color.Hex("#1b3346");
    public static readonly Color ScreenText = Color.Hex("#e8eef2");
    public static readonly Color ScreenDim = Color.Hex("#8fa6b6");
    public static readonly Color TextOutline = Color.Hex("#05090d");
    public static readonly Color Ambulance = Color.Hex("#e5484d");
    public static readonly Color Fire = Color.Hex("#f5a524");
    public static readonly Color Police = Color.Hex("#3e8ef7");
    /// <summary>
    /// The same green as ExitSign but a field of its own, so buttons and sign can be changed apart.
    /// </summary>
    public static readonly Color Accept = Color.Hex("#2fbf71");
    public static readonly Color MissedCall = Color.Hex("#f2b84b");
    /// <summary>
    /// The rules panel's small map picture writes this colour, MapRoad and Ambulance as hex text of
    /// its own, so a change here does not reach it.
    /// </summary>
    public static readonly Color MapGround = Color.Hex("#26352d");
    public static readonly Color MapRoad = Color.Hex("#7c8a90");
    public static readonly Color MapWater = Color.Hex("#1f4a6b");
    public static readonly Color MapBlock = Color.Hex("#33433a");
    /// <summary>
    /// Given to the blocks whose column and row numbers add up to a multiple of three, such as
    /// column 1, row 2.
    /// </summary>
    public static readonly Color MapBlockWarm = Color.Hex("#3b4538");
    public static readonly Color MapPark = Color.Hex("#2f5e3a");
    public static readonly Color MapBuilding = Color.Hex("#8d6e63");
}
