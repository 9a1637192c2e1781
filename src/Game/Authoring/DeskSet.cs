using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the dispatcher's desk: a three-part desk, the swivel seat with the seated camera, and three
/// monitors around the seat, each with a world-space canvas, so that seat yaws of 150°, 180° and 210° face the squad,
/// map and call screens.</summary>
internal static class DeskSet
{
    public static readonly Vector3 SeatPosition = new(0f, 0f, 0.2f);
    public static readonly float[] ScreenYaws = { 150f, 180f, 210f };
    public static readonly string[] ScreenNames = { "Squad Screen", "Map Screen", "Call Screen" };

    /// <summary>Canvas units of a desk screen, and metres per canvas unit.</summary>
    public static readonly Vector2 ScreenCanvasSize = new(1024f, 640f);
    public const float ScreenScale = 0.0004f;

    private const float ScreenDistance = 0.86f;
    private const float ScreenHeight = 1.12f;
    private const float MonitorWidth = 0.44f;
    // Level with the screens' middle, so the seated view needs no tilt: sitting down resets the camera's rotation.
    private const float EyeHeight = 1.15f;
    private const float EyeForward = 0.02f;
    // A narrow window shows the faced monitor whole across this share of its width, clear of the < and > buttons.
    private const float FacedMonitorShare = 0.82f;

    /// <summary>Degrees across the seated view keeps in any window, so that the faced monitor is seen whole.</summary>
    public static readonly float FacedMonitorDegrees =
        2f * MathF.Atan(MonitorWidth / 2f / (ScreenDistance - EyeForward) / FacedMonitorShare) * MathX.Rad2Deg;

    public sealed record Parts(SceneObject Seat, SceneObject Player, Camera SeatedCamera, Canvas[] Screens, SceneObject[] ScreenOn, SceneObject[] ScreenOff,
        Transform Phone);

    public static Parts Build(Transform root)
    {
        var desk = Group("Desk", root, Vector3.Zero).Transform;
        foreach (float yaw in ScreenYaws)
        {
            var facing = Facing(yaw);
            Box($"Desk Top {yaw}", desk, SeatPosition + facing * 0.7f + new Vector3(0f, 0.74f, 0f), new Vector3(0.92f, 0.04f, 0.56f), P.Desk, yaw).Blocking();
            Box($"Desk Edge {yaw}", desk, SeatPosition + facing * 0.42f + new Vector3(0f, 0.73f, 0f), new Vector3(0.92f, 0.05f, 0.02f), P.DeskEdge, yaw);
            Box($"Desk Panel {yaw}", desk, SeatPosition + facing * 0.96f + new Vector3(0f, 0.37f, 0f), new Vector3(0.92f, 0.72f, 0.03f), P.DeskEdge, yaw).Blocking();
        }
        var phoneSpot = SeatPosition + Facing(212f) * 0.55f + new Vector3(0f, 0.78f, 0f);
        var phone = Box("Desk Phone", desk, phoneSpot, new Vector3(0.16f, 0.05f, 0.2f), P.MonitorBody, 212f);
        Box("Keyboard", desk, SeatPosition + Facing(180f) * 0.55f + new Vector3(0f, 0.77f, 0f), new Vector3(0.42f, 0.02f, 0.14f), P.MonitorBody);
        Box("Mug", desk, SeatPosition + Facing(158f) * 0.5f + new Vector3(0f, 0.8f, 0f), new Vector3(0.07f, 0.1f, 0.07f), P.Pot);

        var screens = new Canvas[ScreenYaws.Length];
        var on = new SceneObject[ScreenYaws.Length];
        var off = new SceneObject[ScreenYaws.Length];
        for (int i = 0; i < ScreenYaws.Length; i++) screens[i] = Monitor(desk, ScreenNames[i], ScreenYaws[i], out on[i], out off[i]);

        // The seat is authored facing the call screen.
        var seat = Group("Seat", root, SeatPosition, 210f);
        Cylinder("Chair Base", seat.Transform, new Vector3(0f, 0.05f, 0f), 0.6f, 0.06f, P.Metal);
        Cylinder("Chair Post", seat.Transform, new Vector3(0f, 0.25f, 0f), 0.07f, 0.4f, P.Metal);
        Box("Chair Cushion", seat.Transform, new Vector3(0f, 0.48f, 0f), new Vector3(0.5f, 0.08f, 0.48f), P.ChairSeat).Blocking();
        Box("Chair Back", seat.Transform, new Vector3(0f, 0.85f, -0.26f), new Vector3(0.48f, 0.62f, 0.07f), P.ChairSeat);

        var player = Group("Player", seat.Transform, Vector3.Zero);
        var cameraObject = Group("Seated Camera", player.Transform, new Vector3(0f, EyeHeight, EyeForward));
        var camera = cameraObject.AddComponent<Camera>();
        // Narrow enough that the faced screen's text reads at small window sizes; its neighbours show at the edges.
        // Tall and square windows widen it, or they would cut the faced screen's sides off.
        camera.FieldOfView = 27f;
        camera.MinHorizontalFieldOfView = FacedMonitorDegrees;
        camera.NearPlane = 0.05f;
        camera.FarPlane = 40f;
        camera.Background = P.NightSky;
        return new Parts(seat, player, camera, screens, on, off, phone.Transform);
    }

    /// <summary>The horizontal direction a yaw faces.</summary>
    public static Vector3 Facing(float yaw) => new(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));

    private static Canvas Monitor(Transform desk, string name, float yaw, out SceneObject on, out SceneObject off)
    {
        var monitor = Group(name, desk, SeatPosition + Facing(yaw) * ScreenDistance + new Vector3(0f, ScreenHeight, 0f), yaw);
        // The screen's face is the canvas; the body sits just behind it, away from the seat.
        Box("Monitor Body", monitor.Transform, new Vector3(0f, 0f, 0.022f), new Vector3(MonitorWidth, 0.29f, 0.035f), P.MonitorBody);
        Box("Monitor Neck", monitor.Transform, new Vector3(0f, -0.24f, 0.05f), new Vector3(0.05f, 0.2f, 0.03f), P.Metal);
        Box("Monitor Foot", monitor.Transform, new Vector3(0f, -0.35f, 0.05f), new Vector3(0.22f, 0.015f, 0.15f), P.Metal);

        var canvasObject = Canvas.CreateUiObject($"{name} Canvas", monitor.Transform);
        canvasObject.Transform.LocalPosition = Vector3.Zero;
        canvasObject.Transform.LocalScale = new Vector3(ScreenScale, ScreenScale, ScreenScale);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = ScreenCanvasSize;
        // What the screen shows lives under "Screen On"; "Screen Off" is the dark glass shown when the day ends.
        on = Rect("Screen On", canvasObject.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        on.Rt().Stretch();
        var background = Rect("Background", on.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        background.Rt().Stretch();
        background.AddComponent<Image>().Color = P.ScreenBackground;
        var dark = Rect("Screen Off", canvasObject.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dark.Rt().Stretch();
        dark.AddComponent<Image>().Color = Color.Hex("#050607");
        off = dark;
        off.SetActive(false);
        return canvas;
    }
}
