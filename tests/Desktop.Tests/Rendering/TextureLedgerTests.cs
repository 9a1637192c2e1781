/*
 * Drives the ledger with string keys and made-up sizes, so no real texture is needed. Add and Use
 * set how recent a key is; EndFrame returns keys left idle, OverBudget those past the byte budget,
 * and the totals show that returned keys no longer count. A separate theory checks a render
 * target's byte size.
 */
using DispatchDesk.Desktop.Rendering;
using Raylib_cs;
using Xunit;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>What the kept textures are counted as holding, and which go: those unused for a while, and the least
/// recently used past the budget.</summary>
public sealed class TextureLedgerTests
{
    [Fact]
    public void A_texture_left_unused_goes_after_its_idle_frames_and_one_used_each_frame_stays()
    {
        var ledger = new TextureLedger<string>(budgetBytes: 1000, idleFrames: 3);
        ledger.Add("last level's map", 100);
        ledger.Add("this level's map", 100);
        // Three frame ends without a use are tolerated; the fourth, after the loop, gives the key
        // up.
        for (int frame = 0; frame < 3; frame++)
        {
            ledger.Use("this level's map");
            Assert.Empty(ledger.EndFrame());
        }
        ledger.Use("this level's map");
        Assert.Equal(["last level's map"], ledger.EndFrame());
        Assert.Equal(100, ledger.Bytes);
        Assert.Equal(1, ledger.Count);
    }

    [Fact]
    public void Past_the_budget_the_least_recently_used_go_and_never_the_one_just_made()
    {
        var ledger = new TextureLedger<string>(budgetBytes: 250, idleFrames: 1000);
        ledger.Add("a", 100);
        ledger.Add("b", 100);
        // Makes b the least recently used, though a was added first.
        ledger.Use("a");
        Assert.Empty(ledger.OverBudget(keep: "b"));
        ledger.Add("c", 100);
        // 300 bytes against 250: dropping b leaves 200, so a stays.
        Assert.Equal(["b"], ledger.OverBudget(keep: "c"));
        ledger.Add("huge", 1000);
        // The 1000 bytes left still exceed the budget, but the kept key is exempt.
        Assert.Equal(["a", "c"], ledger.OverBudget(keep: "huge"));
        Assert.Equal(1000, ledger.Bytes);
    }

    public static TheoryData<string, uint, long> Targets => new()
    {
        { "colour only", 0u, 100L * 50 * 4 },
        { "with a depth buffer, as raylib makes one", 7u, 100L * 50 * 4 * 2 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_target_counts_its_colour_and_its_depth_where_it_has_one(string what, uint depthId, long bytes)
    {
        // Depth has dimensions in both cases, so only its id decides between 20,000 and 40,000
        // bytes.
        var target = new RenderTexture2D
        {
            Id = 1,
            Texture = new Texture2D { Id = 2, Width = 100, Height = 50 },
            Depth = new Texture2D { Id = depthId, Width = 100, Height = 50 },
        };
        Assert.True(ColourTarget.Bytes(target) == bytes, what);
    }
}
