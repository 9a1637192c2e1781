/*
 * These tests run BakedLabels with plain ints in place of textures, so no window or graphics
 * device is needed. The constructor hands the cache a bake function that logs the key and returns
 * a running number, and an unload function that logs the number given up. Drawn plays one frame
 * for one label, and the tests then read the two logs to see what was baked and released. The last
 * tests cover a bake that yields nothing and the rule for which looks count as outlined.
 */
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Platform.Ui;
using Raylib_cs;
using Xunit;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>An outlined label is baked once and drawn from its texture while it looks the same and lies the same
/// within a pixel; a change to what it shows bakes it anew, and the texture no longer drawn is unloaded.</summary>
public sealed class BakedLabelsTests
{
    /// <summary>
    /// The look that the cases vary one property at a time. It has to be declared above the case
    /// tables, because static fields are initialised in the order they are written and the tables
    /// copy it.
    /// </summary>
    private static readonly LabelLook Banner = new("Walk to your desk", 20f, 0f, Color.White, TextAlignment.Center, true, false, 3f,
        Color.Black);

    /// <summary>
    /// The left edge has a fraction on purpose: moving by 3 gives 303.25, with the same fraction of
    /// a pixel, while moving by 0.5 gives 300.75 and so a different picture.
    /// </summary>
    private static readonly Rectangle Box = new(300.25f, 56.5f, 480f, 40f);

    private readonly List<OutlinedKey> _baked = new();
    private readonly List<int> _unloaded = new();
    private readonly BakedLabels<int> _labels;

    public BakedLabelsTests() =>
        _labels = new BakedLabels<int>(key =>
        {
            // The handle is the number of bakes so far, so the first texture is 1 and the second
            // is 2; the unload test relies on these numbers.
            _baked.Add(key);
            return _baked.Count;
        }, static _ => 64, _unloaded.Add);

    /// <summary>
    /// One whole frame in the order the cache expects: prepare the key, then end the frame.
    /// EndFrame is what lets labels not prepared in that frame grow idle, so leaving it out would
    /// keep old textures for good.
    /// </summary>
    private OutlinedKey Drawn(LabelLook look, Rectangle box, float scale = 1f)
    {
        var key = OutlinedKey.Of(look, box, scale);
        _labels.Prepare(key);
        _labels.EndFrame();
        return key;
    }

    /// <summary>
    /// Each entry differs from Banner, Box and scale 1 in one respect, and its last value says
    /// whether that must cause a second bake.
    /// </summary>
    private static readonly Dictionary<string, (LabelLook Look, Rectangle Box, float Scale, bool BakedAgain)> ChangeCases = new()
    {
        ["nothing"] = (Banner, Box, 1f, false),
        ["the box moved by whole pixels"] = (Banner, Box with { X = Box.X + 3f, Y = Box.Y - 40f }, 1f, false),
        ["the text"] = (Banner with { Text = "Sit down" }, Box, 1f, true),
        ["the letters' colour"] = (Banner with { Colour = new Color(1f, 0.9f, 0.2f) }, Box, 1f, true),
        ["the outline's width"] = (Banner with { OutlineWidth = 2f }, Box, 1f, true),
        ["the outline's colour"] = (Banner with { OutlineColour = new Color(0.2f, 0f, 0f) }, Box, 1f, true),
        ["the font size"] = (Banner with { FontSize = 18f }, Box, 1f, true),
        ["the box moved by half a pixel"] = (Banner, Box with { X = Box.X + 0.5f }, 1f, true),
        ["the box's width"] = (Banner, Box with { Width = 300f }, 1f, true),
        ["the canvas's scale"] = (Banner, Box, 1.5f, true),
    };

    public static TheoryData<string> Changes => new(ChangeCases.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_is_baked_again_only_when_what_it_shows_changes(string change)
    {
        var (look, box, scale, bakedAgain) = ChangeCases[change];
        // Five equal frames must cost one bake. The changed label is then drawn twice, so a cache
        // that failed to keep the new texture would reach 3 bakes and not 2.
        for (int frame = 0; frame < 5; frame++) Drawn(Banner, Box);
        Drawn(look, box, scale);
        Drawn(look, box, scale);

        Assert.True(_baked.Count == (bakedAgain ? 2 : 1), $"{change}: baked {_baked.Count} times");
        if (bakedAgain) Assert.Equal(look.Text, _baked[^1].Look.Text);
    }

    [Fact]
    public void The_texture_of_the_text_before_is_unloaded_once_undrawn_for_its_idle_frames()
    {
        var before = Drawn(Banner, Box);
        var after = Banner with { Text = "Sit down" };
        // The old label was last drawn one frame before this loop, which runs IdleFrames - 1
        // frames. Nothing may be unloaded yet; the single draw after it completes the idle count.
        for (int frame = 1; frame < PictureCache.IdleFrames; frame++) Drawn(after, Box);
        Assert.Empty(_unloaded);
        Drawn(after, Box);

        Assert.Equal([1], _unloaded);
        Assert.Null(_labels.Find(before));
        Assert.Equal(2, _labels.Find(OutlinedKey.Of(after, Box, 1f)));
        Assert.Equal(1, _labels.Count);
        // Disposing releases what is still held, here only texture 2. Texture 1 must not be
        // released a second time.
        _labels.Dispose();
        Assert.Equal([1, 2], _unloaded);
    }

    [Fact]
    public void A_label_too_big_to_bake_is_not_kept_and_is_tried_again()
    {
        // This cache's bake function returns null, as for a label that cannot be baked. Prepare
        // must pass the null on and must not store an entry for it.
        var labels = new BakedLabels<int>(_ => null, static _ => 64, _unloaded.Add);
        var key = OutlinedKey.Of(Banner, Box, 1f);

        Assert.Null(labels.Prepare(key));
        Assert.Null(labels.Find(key));
        Assert.Equal(0, labels.Count);
    }

    /// <summary>
    /// An outline counts only if it has width and is not fully transparent, and the label has text
    /// with letters that can be seen. Each false case breaks just one of these conditions.
    /// </summary>
    private static readonly Dictionary<string, (LabelLook Look, bool Outlined)> OutlineCases = new()
    {
        ["an outline"] = (Banner, true),
        ["no outline"] = (Banner with { OutlineWidth = 0f }, false),
        ["a see-through outline"] = (Banner with { OutlineColour = new Color(0f, 0f, 0f, 0f) }, false),
        ["see-through letters"] = (Banner with { Colour = new Color(1f, 1f, 1f, 0f) }, false),
        ["no text"] = (Banner with { Text = "" }, false),
    };

    public static TheoryData<string> Outlines => new(OutlineCases.Keys);

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Only_a_label_drawn_with_an_outline_is_baked(string what) =>
        Assert.True(OutlinedKey.Outlined(OutlineCases[what].Look) == OutlineCases[what].Outlined, what);
}
