/*
 * Checks TextLayout's pure arithmetic with no font or window, because the tests pass in their own
 * Measure function. Place turns a text into lines with positions, breaking it as BreakLines does,
 * and TurnUp maps such a position into a box whose text runs upwards. OutlinePixels gives an
 * outline's radius, OutlineOffsets turns a radius into the shifts at which copies of a line are
 * drawn, and Ink must bound the line together with those copies.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Breaking a label into lines and placing them by its alignment, with a fixed-width measure. Pure.</summary>
public sealed class TextLayoutTests
{
    // Every character 10 pixels wide, so widths are easy to reckon.
    private static float Measure(string text) => text.Length * 10f;

    /// <summary>
    /// A line that fits exactly is kept: "Send the" measures 80 and stays whole at width 80.
    /// "ambulance" measures 90 and is not split even at width 40, so a line may be wider than
    /// asked. Newlines break with wrapping off too, "\r\n" counts as one break, a blank line is
    /// kept, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Send the ambulance", 1000f, true, new[] { "Send the ambulance" })]
    [InlineData("Send the ambulance", 100f, true, new[] { "Send the", "ambulance" })]
    [InlineData("Send the ambulance", 80f, true, new[] { "Send the", "ambulance" })]
    [InlineData("Send the ambulance", 40f, true, new[] { "Send", "the", "ambulance" })]
    [InlineData("Send the ambulance", 40f, false, new[] { "Send the ambulance" })]
    [InlineData("Fire\nPolice", 1000f, true, new[] { "Fire", "Police" })]
    [InlineData("Fire\r\n\nPolice", 1000f, false, new[] { "Fire", "", "Police" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Lines_break_at_newlines_and_between_words_that_do_not_fit(string text, float width, bool wrap, string[] expected) =>
        Assert.Equal(expected, TextLayout.BreakLines(text, width, wrap, Measure));

    /// <summary>
    /// The line leaves 200 - 60 = 140 pixels spare across and 80 - 20 = 60 down. Centring adds half
    /// of that to the corner, giving 170 and 80; right and bottom add all of it, giving 240 and
    /// 110.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100f, 50f)]
    [InlineData(TextAlignment.Top, 170f, 50f)]
    [InlineData(TextAlignment.TopRight, 240f, 50f)]
    [InlineData(TextAlignment.Left, 100f, 80f)]
    [InlineData(TextAlignment.Center, 170f, 80f)]
    [InlineData(TextAlignment.Right, 240f, 80f)]
    [InlineData(TextAlignment.BottomLeft, 100f, 110f)]
    [InlineData(TextAlignment.Bottom, 170f, 110f)]
    [InlineData(TextAlignment.BottomRight, 240f, 110f)]
    public void One_line_sits_where_its_alignment_says(TextAlignment alignment, float x, float y)
    {
        // A 200x80 rectangle at (100, 50) and a 60-pixel line of 20-pixel text.
        var line = Assert.Single(TextLayout.Place("Police", new Vector2(100f, 50f), new Vector2(200f, 80f), 20f, alignment, true, Measure));
        Assert.Equal("Police", line.Text);
        Assert.Equal(new Vector2(x, y), line.Position);
    }

    [Fact]
    public void Lines_stack_downwards_and_are_centred_as_a_block()
    {
        var lines = TextLayout.Place("Fire\nAmbulance", Vector2.Zero, new Vector2(200f, 100f), 20f, TextAlignment.Center, false, Measure);

        // The last line counts only its font size, so two lines take one advance plus 20 pixels.
        // Each line is centred by its own width: (200 - 40) / 2 = 80 for "Fire" and (200 - 90) / 2
        // = 55 for "Ambulance".
        float block = 20f + 20f * TextLayout.LineAdvance;
        Assert.Equal(["Fire", "Ambulance"], lines.Select(l => l.Text));
        Assert.Equal(new Vector2(80f, MathF.Round((100f - block) / 2f)), lines[0].Position);
        Assert.Equal(new Vector2(55f, MathF.Round((100f - block) / 2f + 20f * TextLayout.LineAdvance)), lines[1].Position);
    }

    [Fact]
    public void Text_running_up_a_tall_box_starts_at_its_bottom_and_is_centred_along_it()
    {
        // A 20x200 box at (100, 50): laid out turned, the 60-pixel line of 20-pixel text is centred along the 200.
        var box = (TopLeft: new Vector2(100f, 50f), Size: new Vector2(20f, 200f));
        // Width and height are swapped for the layout, which puts the line at (70, 0) in a 200x20
        // space. TurnUp then measures the 70 upwards from the box's bottom edge: 50 + 200 - 70 =
        // 180.
        var line = Assert.Single(TextLayout.Place("Police", Vector2.Zero, new Vector2(box.Size.Y, box.Size.X), 20f, TextAlignment.Center, false, Measure));

        // The line begins 30 pixels below the box's middle and runs up to 30 above it; its letters' tops face left.
        Assert.Equal(new Vector2(100f, 180f), TextLayout.TurnUp(line.Position, box.TopLeft, box.Size));
        // Given a size as well, TurnUp returns the turned rectangle's top-left corner: the
        // 60-pixel length runs up from 180 to 120, and width and height change places.
        var (min, size) = TextLayout.TurnUp(line.Position, new Vector2(60f, 20f), box.TopLeft, box.Size);
        Assert.Equal(new Vector2(100f, 120f), min);
        Assert.Equal(new Vector2(20f, 60f), size);
    }

    [Fact]
    public void Positions_are_whole_pixels()
    {
        // Unrounded, this line would start at 0.3 + (101 - 30) / 2 = 35.8 across and 0.6 + (33 -
        // 16) / 2 = 9.1 down, so both coordinates depend on the rounding.
        var placed = TextLayout.Place("abc", new Vector2(0.3f, 0.6f), new Vector2(101f, 33f), 16f, TextAlignment.Center, true, Measure);
        var line = Assert.Single(placed);
        Assert.Equal(MathF.Round(line.Position.X), line.Position.X);
        Assert.Equal(MathF.Round(line.Position.Y), line.Position.Y);
    }

    /// <summary>
    /// The width is multiplied by the scale, so 4 at scale 0.5 gives 2. Half alpha leaves it
    /// unchanged, while zero alpha, a negative width or a NaN gives no outline. Small text limits
    /// it: 20 at font size 24 comes out as 6, a quarter of the size. Large text is still held to
    /// MaxOutline.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 1f, 34f, 4f)]
    [InlineData(4f, 1f, 0.5f, 17f, 2f)]
    [InlineData(4f, 0.5f, 1f, 34f, 4f)]
    [InlineData(0f, 1f, 1f, 34f, 0f)]
    [InlineData(4f, 0f, 1f, 34f, 0f)]
    [InlineData(-3f, 1f, 1f, 34f, 0f)]
    [InlineData(float.NaN, 1f, 1f, 34f, 0f)]
    [InlineData(4f, 1f, 1f, float.NaN, 0f)]
    [InlineData(20f, 1f, 1f, 24f, 6f)]
    [InlineData(1000f, 1f, 1f, 400f, TextLayout.MaxOutline)]
    public void An_outline_scales_with_the_canvas_and_never_buries_the_letters(float width, float alpha, float scale, float fontSize, float pixels) =>
        Assert.Equal(pixels, TextLayout.OutlinePixels(width, alpha, scale, fontSize), 4);

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.7f)]
    [InlineData(3f)]
    [InlineData(TextLayout.MaxOutline)]
    public void Outline_copies_ring_the_line_without_gaps_and_stay_inside_the_area_it_may_paint(float radius)
    {
        var offsets = TextLayout.OutlineOffsets(radius);
        // The farthest copy lies exactly at the radius, so the outline is neither thinner nor
        // wider than asked.
        Assert.Equal(radius, offsets.Max(o => o.Length()), 4);
        // Round the outer ring, no two neighbours more than a pixel and a bit apart: no letter's edge shows through.
        var ring = offsets.Where(o => MathF.Abs(o.Length() - radius) < 1e-3f).OrderBy(o => MathF.Atan2(o.Y, o.X)).ToList();
        // Sorting by angle makes list neighbours ring neighbours, and the modulo below also
        // compares the last copy with the first, closing the circle.
        Assert.True(ring.Count >= 8);
        for (int i = 0; i < ring.Count; i++)
            Assert.True(Vector2.Distance(ring[i], ring[(i + 1) % ring.Count]) <= 1.1f, $"gap after {ring[i]}");

        // Redrawing a label only inside its reach must take its outline along.
        var line = new TextLine("Police", new Vector2(100f, 50f));
        var (min, size) = TextLayout.Ink(line, Measure(line.Text), 20f, radius);
        foreach (var offset in offsets)
        {
            // A copy is the line's own 60x20 rectangle moved by its offset, and all four edges
            // must stay within the ink area; otherwise a partial redraw would cut off some of the
            // outline.
            var copyMin = line.Position + offset;
            var copyMax = copyMin + new Vector2(Measure(line.Text), 20f);
            Assert.True(copyMin.X >= min.X && copyMin.Y >= min.Y && copyMax.X <= min.X + size.X && copyMax.Y <= min.Y + size.Y,
                $"the copy at {offset} leaves the ink area {min}+{size}");
        }
    }

    /// <summary>
    /// A radius that is not above zero gives an empty list, without even a copy at offset zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void No_outline_draws_no_copies(float radius) => Assert.Empty(TextLayout.OutlineOffsets(radius));
}
