/*
 * Tests how CanvasScan splits a world-space canvas into the screen's own items and its sprites.
 * The constructor builds one scene, a map, a vehicle marked with CanvasSprite that carries a tag,
 * and a legend, and steps the host once. Each test then changes the vehicle, the tag or the canvas
 * mode and takes a new scan through Scan. The signatures of scans taken before and after are
 * compared to see which part of the picture counts as changed.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Desktop.Tests.Running;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>A sprite on a desk screen (a vehicle on the map) is scanned apart from the screen: moving it changes
/// nothing the screen's texture holds, only the sprites' signature, and its parts are placed from its own corner.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class CanvasSpriteScanTests : IDisposable
{
    /// <summary>
    /// The scene lives on this host, and xUnit builds a new instance of the class for each test, so
    /// a moved vehicle or a changed tag does not reach the next test.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;
    private readonly RectTransform _vehicle;
    private readonly Label _tag;

    public CanvasSpriteScanTests()
    {
        var screen = Canvas.CreateUiObject("Map Screen", null);
        _canvas = screen.AddComponent<Canvas>();
        _canvas.Mode = CanvasMode.WorldSpace;
        _canvas.WorldSize = new Vector2(1024f, 640f);
        var map = Canvas.CreateUiObject("Map", screen.Transform);
        map.AddComponent<Image>();
        ((RectTransform)map.Transform).Stretch();
        var vehicle = Canvas.CreateUiObject("Vehicle", screen.Transform);
        vehicle.AddComponent<Image>();
        vehicle.AddComponent<CanvasSprite>();
        _vehicle = (RectTransform)vehicle.Transform;
        // With both anchors at the parent's bottom-left corner, AnchoredPosition reads as plain
        // canvas units. The centred pivot then puts the 40x40 vehicle at 300 - 20 = 280 and 200 -
        // 20 = 180.
        _vehicle.AnchorMin = _vehicle.AnchorMax = Vector2.Zero;
        _vehicle.Pivot = new Vector2(0.5f, 0.5f);
        _vehicle.SizeDelta = new Vector2(40f, 40f);
        _vehicle.AnchoredPosition = new Vector2(300f, 200f);
        // The tag is a child of the vehicle, so it belongs to the sprite's scan and not to the
        // screen's. Its top edge sits 16 above the vehicle's top, at 40 + 16 = 56, which gives a
        // bottom of 56 - 24 = 32 and a left edge of 20 - 29 = -9.
        var tag = Canvas.CreateUiObject("Tag", vehicle.Transform);
        _tag = tag.AddComponent<Label>();
        _tag.Text = "FIRE";
        ((RectTransform)tag.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(58f, 24f));
        var legend = Canvas.CreateUiObject("Legend", screen.Transform);
        legend.AddComponent<Label>().Text = "CITY MAP";
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A new CanvasScan for each call keeps an earlier result intact for comparison. No host step
    /// comes before it, so a change made by a test must show in the scan at once.
    /// </summary>
    private CanvasScan Scan()
    {
        var scan = new CanvasScan();
        scan.Run(_canvas);
        return scan;
    }

    [Fact]
    public void A_sprite_is_scanned_apart_and_its_parts_are_placed_from_its_corner()
    {
        var scan = Scan();
        Assert.Equal(["Map", "Legend"], scan.Items.Select(i => i.Part!.Name));
        var sprite = Assert.Single(scan.Sprites);
        Assert.Equal(new UiRect(new Vector2(280f, 180f), new Vector2(40f, 40f)), sprite.Rect);
        Assert.Equal(["Vehicle", "Tag"], sprite.Scan.Items.Select(i => i.Part!.Name));
        Assert.Equal(new UiRect(Vector2.Zero, new Vector2(40f, 40f)), sprite.Scan.Items[0].Rect);
        // The tag reaches above the vehicle, out of its rectangle.
        Assert.Equal(new UiRect(new Vector2(-9f, 32f), new Vector2(58f, 24f)), sprite.Scan.Items[1].Rect);
    }

    [Fact]
    public void Moving_a_sprite_changes_the_sprites_signature_and_not_the_screens_and_a_change_on_it_changes_both_of_its_own()
    {
        var before = Scan();
        // The sprite's own signature covers what it shows, while SpriteSignature also reacts to
        // where it stands. Moving the vehicle must therefore change the second and leave the first
        // alone.
        ulong screen = before.Signature, sprites = before.SpriteSignature, own = before.Sprites[0].Scan.Signature;

        _vehicle.AnchoredPosition += new Vector2(3f, 0f);
        var moved = Scan();
        Assert.Equal(screen, moved.Signature);
        Assert.NotEqual(sprites, moved.SpriteSignature);
        Assert.Equal(own, moved.Sprites[0].Scan.Signature);

        _tag.Text = "POL";
        var retagged = Scan();
        Assert.Equal(screen, retagged.Signature);
        Assert.NotEqual(own, retagged.Sprites[0].Scan.Signature);
    }

    [Fact]
    public void On_a_canvas_over_the_window_a_sprite_is_drawn_in_its_place_like_any_part()
    {
        _canvas.Mode = CanvasMode.ScreenSpace;
        var scan = Scan();
        Assert.Empty(scan.Sprites);
        Assert.Equal(["Map", "Vehicle", "Tag", "Legend"], scan.Items.Select(i => i.Part!.Name));
    }
}
