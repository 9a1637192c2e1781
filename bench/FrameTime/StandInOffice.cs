/*
 * Registers two variants of an office scene, each built from nothing when its registered delegate
 * runs. Build makes the camera and light, then the room and desk in world units, then three
 * monitors. Monitor hands back the transform of a 1024 by 640 canvas, which a method for that
 * screen fills with panels and text. The variants differ only in the erasing flag, which makes
 * MapScreen add a RouteEraser that lays stamps frame by frame. The units screen carries a
 * ShiftClock in both, so its text changes as time passes.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>A seated office view built here for measuring while the game's own "Gameplay" scene is not there: a room
/// of lit shapes, a desk with three monitors whose world-space screens carry panels, text, a map picture and a route
/// picture hidden under stamps. Same kinds and numbers of things the game draws; registered by the benchmark only.</summary>
public static class StandInOffice
{
    public const string SceneName = "Bench Office";

    public const string ErasingSceneName = "Bench Office, route erased";

    /// <summary>Stamps laid along the route in the erasing variant, one a frame.</summary>
    public const int RouteStamps = 900;

    public static readonly Color Wall = Color.Hex("#8c8474");

    /// <summary>
    /// CallScreen indexes this once for each of its three buttons, so it must hold at least three
    /// entries.
    /// </summary>
    private static readonly string[] Replies = ["Send help", "Stay calm", "Ask again"];

    /// <summary>
    /// Only the delegates are handed over here; no scene object is made until one of them runs.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneName, () => Build(erasing: false));
        scenes.Register(ErasingSceneName, () => Build(erasing: true));
    }

    private static void Build(bool erasing)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.25f, -0.35f);
        camera.Transform.EulerAngles = new Vector3(12f, 0f, 0f);
        camera.FieldOfView = 60f;
        camera.Background = Color.Hex("#101318");
        new SceneObject("Light").AddComponent<Lighting>();

        Solid("Floor", ShapeKind.Plane, new Vector3(0f, 0f, 0.5f), Vector3.Zero, new Vector3(6f, 1f, 6f), Color.Hex("#3b3f46"));
        Solid("Ceiling", ShapeKind.Plane, new Vector3(0f, 2.7f, 0.5f), new Vector3(180f, 0f, 0f), new Vector3(6f, 1f, 6f), Color.Hex("#d8d4cc"));
        // A plane lies flat until turned. Tipped about X, its third scale number becomes the
        // height: 2.7 centred at 1.35 runs from the floor at 0 to the ceiling at 2.7. The side
        // walls turn about Z, so their height is the first number instead.
        Solid("Back Wall", ShapeKind.Plane, new Vector3(0f, 1.35f, 2.2f), new Vector3(-90f, 0f, 0f), new Vector3(6f, 1f, 2.7f), Wall);
        Solid("Left Wall", ShapeKind.Plane, new Vector3(-2.2f, 1.35f, 0.5f), new Vector3(0f, 0f, -90f), new Vector3(2.7f, 1f, 6f), Wall);
        Solid("Right Wall", ShapeKind.Plane, new Vector3(2.2f, 1.35f, 0.5f), new Vector3(0f, 0f, 90f), new Vector3(2.7f, 1f, 6f), Wall);
        // The top is 0.05 thick around 0.74, so its underside is at 0.715. The legs reach 0.72,
        // slightly into it, which leaves no gap; move both together.
        Solid("Desk Top", ShapeKind.Box, new Vector3(0f, 0.74f, 0.55f), Vector3.Zero, new Vector3(2.2f, 0.05f, 0.85f), Color.Hex("#6b4f35"));
        foreach (float x in new[] { -1.05f, 1.05f })
        foreach (float z in new[] { 0.18f, 0.92f })
            Solid("Desk Leg", ShapeKind.Cylinder, new Vector3(x, 0.36f, z), Vector3.Zero, new Vector3(0.05f, 0.72f, 0.05f), Color.Hex("#2c2c2c"));
        Solid("Lamp", ShapeKind.Cylinder, new Vector3(0.95f, 2.55f, 1.2f), Vector3.Zero, new Vector3(0.5f, 0.04f, 0.5f), Color.Hex("#fff6dc"), unlit: true);
        Solid("Phone", ShapeKind.Box, new Vector3(-0.75f, 0.8f, 0.4f), new Vector3(0f, 15f, 0f), new Vector3(0.2f, 0.07f, 0.16f), Color.Hex("#1c1c1c"));
        Solid("Mug", ShapeKind.Cylinder, new Vector3(0.7f, 0.82f, 0.35f), Vector3.Zero, new Vector3(0.08f, 0.1f, 0.08f), Color.Hex("#b03a2e"));

        var transcript = Monitor("Call Screen", new Vector3(-0.68f, 1.08f, 0.78f), -24f);
        CallScreen(transcript);
        var map = Monitor("Map Screen", new Vector3(0f, 1.08f, 0.86f), 0f);
        MapScreen(map, erasing);
        var units = Monitor("Units Screen", new Vector3(0.68f, 1.08f, 0.78f), 24f);
        UnitsScreen(units);
    }

    /// <summary>
    /// The object gets no parent, so position, angles and scale are in world terms. The shape is
    /// returned because Monitor needs the turned body's forward direction.
    /// </summary>
    private static Shape Solid(string name, ShapeKind kind, Vector3 position, Vector3 euler, Vector3 scale, Color colour, bool unlit = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        obj.Transform.LocalScale = scale;
        var shape = obj.AddComponent<Shape>();
        shape.Kind = kind;
        shape.Color = colour;
        shape.Unlit = unlit;
        return shape;
    }

    // A monitor body with its screen canvas just in front, both turned toward the seat.
    private static Transform Monitor(string name, Vector3 centre, float yaw)
    {
        var turn = new Vector3(0f, yaw, 0f);
        var body = Solid(name + " Body", ShapeKind.Box, centre, turn, new Vector3(0.64f, 0.42f, 0.04f), Color.Hex("#15171a"));
        // The stand keeps no turn, as a yaw would not show on an upright cylinder. It is centred
        // 0.25 below the monitor's centre, to bridge the body and the desk.
        Solid(name + " Stand", ShapeKind.Cylinder, centre + new Vector3(0f, -0.25f, 0.03f), Vector3.Zero, new Vector3(0.06f, 0.16f, 0.06f), Color.Hex("#222428"));
        var canvasObject = Canvas.CreateUiObject(name, null);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = new Vector2(1024f, 640f);
        // Half the body's 0.04 depth plus 0.001 puts the canvas just clear of the front face; at
        // 0.02 or less it would coincide with the face or sink into it. Forward points away from
        // the seat, hence the minus, and is right only because Solid has already turned the body.
        canvasObject.Transform.Position = centre - body.Transform.Forward * 0.021f;
        canvasObject.Transform.EulerAngles = turn;
        // Scales 1024 canvas units to 0.6 world units, so 640 become 0.375. That fits the 0.64 by
        // 0.42 body and leaves a narrow rim.
        canvasObject.Transform.LocalScale = Vector3.One * (0.6f / 1024f);
        Panel(canvasObject.Transform, "Background", Color.Hex("#0f2233")).RectTransform.Stretch();
        return canvasObject.Transform;
    }

    private static void CallScreen(Transform screen)
    {
        var header = Panel(screen, "Header", Color.Hex("#1f4e79"));
        header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1000f, 80f), new Vector2(0.5f, 1f));
        header.CornerRadius = 12f;
        Text(header.Transform, "Title", "Incoming call · Line 2", 40f, Color.Hex("#f4f1e8")).RectTransform.Stretch(left: 20f);
        string[] lines =
        [
            "Caller: There is smoke coming out of the flat above mine!",
            "You: What is the address of the emergency?",
            "Caller: 14 Harbour Street, third floor.",
            "You: Is anyone inside the flat?",
            "Caller: I think my neighbour is still in there.",
        ];
        // Even lines are the caller's and odd ones the player's, so the colours stay right only
        // while the speakers alternate.
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Text(screen, "Line", lines[i], 30f, i % 2 == 0 ? Color.Hex("#e9b44c") : Color.Hex("#cfe3f2"));
            line.Alignment = TextAlignment.Left;
            // Lines start 120 below the top, under the header that ends at 90, and are 62 apart
            // for a height of 56. The fifth ends at 424 and the replies begin at 520, so one more
            // line would fit, but not two.
            line.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -120f - i * 62f), new Vector2(960f, 56f), new Vector2(0f, 1f));
        }
        for (int i = 0; i < 3; i++)
        {
            var button = Panel(screen, "Reply", Color.Hex("#2e7d32"));
            button.CornerRadius = 18f;
            // Buttons start at 30, 360 and 690, with gaps of 30; the last ends at 990 of the 1024
            // units.
            button.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30f + i * 330f, 30f), new Vector2(300f, 90f), Vector2.Zero);
            Text(button.Transform, "Reply Text", Replies[i], 32f, Color.White).RectTransform.Stretch();
        }
    }

    private static void UnitsScreen(Transform screen)
    {
        string[] units = ["Ambulance 1", "Fire engine 3", "Police car 7"];
        for (int i = 0; i < units.Length; i++)
        {
            var row = Panel(screen, "Unit", Color.Hex("#193a55"));
            row.CornerRadius = 14f;
            // Rows start 30, 180 and 330 below the top. The last ends at 460, above the clock's
            // box, which begins at 520; a fourth row would run into it.
            row.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f - i * 150f), new Vector2(960f, 130f), new Vector2(0.5f, 1f));
            var name = Text(row.Transform, "Name", units[i], 40f, Color.Hex("#f4f1e8"));
            name.Alignment = TextAlignment.Left;
            name.RectTransform.Stretch(left: 30f);
            var gauge = Panel(row.Transform, "Readiness", Color.Hex("#e9b44c"));
            gauge.Fill = FillMethod.Radial;
            // Gives 0.3, 0.6 and 0.9, so each gauge shows a different arc; a fourth unit would
            // pass a full circle.
            gauge.FillAmount = 0.3f + 0.3f * i;
            gauge.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(100f, 100f), new Vector2(1f, 0.5f));
        }
        var clock = Text(screen, "Shift Clock", "Shift 00:00", 44f, Color.Hex("#cfe3f2"));
        clock.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 80f), new Vector2(0.5f, 0f));
        // ShiftClock does nothing while its Label is null, so it is set here at once. From then on
        // the starting text is replaced: 125 seconds show as "Shift 02:05".
        clock.SceneObject.AddComponent<ShiftClock>().Label = clock;
    }

    private static void MapScreen(Transform screen, bool erasing)
    {
        var route = RoutePoints();
        var mapImage = Panel(screen, "Map", Color.White);
        mapImage.Picture = MapPicture();
        // Insets of 16 leave 992 by 608, the size MapPicture draws at, so the picture is not
        // stretched. Change both together.
        mapImage.RectTransform.Stretch(16f, 16f, 16f, 16f);
        var routeImage = Panel(screen, "Route", Color.Hex("#ff5a36"));
        routeImage.Picture = Picture.Draw("Route", 1000f, 600f).Line(route, 14f, Color.White).Build();
        routeImage.HiddenUnderStamps = true;
        // These insets leave 1000 by 600, the size of the route picture. They are also the (12,
        // 20) added to route points below to turn them into screen positions.
        routeImage.RectTransform.Stretch(12f, 20f, 12f, 20f);
        var marker = Panel(screen, "Incident", Color.Hex("#ffd23f"));
        marker.Picture = Picture.Draw("Marker", 64f, 64f).Ring(new Vector2(32f, 32f), 26f, 8f, Color.White).Disc(new Vector2(32f, 32f), 12f, Color.White).Build();
        // The route ends at (862, 188), so the marker's centre lands at (874, 208) on the screen.
        marker.RectTransform.Place(Vector2.Zero, route[^1] + new Vector2(12f, 20f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        // The eraser parents its stamps to the screen, not to the route image, so its points need
        // the shift too. The route is 1322 units long; 900 stamps lie about 1.5 apart and are 26
        // wide, so they overlap and cover the 14-wide line.
        if (erasing) screen.SceneObject.AddComponent<RouteEraser>().Route = route.Select(p => p + new Vector2(12f, 20f)).ToList();
    }

    private static Picture MapPicture()
    {
        var map = Picture.Draw("City Map", 992f, 608f);
        map.Box(Vector2.Zero, new Vector2(992f, 608f), Color.Hex("#1d2f24"));
        // The fixed seed gives the same discs on each build, so runs draw the same picture.
        var random = new Random(7);
        for (int bx = 0; bx < 8; bx++)
        for (int by = 0; by < 5; by++)
        {
            // Blocks repeat every 122 across and 118 up but measure 96 by 92, which leaves gaps of
            // 26 for the 12-wide streets.
            var origin = new Vector2(20f + bx * 122f, 20f + by * 118f);
            // Every third block is L-shaped, so the polygons are not all convex.
            if ((bx + by) % 3 == 0)
                map.Polygon([origin, origin + new Vector2(96f, 0f), origin + new Vector2(96f, 40f), origin + new Vector2(40f, 40f),
                    origin + new Vector2(40f, 92f), origin + new Vector2(0f, 92f)], Color.Hex("#3d4f45"));
            else map.Box(origin, new Vector2(96f, 92f), Color.Hex("#34463c"), cornerRadius: 6f);
            // One number is drawn for each block, whatever its shape, so changing the loops moves
            // the discs. The disc sits inside a box block, or in the notch of an L-shaped one.
            if (random.Next(4) == 0) map.Disc(origin + new Vector2(70f, 66f), 14f, Color.Hex("#4f7a43"));
        }
        // Nine lines across and six up close off the 8 by 5 blocks on both sides; the last, at 984
        // and 598, still fit in the picture.
        for (int x = 0; x < 9; x++) map.Line([new Vector2(8f + x * 122f, 0f), new Vector2(8f + x * 122f, 608f)], 12f, Color.Hex("#c9c3b5"));
        for (int y = 0; y < 6; y++) map.Line([new Vector2(0f, 8f + y * 118f), new Vector2(992f, 8f + y * 118f)], 12f, Color.Hex("#c9c3b5"));
        map.Line([new Vector2(0f, 560f), new Vector2(300f, 420f), new Vector2(640f, 470f), new Vector2(992f, 300f)], 22f, Color.Hex("#5d8fc9"));
        return map.Build();
    }

    /// <summary>
    /// In the route picture's own units. Each leg runs along one axis, by a multiple of 122 across
    /// or 118 up, the same steps as the map's grid. At least two points are needed for the eraser
    /// to work.
    /// </summary>
    private static List<Vector2> RoutePoints() =>
    [
        new(130f, 70f), new(130f, 306f), new(374f, 306f), new(374f, 424f), new(740f, 424f), new(740f, 188f), new(862f, 188f),
    ];

    /// <summary>
    /// Leaves size and place unset, so the caller has to follow with Place or Stretch; the same
    /// goes for Text.
    /// </summary>
    private static Image Panel(Transform parent, string name, Color colour)
    {
        var image = Canvas.CreateUiObject(name, parent).AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    private static Label Text(Transform parent, string name, string text, float size, Color colour)
    {
        var label = Canvas.CreateUiObject(name, parent).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        return label;
    }
}
