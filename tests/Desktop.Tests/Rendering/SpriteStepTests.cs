using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>A sprite is shown at its new place once it has moved a window pixel, not for every fraction of one.</summary>
public sealed class SpriteStepTests
{
    public static TheoryData<string, float, float, float, float, bool> Steps => new()
    {
        // what, moved x, moved y, size change, canvas units a pixel spans, shown where it now is
        { "a roaming icon's step of 0.74 units, a pixel spanning 2", 0.74f, 0f, 0f, 2f, false },
        { "two such steps, still under a pixel", 0.74f * 2f, 0f, 0f, 2f, false },
        { "three, past a pixel", 0.74f * 3f, 0f, 0f, 2f, true },
        { "a whole pixel down", 0f, -2f, 0f, 2f, true },
        { "a step where a pixel spans less than it", 0.74f, 0f, 0f, 0.5f, true },
        { "not moved, but grown", 0f, 0f, 1f, 2f, true },
        { "every step, when the screen cannot say its pixels", 0.01f, 0f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_sprite_is_moved_in_steps_of_a_window_pixel(string what, float dx, float dy, float grow, float unitsPerPixel, bool moved)
    {
        var shown = new UiRect(new Vector2(100f, 40f), new Vector2(24f, 24f));
        var now = new UiRect(shown.Min + new Vector2(dx, dy), shown.Size + new Vector2(grow, grow));
        Assert.True(SpriteStep.Moved(shown, now, unitsPerPixel) == moved, what);
    }
}
