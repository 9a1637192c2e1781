/*
 * Tests CanvasDamage.TryAreas, which compares the items of the last drawing with those of now and
 * fills a list of rectangles to draw again. Drawn and Now build matching lists; a test alters one
 * item of Now, or passes stamps, and reads _areas. A true result with no areas means nothing needs
 * drawing, while false means that areas will not do and the whole screen is needed. An item's
 * State number tells whether it changed, so a test that moves an item changes State along with
 * Rect.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Which parts of a desk screen are drawn again: where a changed item was and is now, changes far apart as
/// separate areas, nothing when nothing changed, and the whole screen when the items themselves, their order or a clip
/// changed. Pure.</summary>
public sealed class CanvasDamageTests
{
    private static readonly UiRect Background = new(Vector2.Zero, new Vector2(1024f, 640f));
    private static readonly UiRect Icon = new(new Vector2(100f, 100f), new Vector2(40f, 40f));
    private static readonly UiRect Moved = new(new Vector2(110f, 100f), new Vector2(40f, 40f));

    private readonly Image _background = new(), _icon = new();
    private readonly Label _caption = new();
    /// <summary>
    /// Filled by TryAreas, as is _areas; the tests read both after the call.
    /// </summary>
    private readonly List<StampCircle> _changedStamps = new();
    private readonly List<UiRect> _areas = new();
    /// <summary>
    /// Stands for a last drawing without stamps, so the stamps a test passes count as changed. Keys
    /// are compared by reference, which keeps two separate stamps apart.
    /// </summary>
    private readonly Dictionary<MaskStamp, StampCircle> _noStamps = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The caption's rectangle is where its text reached, x 90 to 170, which is wider than the
    /// label's own rectangle in Now, x 100 to 140. Since the states agree, this difference alone
    /// must not count as a change.
    /// </summary>
    private List<DrawnItem> Drawn() =>
    [
        new(CanvasItemKind.Image, _background, 1, Background),
        new(CanvasItemKind.BeginClip, null, 2, Background),
        new(CanvasItemKind.Image, _icon, 3, Icon),
        new(CanvasItemKind.Label, _caption, 4, new UiRect(new Vector2(90f, 140f), new Vector2(80f, 20f))),
        new(CanvasItemKind.EndClip, null, 5, Background),
    ];

    private List<CanvasItem> Now() =>
    [
        new(CanvasItemKind.Image, _background, Background, 1),
        new(CanvasItemKind.BeginClip, null, Background, 2),
        new(CanvasItemKind.Image, _icon, Icon, 3),
        new(CanvasItemKind.Label, _caption, new UiRect(new Vector2(100f, 140f), new Vector2(40f, 20f)), 4),
        new(CanvasItemKind.EndClip, null, Background, 5),
    ];

    /// <summary>
    /// The reach function says how far an item's drawing extends; by default that is its own
    /// rectangle. No stamps are passed here.
    /// </summary>
    private bool TryAreas(List<CanvasItem> now, Func<CanvasItem, UiRect>? reach = null) =>
        CanvasDamage.TryAreas(Drawn(), now, reach ?? (item => item.Rect), _noStamps, [], _changedStamps, _areas);

    [Fact]
    public void Nothing_changed_draws_nothing()
    {
        Assert.True(TryAreas(Now()));
        Assert.Empty(_areas);
    }

    [Fact]
    public void A_moved_icon_draws_where_it_was_and_where_it_is()
    {
        var now = Now();
        now[2] = now[2] with { Rect = Moved, State = 30 };
        Assert.True(TryAreas(now));
        // The old place spans x 100 to 150 when joined with the new one: 100 to 140 before and 110
        // to 150 now, giving one area 50 wide.
        Assert.Equal([new UiRect(new Vector2(100f, 100f), new Vector2(50f, 40f))], _areas);
    }

    [Fact]
    public void A_changed_label_covers_where_its_old_and_new_text_reach()
    {
        var now = Now();
        now[3] = now[3] with { State = 40 };
        var wider = new UiRect(new Vector2(60f, 138f), new Vector2(140f, 24f));
        Assert.True(TryAreas(now, item => item.Kind == CanvasItemKind.Label ? wider : item.Rect));
        // The new reach spans x 60 to 200 and y 138 to 162. The old one, x 90 to 170 and y 140 to
        // 160, lies inside it, so their union is the new reach itself.
        Assert.Equal([wider], _areas);
    }

    public static TheoryData<string> StructuralChanges => new() { "an item added", "items reordered", "a clip changed" };

    [Theory]
    [MemberData(nameof(StructuralChanges))]
    public void A_change_of_structure_needs_the_whole_screen(string change)
    {
        var now = Now();
        switch (change)
        {
            case "an item added": now.Insert(3, new CanvasItem(CanvasItemKind.Image, new Image(), Icon, 9)); break;
            // Both items keep their states and rectangles, so only the comparison position by
            // position can notice the swap, which matters where items overlap.
            case "items reordered": (now[2], now[3]) = (now[3], now[2]); break;
            case "a clip changed": now[1] = now[1] with { Rect = Icon, State = 20 }; break;
        }
        Assert.False(TryAreas(now));
    }

    [Fact]
    public void A_part_replaced_by_one_that_looks_the_same_needs_nothing_and_one_that_looks_otherwise_its_area()
    {
        var now = Now();
        // Another Image object with the same state number would draw the same picture, so a new
        // identity alone is no reason to draw.
        now[2] = now[2] with { Part = new Image() };
        Assert.True(TryAreas(now));
        Assert.Empty(_areas);

        now[2] = now[2] with { Rect = Moved, State = 30 };
        Assert.True(TryAreas(now));
        Assert.Single(_areas);
    }

    [Fact]
    public void Changes_far_apart_stay_separate_areas_and_near_ones_merge()
    {
        var now = Now();
        now[2] = now[2] with { Rect = Moved, State = 30 };
        var far = new StampCircle(new MaskStamp(), new Vector2(800f, 500f), new Vector2(10f));
        // This circle's box starts at x 152, only 2 units from the icon's area ending at 150, so
        // the two merge. The far stamp's box, x 790 to 810, stays apart.
        var near = new StampCircle(new MaskStamp(), new Vector2(160f, 120f), new Vector2(8f));
        Assert.True(CanvasDamage.TryAreas(Drawn(), now, item => item.Rect, _noStamps, [far, near], _changedStamps, _areas));
        Assert.Equal([far, near], _changedStamps);
        Assert.Equal(2, _areas.Count);
        // The two points are the lower corner of the icon's old place and the upper corner of the
        // near stamp's box, so one area must span both.
        Assert.Contains(_areas, a => a.Contains(new Vector2(100f, 100f)) && a.Contains(new Vector2(168f, 128f)));
        Assert.Contains(_areas, a => a.Contains(new Vector2(800f, 500f)) && !a.Contains(new Vector2(400f, 300f)));
    }

    [Fact]
    public void Many_scattered_changes_become_one_area()
    {
        // One stamp more than MaxAreas, with gaps of 110 units between their boxes. They are too
        // far apart to merge as neighbours, so it is the limit that joins them.
        var stamps = Enumerable.Range(0, CanvasDamage.MaxAreas + 1)
            .Select(i => new StampCircle(new MaskStamp(), new Vector2(50f + i * 120f, 600f), new Vector2(5f))).ToList();
        Assert.True(CanvasDamage.TryAreas(Drawn(), Now(), item => item.Rect, _noStamps, stamps, _changedStamps, _areas));
        var area = Assert.Single(_areas);
        Assert.True(stamps.All(s => area.Contains(s.Centre)));
    }
}
