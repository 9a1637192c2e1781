/*
 * Checks the layout of the map's names, the incident marker's tag and the map's pictures by
 * loading the gameplay scene and comparing canvas rectangles. Each test owns its GameplayHost and
 * reads the expected places from LevelContent.Current.Map, whose units become canvas units through
 * the map rectangle's width divided by the map's own width. MapSpace gives the shared coordinate
 * space, Names the labels in it, and Overlap and Fits judge the rectangles. The tag tests place
 * and activate the marker first, then call Show, and measure the tag after that.
 */
using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

/// <summary>The names on the map screen and the incident marker's tag, on the real scene.</summary>
public class MapScreenTests
{
    /// <summary>
    /// Reaches the map's rectangle as the marker's parent, so whatever is measured against it
    /// shares the marker's space. A marker without a RectTransform parent fails the test here or at
    /// the first use of the result.
    /// </summary>
    private static RectTransform MapSpace(GameplayHost game) => (RectTransform)game.Levels.EmergencyIcon!.Transform.Parent!;

    /// <summary>
    /// Searches under the child "Map Names" alone, so a label elsewhere on the map, such as a
    /// squad's tag, does not enter the comparison with the expected names.
    /// </summary>
    private static List<Label> Names(GameplayHost game) =>
        MapSpace(game).Find("Map Names")!.SceneObject.GetComponentsInChildren<Label>().ToList();

