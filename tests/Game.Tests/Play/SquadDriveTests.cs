using System.Numerics;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>A dispatched squad's drive on the real scene: by road onto its route, joining it part way, with the map
/// showing and erasing what it drives.</summary>
public class SquadDriveTests
{
    private static MapDefinition Map => LevelContent.Current.Map;

    // Map units of a world point, through the incident route's own frame.
    private static Vector2 OnMap(WaypointRoute route, Vector3 world)
    {
        var local = route.ToLocal(world);
        return new Vector2(local.X, local.Y);
    }

    private static List<(Vector2 At, float Radius)> Stamps(GameplayHost game, WaypointRoute route) =>
        Enumerable.Range(0, game.Eraser.MaskParent!.Transform.ChildCount).Select(i => game.Eraser.MaskParent.Transform.GetChild(i)).Select(stamp =>
        {
            var rect = (RectTransform)stamp;
            return (OnMap(route, stamp.Position), rect.SizeDelta.X * MathF.Abs(stamp.LocalScale.X) / 2f / route.UnitSize);
        }).ToList();

    private static bool Hidden(List<(Vector2 At, float Radius)> stamps, Vector2 p) => stamps.Any(s => Vector2.Distance(s.At, p) < s.Radius);

    // Points every 0.004 map units along a polyline.
    private static IEnumerable<Vector2> Along(IReadOnlyList<Vector2> line)
    {
        for (int i = 1; i < line.Count; i++)
        {
            int steps = Math.Max(1, (int)(Vector2.Distance(line[i - 1], line[i]) / 0.004f));
            for (int k = 0; k <= steps; k++) yield return Vector2.Lerp(line[i - 1], line[i], k / (float)steps);
        }
    }

    [Fact]
    public void A_squad_up_a_side_street_drives_down_it_onto_its_route_part_way_and_the_map_shows_and_erases_just_what_it_drives()
    {
        // Level 01's ambulance, first variant: Market Street from Cooper's Lane west to Willow Crescent, then south.
        using var game = GameplayHost.Seated(levelId: 0);
        game.AcceptTheCall();
        game.Answer(game.WinningReplies(bySending: true));
        game.Until("the seat turns to the map", () => game.Seat.ScreenNumber == 1 && MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);
        var ambulance = game.Levels.Level_Movers[(int)Level_Type.Medical];
        var incident = ambulance.Route!;
        var route = incident.Waypoints.Select(p => new Vector2(p.X, p.Y)).ToList();
        Assert.Equal([new(0.28f, 0.27f), new(0.10f, 0.27f), new(0.10f, 0.17f)], route);
        // Parked up Quay Road: the straight way to the route's start would cut through the blocks of North Harbour.
        var parked = new Vector2(0.10f, 0.40f);
        ambulance.Transform.Position = incident.ToWorld(new Vector3(parked, 0f));
        var picture = game.Eraser.AmbulancePathImages[0];
        var approach = game.Eraser.ApproachImages[(int)Level_Type.Medical];

        game.Click(game.Levels.icon_buttons[(int)Level_Type.Medical]);
        game.Click(game.Levels.EmergencyIcon!);
        Assert.True(approach.SceneObject.ActiveSelf, "the approach is drawn as the squad sets off");
        Assert.False(picture.ActiveSelf, "the route's own picture waits for the squad to reach it");
        Assert.True(ambulance.IsApproaching);

        var driven = new List<Vector2>();
        var offRoad = new List<Vector2>();
        List<(Vector2 At, float Radius)>? atReveal = null;
        Vector2 revealedAt = default;
        game.Until("the squad arrives", () =>
        {
            var here = OnMap(incident, ambulance.Transform.Position);
            driven.Add(here);
            if (!Map.Roads.Any(r => r.DistanceTo(here) < 1e-3f)) offRoad.Add(here);
            if (atReveal is null && picture.ActiveSelf)
            {
                atReveal = Stamps(game, incident);
                revealedAt = here;
                Assert.False(approach.SceneObject.ActiveSelf, "the approach picture goes when the route's own is shown");
            }
            return !ambulance.IsMoving;
        }, 1800);
        var atArrival = Stamps(game, incident);

        Assert.True(offRoad.Count == 0, $"the squad left the roads at {string.Join(" ", offRoad.Take(5))}");
        Assert.True(driven.Max(p => p.Y) <= parked.Y + 1e-4f, "the squad never drives north, away from the incident");
        Assert.NotNull(atReveal);
        // It joins where Quay Road meets the route, at its turn south, not at its start on Cooper's Lane.
        Assert.True(Vector2.Distance(revealedAt, new Vector2(0.10f, 0.27f)) < 0.002f, $"the squad joins its route at {revealedAt}");
        var skipped = Along([route[0], route[1]]).ToList();
        var ahead = Along([route[1], route[2]]).Where(p => Vector2.Distance(p, route[1]) > 0.03f).ToList();
        Assert.All(skipped, p => Assert.True(Hidden(atReveal, p), $"the part of the route the squad does not drive is hidden at {p}"));
        Assert.All(ahead, p => Assert.False(Hidden(atReveal, p), $"the route ahead of the squad is shown at {p}"));
        var approachLine = Along([parked, route[1]]).ToList();
        Assert.All(Along([route[1], route[2]]).Concat(approachLine), p => Assert.True(Hidden(atArrival, p), $"the driven way is erased behind the squad at {p}"));

        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 120);
        Assert.False(picture.ActiveSelf);
        Assert.False(approach.SceneObject.ActiveSelf);
    }
}
