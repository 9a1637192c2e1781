/*
 * Plays the same call in two places: the real window, which can only be clicked and photographed,
 * and a twin game whose objects can be read. The twin supplies what the pictures lack: where to
 * click, the pixels the route runs through, its colour and the vehicle's size. Each click
 * therefore goes to both, so that the two stay in step up to the drive. Two shots taken four
 * seconds apart are then sampled along the route, and the best split between erased and drawn
 * samples says where the vehicle should be.
 */
using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Ui;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>A returning player's first call played in the real window with the mouse: the map, a few seconds into the
/// drive, shows the route erased behind the vehicle and still drawn ahead of it.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class MapDriveWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-drive-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already closed the
    /// window and the twin that work in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Mid_drive_the_map_shows_the_vehicle_at_the_edge_of_its_erased_route()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        string played = Path.Combine(_folder, "played"), twinned = Path.Combine(_folder, "twin");
        SeatedPlayer.Seed(played);
        SeatedPlayer.Seed(twinned);
        using var twin = GameplayTwin.Start(twinned, GameScenes.Gameplay);
        using var window = WindowSession.Start(played, "--scene", GameScenes.Gameplay);

        WindowPlay.AcceptAndWinByDispatch(window, twin);
        var service = twin.Levels.Level[StaticVariables.LevelID].type;

        var icon = twin.Levels.icon_buttons[(int)service];
        var seat = twin.Registry._ScreenMover!;
        // The marker's and the route's pixels are worked out from the twin's view, so the turn has
        // to be finished, to within 0.05 degrees, before they are read.
        twin.Until("the seat turns to the map with the squads ready",
            () => icon.Interactable && seat.ScreenNumber == 1 && MathF.Abs(seat.Transform.EulerAngles.Y - 180f) < 0.05f);
        twin.Host.Step(); // the icon takes its enabled tint in its next update
        WindowPlay.PressWhenShown(window, twin, icon, $"the {service} icon");
        var marker = twin.Levels.EmergencyIcon!.GetComponent<Button>()!;
        window.Click(twin.Pixel(marker));
        twin.Click(marker);

        var vehicle = twin.Levels.Level_Movers[(int)service];
        // A target waypoint of 1 or more means the vehicle has a route, which the next lines read
        // without a null check.
        twin.Until("the drive reaches its route", () => vehicle.TargetWaypoint >= 1);
        var route = vehicle.Route!;
        var line = Enumerable.Range(0, route.WaypointCount).Select(i => twin.Pixel(route.GetWaypointPosition(i))).ToList();
        // The colour is read from the twin's own picture, so the test follows a change of the
        // route's colour by itself.
        var routeColour = RoutePicture(twin, service).Color;

        window.WaitForLine("Path Starter");
        var start = window.Shot();
        // The window's program runs in real time, so only real waiting moves its vehicle on; the
        // twin is not stepped meanwhile.
        Thread.Sleep(TimeSpan.FromSeconds(4));
        var later = window.Shot();

        var samples = Along(line, 60);
        bool[] drawnAtStart = samples.Select(p => IsRoute(start, p, routeColour)).ToArray();
        bool[] drawnLater = samples.Select(p => IsRoute(later, p, routeColour)).ToArray();
        // The first 12 of the 60 samples are left out, as the route may already be erased or
        // covered there. Of the other 48, at least 39 must be drawn (48 * 0.8 = 38.4).
        Assert.True(drawnAtStart.Skip(samples.Count / 5).Count(d => d) >= samples.Count * 4 / 5 * 0.8,
            $"as the drive starts the route should be drawn along its length: {Strip(drawnAtStart)}");

        // The erased part runs from the start to the vehicle, the drawn part from there to the incident.
        int edge = Enumerable.Range(1, samples.Count - 1).MaxBy(i => drawnLater.Take(i).Count(d => !d) + drawnLater.Skip(i).Count(d => d));
        // Counts the samples that fit the split: 15 erased and then 45 drawn give edge 15 and 60
        // agreeing, and each stray sample takes one off.
        int agreeing = drawnLater.Take(edge).Count(d => !d) + drawnLater.Skip(edge).Count(d => d);
        // With 60 samples the edge must lie from 3 to 54: a route still whole or almost gone would
        // say nothing about where the vehicle is.
        Assert.True(edge >= samples.Count / 20 && edge <= samples.Count * 9 / 10,
            $"four seconds in, the route should be partly erased; drawn samples: {Strip(drawnLater)}");
        // At least 51 of the 60 samples must agree, which leaves room for up to 9 hidden or
        // misread ones.
        Assert.True(agreeing >= samples.Count * 0.85, $"the route should be erased behind the vehicle only: {Strip(drawnLater)}");

        var size = VehicleSize(twin, vehicle.GetComponent<Image>()!);
        int changed = 0, looked = 0;
        foreach (var p in Box(samples[edge], size))
        {
            // A box near the border can reach outside the picture; those pixels are neither read
            // nor counted.
            if (p.X < 0 || p.Y < 0 || p.X >= later.Width || p.Y >= later.Height) continue;
            looked++;
            if (!Same(start[p.X, p.Y], later[p.X, p.Y])) changed++;
        }
        // Without the check on looked, a box wholly outside the picture would pass with 0 of 0
        // changed.
        Assert.True(looked > 0 && changed >= looked / 4,
            $"the vehicle should be seen where the erasing has reached ({samples[edge]}), but only {changed} of {looked} pixels there changed");
    }


    private static Image RoutePicture(GameplayTwin twin, Level_Type service)
    {
        var eraser = twin.Registry._PathEraser!;
        var pictures = service switch
        {
            Level_Type.Medical => eraser.AmbulancePathImages,
            Level_Type.Fire => eraser.FireFighterPathImages,
            _ => eraser.PolicePathImages,
        };
        // Single throws unless exactly one of the service's pictures is active, so it must be
        // called once the drive has picked its route.
        return pictures.Single(p => p.ActiveSelf).GetComponent<Image>()!;
    }

    // Evenly spaced points along the polyline, by length.
    private static List<Vector2> Along(List<Vector2> line, int count)
    {
        // lengths[i] is the distance from the start to line[i] along the line, so the list never
        // decreases and can be searched for a distance.
        var lengths = new List<float> { 0f };
        for (int i = 1; i < line.Count; i++) lengths.Add(lengths[^1] + Vector2.Distance(line[i - 1], line[i]));
        var points = new List<Vector2>();
        for (int k = 0; k < count; k++)
        {
            float at = lengths[^1] * (k + 0.5f) / count;
            // The segment runs from i - 1 to i, so i must be at least 1, also when the whole line
            // has length zero. The line needs two points or more.
            int i = Math.Max(1, lengths.FindIndex(l => l >= at));
            // The lower bound keeps two waypoints on the same pixel from causing a division by
            // zero.
            float t = (at - lengths[i - 1]) / MathF.Max(1e-4f, lengths[i] - lengths[i - 1]);
            points.Add(Vector2.Lerp(line[i - 1], line[i], t));
        }
        return points;
    }

    // The line is a few pixels wide; any of the pixels right around the point showing its colour will do.
    private static bool IsRoute(PngPicture shot, Vector2 p, DispatchDesk.Platform.Core.Color colour)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = (int)p.X + dx, y = (int)p.Y + dy;
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && PngPicture.Near(shot[x, y], colour, 40)) return true;
            }
        return false;
    }

    /// <summary>
    /// Converts two opposite corners to screen pixels; the absolute difference is the size
    /// whichever of them ends up further left or higher.
    /// </summary>
    private static Vector2 VehicleSize(GameplayTwin twin, Image body)
    {
        var area = body.RectTransform.CanvasRect;
        var a = EventSystem.CanvasToScreen(body.RectTransform, area.Min)!.Value;
        var b = EventSystem.CanvasToScreen(body.RectTransform, area.Max)!.Value;
        return Vector2.Abs(b - a);
    }

    /// <summary>
    /// Both ends are included: centre 100 and width 20 give columns 90 to 110. The pixels may lie
    /// outside the picture, so the caller has to check them.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Box(Vector2 centre, Vector2 size)
    {
        for (int y = (int)(centre.Y - size.Y / 2); y <= (int)(centre.Y + size.Y / 2); y++)
            for (int x = (int)(centre.X - size.X / 2); x <= (int)(centre.X + size.X / 2); x++)
                yield return (x, y);
    }

    /// <summary>
    /// Adds up the differences of the three colours and ignores alpha: 10 + 15 + 14 = 39 still
    /// counts as the same, 40 as changed.
    /// </summary>
    private static bool Same((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40;

    private static string Strip(bool[] drawn) => new(drawn.Select(d => d ? '#' : '.').ToArray());
}