    // A label's rectangle holds its text: along it for a name running up the map.
    private static bool Fits(Label label)
    {
        // The text's length is held against the height for a vertical label and against the width
        // otherwise. A rectangle 30 wide and 120 high holds text 110 long at size 20 when vertical
        // (120 ≥ 110, 30 ≥ 20), but not when horizontal (30 < 110).
        var size = label.RectTransform.CanvasRect.Size;
        float along = label.Vertical ? size.Y : size.X, across = label.Vertical ? size.X : size.Y;
        return along >= TextMeasure.Width(label.Text, label.FontSize) && across >= label.FontSize;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: spans 0
    /// to 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void Every_place_is_named_once_inside_the_map_clear_of_the_other_names_and_of_the_squad_icons()
    {
        using var game = GameplayHost.Seated();
        var map = LevelContent.Current.Map;
        var names = Names(game);
        // Water and parks may have no name and are then expected to have no label; district names
        // are expected in capitals, the rest as they are written in the map.
        var expected = map.Roads.Select(r => r.Name)
            .Concat(map.Water.Concat(map.Parks).Where(a => a.Name is not null).Select(a => a.Name!))
            .Concat(map.Districts.Select(d => d.Name.ToUpperInvariant()))
            .Concat(map.Landmarks.Select(l => l.Name)).Concat(map.Buildings.Select(b => b.Name));
        // Sorting both sides makes the order of the labels irrelevant while duplicates still
        // count, so a missing name, an extra one or one drawn twice fails.
        Assert.Equal(expected.Order(), names.Select(n => n.Text).Order());
        // Single also throws if a road's name is on two labels, so road names have to differ from
        // the other names on the map.
        Assert.All(map.Roads, road => Assert.Equal(road.IsVertical, names.Single(n => n.Text == road.Name).Vertical));

        var area = MapSpace(game).CanvasRect;
        var icons = game.Levels.icon_highlights.Select(h => ((RectTransform)h.Transform).CanvasRect).ToList();
        // One factor taken from the width serves both axes, which holds as long as the map's
        // rectangle keeps the proportions of the map's size.
        float unit = area.Size.X / map.Size.X;
        // Turns a centre and half-width in map units into a canvas rectangle. With unit 100, a
        // symbol at (2, 3) with half 0.1 starts at area.Min + (190, 290) and measures 20 by 20.
        UiRect Symbol(Vector2 at, float half) => new(area.Min + (at - new Vector2(half)) * unit, new Vector2(2f * half * unit));
        var symbols = map.Landmarks.Select(l => (l.Name, Rect: Symbol(l.At, MapPictures.SymbolRadius)))
            .Concat(map.Buildings.Select(b => (b.Name, Rect: Symbol(b.At, MapPictures.BuildingHalf)))).ToList();
        // Breaches are gathered rather than asserted one at a time, so a single failing run lists
        // each name that has to move.
        var problems = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            var rect = names[i].RectTransform.CanvasRect;
            // The rectangles are axis-aligned, so having both the lowest and the highest corner
            // inside the map is enough for the whole name to be inside.
            if (!(area.Contains(rect.Min) && area.Contains(rect.Max))) problems.Add($"'{names[i].Text}' reaches off the map");
            if (icons.Any(icon => Overlap(icon, rect))) problems.Add($"'{names[i].Text}' lies over a squad icon");
            foreach (var symbol in symbols.Where(s => Overlap(s.Rect, rect))) problems.Add($"'{names[i].Text}' covers the symbol of '{symbol.Name}'");
            // Starting at i + 1 compares each pair once and keeps a name from being tested against
            // itself.
            for (int j = i + 1; j < names.Count; j++)
                if (Overlap(rect, names[j].RectTransform.CanvasRect)) problems.Add($"'{names[i].Text}' overlaps '{names[j].Text}'");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Names beside an incident that the marker, or the squad parked there with its tag over it, once covered.
    public static TheoryData<string, Level_Type, int> NamesBesideIncidents => new()
    {
        { "Police HQ", Level_Type.Fire, 0 },
        { "Carousel", Level_Type.Crime, 3 },
    };

    [Theory]
    [MemberData(nameof(NamesBesideIncidents))]
    public void A_name_beside_an_incident_stays_clear_of_its_marker_and_of_the_squad_parked_there(string name, Level_Type service, int route)
    {
        using var game = GameplayHost.Seated();
        var map = LevelContent.Current.Map;
        var area = MapSpace(game).CanvasRect;
        float unit = area.Size.X / map.Size.X;
        // The route's last point is where the squad parks and the marker stands; it is scaled from
        // map units and shifted by the map's corner.
        var at = area.Min + map.Routes[service][route][^1] * unit;
        var marker = ((RectTransform)game.Levels.EmergencyIcon!.Transform).SizeDelta;
        var vehicle = (RectTransform)game.Levels.Level_Movers[(int)service].Transform;
        var tag = (RectTransform)vehicle.Find("Tag")!;
        var tagRect = tag.CanvasRect;
        // Nothing is driven to the incident. The marker and the squad are taken as rectangles of
        // their own size centred on the route's end, and the tag is carried there by the offset it
        // has now from the vehicle's centre.
        var covers = new[]
        {
            ("the marker", new UiRect(at - marker / 2f, marker)),
            ("the squad", new UiRect(at - vehicle.SizeDelta / 2f, vehicle.SizeDelta)),
            ("its tag", new UiRect(at + (tagRect.Min - vehicle.CanvasRect.Center), tagRect.Size)),
        };
        var label = Names(game).Single(n => n.Text == name).RectTransform.CanvasRect;
        foreach (var (what, rect) in covers) Assert.False(Overlap(rect, label), $"{what} at {service} route {route}'s end covers '{name}'");
    }

    // Fractions of the map's width and height where the marker is put, at its corners and edges and in its middle.
    public static TheoryData<float, float> MarkerSpots => new()
    {
        { 0.5f, 0.5f }, { 0.01f, 0.5f }, { 0.99f, 0.5f }, { 0.5f, 0.01f }, { 0.5f, 0.99f },
        { 0.01f, 0.01f }, { 0.99f, 0.01f }, { 0.01f, 0.99f }, { 0.99f, 0.99f }, { 0.8f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(MarkerSpots))]
    public void The_marker_tag_names_the_place_beside_the_marker_inside_the_map_and_clear_of_the_squad_icons(float across, float up)
    {
        using var game = GameplayHost.Seated();
        var marker = (RectTransform)game.Levels.EmergencyIcon!.Transform;
        var tag = game.Levels.EmergencyIconTag!;
        var area = MapSpace(game).CanvasRect;
        // The fractions scale each axis on its own: on a map of 1000 by 600, (0.8, 0.3) gives the
        // anchored position (800, 180).
        marker.AnchoredPosition = area.Size * new Vector2(across, up);
        marker.SceneObject.SetActive(true);

        tag.Show("Riverside Terrace");

        var rect = ((RectTransform)tag.Transform).CanvasRect;
        Assert.True(tag.SceneObject.ActiveInHierarchy);
        Assert.Equal("Riverside Terrace", tag.Text!.Text);
        Assert.True(Fits(tag.Text), $"the tag {rect.Size} should hold its text");
        Assert.True(area.Contains(rect.Min) && area.Contains(rect.Max), $"the tag {rect.Min}–{rect.Max} should lie inside the map {area.Min}–{area.Max}");
        // Squad icons lie over the map too, so staying inside its edges is not enough for the tag
        // to be readable.
        Assert.DoesNotContain(game.Levels.icon_highlights, icon => Overlap(((RectTransform)icon.Transform).CanvasRect, rect));
        // Beside the marker: level with it unless an edge pushes it, and never over its middle.
        var centre = marker.CanvasRect.Center;
        Assert.False(rect.Contains(centre), "the tag should leave the marker to be clicked");
        // Only the horizontal distance is limited, to half the tag's width plus one marker width:
        // a tag 200 wide beside a marker 40 wide may have its centre less than 140 away.
        Assert.True(MathF.Abs(rect.Center.X - centre.X) < rect.Size.X / 2f + marker.CanvasRect.Size.X, "the tag should stand next to the marker");

        // The tag gets no call of its own here; it has to disappear from the hierarchy when the
        // marker is switched off.
        marker.SceneObject.SetActive(false);
        Assert.False(tag.SceneObject.ActiveInHierarchy);
    }

    // Names laid beside the marker in the middle of the map, on the sides given, and the side the tag then takes.
    public static TheoryData<string, string> CoveredSides => new()
    {
        { "", "right" },
        { "right", "left" },
        { "right left", "above" },
        { "right left above", "below" },
        { "right left above below", "right" },
    };

    /// <summary>
    /// The sides are tried in the order right, left, above, below. When names cover all four, the
    /// tag goes back to the right instead of staying hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoveredSides))]
    public void The_marker_tag_takes_the_first_side_that_leaves_the_map_names_readable(string named, string expected)
    {
        using var game = GameplayHost.Seated();
        var marker = (RectTransform)game.Levels.EmergencyIcon!.Transform;
        var tag = game.Levels.EmergencyIconTag!;
        var area = MapSpace(game).SizeDelta;
        marker.AnchoredPosition = area / 2f;
        marker.SceneObject.SetActive(true);
        var sides = new Dictionary<string, Vector2> { ["right"] = Vector2.UnitX, ["left"] = -Vector2.UnitX, ["above"] = Vector2.UnitY, ["below"] = -Vector2.UnitY };
        // Replaces the names the tag avoids with made-up rectangles, so the result depends on the
        // sides listed in the case and not on the real map. This has to precede Show, which picks
        // the side.
        tag.Names = named.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(side =>
        {
            var name = (RectTransform)Canvas.CreateUiObject($"Name {side}", MapSpace(game)).Transform;
            // The direction is multiplied per axis by (160, 50): "right" puts the name's centre
            // 160 units across from the map's middle, "above" 50 units up.
            name.Place(Vector2.Zero, area / 2f + sides[side] * new Vector2(160f, 50f), new Vector2(120f, 30f), new Vector2(0.5f, 0.5f));
            return name;
        }).ToList();

        tag.Show("Block C");

        var offset = ((RectTransform)tag.Transform).CanvasRect.Center - marker.CanvasRect.Center;
        // The side is the direction with the largest dot product with the normalized offset. An
        // offset of (100, 20) becomes about (0.98, 0.20), so "right" wins with 0.98 over "above"
        // with 0.20.
        var side = sides.MaxBy(s => Vector2.Dot(Vector2.Normalize(offset), s.Value)).Key;
        Assert.Equal(expected, side);
    }

    // Every load of the scene shows the map's own pictures, drawn once, so the window rasterizes them once a run.
    [Fact]
    public void A_new_load_shows_the_very_pictures_of_the_map_and_its_routes_that_the_last_one_did()
    {
        using var game = GameplayHost.Seated();
        // The city map and the pictures of the routes a squad drives: four a service and a pass of its own, and the
        // tutorial's police route.
        List<Image> Pictures()
        {
            // Starts one level above MapSpace because the city map's picture sits on that parent
            // itself, while the route pictures are found beneath it.
            var area = MapSpace(game).Parent!;
            return area.SceneObject.GetComponentsInChildren<Image>(includeInactive: true)
                .Where(i => i.Picture is not null && (i.Transform == area || i.Name.Contains("Route Picture"))).ToList();
        }
        var first = Pictures();
        // One city map, three services with four routes for the base set and for each set in
        // PassRoutes, and one tutorial route. With two sets in PassRoutes that makes 1 + 3 * 4 * 3
        // + 1 = 38.
        Assert.Equal(1 + 3 * 4 * (1 + LevelContent.Current.Map.PassRoutes.Count) + 1, first.Count);

        game.Host.Scenes.Load(GameScenes.Gameplay);
        game.Step();
        var again = Pictures();

        // Equal names in equal order make it valid to pair the two lists by index below.
        Assert.Equal(first.Select(p => p.Name), again.Select(p => p.Name));
        for (int i = 0; i < first.Count; i++)
        {
            // Different Image objects prove that the scene really was loaded again; without this
            // check, shared pictures would prove nothing.
            Assert.NotSame(first[i], again[i]);
            Assert.True(ReferenceEquals(first[i].Picture, again[i].Picture), $"'{again[i].Name}' shows a picture made again");
        }
    }
}
