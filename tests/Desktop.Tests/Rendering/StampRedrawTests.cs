/*
 * Feeds StampRedraw.TryArea the stamps already on the screen and the stamps now wanted, then
 * checks its three results: the bool, the area and the list of changed circles. The constructor
 * lays down two stamps as the drawn state, and xUnit builds a new instance per test, so no test
 * sees another's stamps or changes.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>What a desk screen draws again when only its stamps changed: the area under new and moved stamps, nothing
/// when none changed, and the whole screen when one has gone. Pure.</summary>
public sealed class StampRedrawTests
{
    private readonly MaskStamp _first = new(), _second = new(), _third = new();
    /// <summary>
    /// Keys are matched by identity, so a moved stamp is recognised by its object and not by its
    /// position.
    /// </summary>
    private readonly Dictionary<MaskStamp, StampCircle> _drawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<StampCircle> _changed = new();

    public StampRedrawTests()
    {
        _drawn[_first] = new StampCircle(_first, new Vector2(100f, 100f), new Vector2(10f));
        _drawn[_second] = new StampCircle(_second, new Vector2(300f, 120f), new Vector2(10f));
    }

    [Fact]
    public void Nothing_changed_draws_nothing()
    {
        Assert.True(StampRedraw.TryArea(_drawn, _drawn.Values.ToList(), _changed, out var area));
        Assert.Null(area);
        Assert.Empty(_changed);
    }

    [Fact]
    public void New_stamps_draw_only_the_area_they_cover()
    {
        // Centre (200, 50) with half-size (8, 6) spans 192 to 208 by 44 to 56; the padding then
        // widens each side.
        var laid = new[] { new StampCircle(_third, new Vector2(200f, 50f), new Vector2(8f, 6f)) };
        Assert.True(StampRedraw.TryArea(_drawn, _drawn.Values.Concat(laid).ToList(), _changed, out var area));
        Assert.Equal(laid, _changed);
        float pad = StampRedraw.Padding;
        Assert.Equal(new UiRect(new Vector2(192f - pad, 44f - pad), new Vector2(16f + 2f * pad, 12f + 2f * pad)), area);
    }

    [Fact]
    public void A_moved_stamp_draws_where_it_is_now()
    {
        var moved = new StampCircle(_second, new Vector2(320f, 120f), new Vector2(10f));
        Assert.True(StampRedraw.TryArea(_drawn, [_drawn[_first], moved], _changed, out var area));
        Assert.Equal([moved], _changed);
        // The moved circle now spans x 310 to 330. Its old left edge at 290 must stay outside, so
        // the old place is not part of the area.
        Assert.True(area!.Value.Contains(new Vector2(330f, 130f)) && !area.Value.Contains(new Vector2(290f, 120f)));
    }

    [Fact]
    public void A_stamp_gone_needs_the_whole_screen()
    {
        // One stamp goes as another arrives, so the count stays at two and comparing counts alone
        // would miss the loss.
        var laid = new StampCircle(_third, new Vector2(200f, 50f), new Vector2(8f));
        Assert.False(StampRedraw.TryArea(_drawn, [_drawn[_first], laid], _changed, out _));
    }
}
