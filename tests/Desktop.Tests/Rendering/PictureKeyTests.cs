/*
 * Checks equality and hashing of PictureKey, which joins a picture's content with a pixel width
 * and height. Map draws one small city map whose parameters each change a single trait, and the
 * theory builds two such maps by the name of the pair. The keys made from them are compared
 * directly, by hash code and as dictionary keys.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;
using Xunit;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>The picture cache's key: pictures made again alike (as every scene load makes its pictures) share one
/// texture, and any difference in what a picture shows, or in the pixels it is shown over, gets a texture of its own.</summary>
public sealed class PictureKeyTests
{
    /// <summary>
    /// Calls with the same arguments build separate but equal pictures. The default road is a new
    /// array each time, so two maps match only if the key compares the points and not the array
    /// reference.
    /// </summary>
    private static Picture Map(string name = "Map", Vector2? size = null, Color? ground = null, Vector2[]? road = null, float roadWidth = 0.5f,
        float discRadius = 1f, bool parkFirst = false, bool extraDisc = false, float boxCorner = 0.5f)
    {
        var draw = Picture.Draw(name, size?.X ?? 10f, size?.Y ?? 8f);
        var park = new[] { new Vector2(2f, 2f), new Vector2(4f, 2f), new Vector2(3f, 4f) };
        // The ground box spans the full 10x8, so a park drawn before it ends up underneath. The
        // same shapes in another order therefore show a different picture.
        if (parkFirst) draw.Polygon(park, Color.Hex("#66bb6a"));
        draw.Box(Vector2.Zero, new Vector2(10f, 8f), ground ?? Color.Hex("#2b3a42"), boxCorner);
        if (!parkFirst) draw.Polygon(park, Color.Hex("#66bb6a"));
        draw.Line(road ?? [new(1f, 1f), new(5f, 2f), new(9f, 8f)], roadWidth, Color.White);
        draw.Disc(new Vector2(5f, 5f), discRadius, Color.Hex("#ff5252"));
        draw.Ring(new Vector2(5f, 5f), 2f, 0.25f, Color.White);
        if (extraDisc) draw.Disc(new Vector2(1f, 1f), 0.5f, Color.White);
        return draw.Build();
    }

    /// <summary>
    /// The names select the arms of the switch in the test, so a new pair needs the same text in
    /// both places, or it ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string, bool> Pairs => new()
    {
        { "the same picture made again, its road in a list of its own", true },
        { "made again under another name", true },
        { "a disc of radius 0 and of radius -0", true },
        { "another ground colour", false },
        { "a road point moved", false },
        { "a road of another width", false },
        { "a bigger disc", false },
        { "a box of another corner", false },
        { "the same shapes in another order", false },
        { "one shape more", false },
        { "another size", false },
        { "shown over other pixels", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pictures_share_a_key_exactly_when_they_show_the_same_over_the_same_pixels(string pair, bool shared)
    {
        // Differences are kept small on purpose: one step of blue in the ground, or 0.001 on a
        // road point. Radius 0 and -0 compare equal as floats but differ in their bits, so the key
        // must not tell them apart by bit pattern.
        var (first, second) = pair switch
        {
            "the same picture made again, its road in a list of its own" => (Map(), Map()),
            "made again under another name" => (Map(), Map("City Map")),
            "a disc of radius 0 and of radius -0" => (Map(discRadius: 0f), Map(discRadius: -0f)),
            "another ground colour" => (Map(), Map(ground: Color.Hex("#2b3a43"))),
            "a road point moved" => (Map(), Map(road: [new(1f, 1f), new(5f, 2.001f), new(9f, 8f)])),
            "a road of another width" => (Map(), Map(roadWidth: 0.6f)),
            "a bigger disc" => (Map(), Map(discRadius: 1.5f)),
            "a box of another corner" => (Map(), Map(boxCorner: 0f)),
            "the same shapes in another order" => (Map(), Map(parkFirst: true)),
            "one shape more" => (Map(), Map(extraDisc: true)),
            "another size" => (Map(), Map(size: new Vector2(10f, 9f))),
            "shown over other pixels" => (Map(), Map()),
            _ => throw new ArgumentException(pair),
        };
        var a = new PictureKey(first, 400, 320);
        // The two maps of this pair are alike, so the single extra pixel of height is all that can
        // separate the keys.
        var b = new PictureKey(second, 400, pair == "shown over other pixels" ? 321 : 320);

        Assert.Equal(shared, a.Equals(b));
        // Equality is asked both ways, since it has to be symmetric for the key to work in a
        // dictionary.
        Assert.Equal(shared, b.Equals(a));
        // Equal keys must have equal hash codes or the lookup below would miss. Unequal keys may
        // still collide, so nothing is asserted for them.
        if (shared) Assert.Equal(a.GetHashCode(), b.GetHashCode());
        var cache = new Dictionary<PictureKey, string> { [a] = "first" };
        Assert.Equal(shared, cache.ContainsKey(b));
    }
}
