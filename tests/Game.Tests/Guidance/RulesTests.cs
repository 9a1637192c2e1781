using System.Numerics;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Guidance;

public class RulesTests
{
    private static HeadlessHost FirstLaunch() => Play.GameplayHost.FirstLaunch().Host;

    private static Rules Rules => ReferenceManager.instance!._Rules!;

    private static int ActiveDot => Rules.RuleDots.FindIndex(d => d.ActiveSelf);

    [Fact]
    public void A_first_launch_opens_the_rules_and_the_buttons_page_through_them()
    {
        using var host = FirstLaunch();
        Assert.True(Rules.InstructionPanel!.ActiveSelf);
        int pages = Rules.RuleDots.Count;
        Assert.True(pages >= 3);
        for (int i = 1; i < pages; i++) host.Click((RectTransform)Rules.Next!.Transform);
        Assert.Equal(pages, Rules.counter);
        Assert.Equal(pages - 1, ActiveDot);
        Assert.False(Rules.Next!.Interactable);
        host.Click((RectTransform)Rules.Prev!.Transform);
        Assert.True(Rules.Next.Interactable);
        Assert.Equal(pages - 2, ActiveDot);
        var pager = Rules.InstructionPanel.GetComponentInChildren<RulesPager>()!;
        host.Until("the pages snap", () => pager.CurrentPage == pages - 2, 60);
    }

    [Theory]
    [InlineData(160f, 4, true)]    // a quick flick of 160 px: a fast swipe, one page on
    [InlineData(1300f, 6, false)]  // dragged a page width or more: not fast, snaps to the nearest page
    public void A_fast_swipe_turns_a_page_and_a_long_drag_snaps(float distance, int frames, bool turnsWithDots)
    {
        using var host = FirstLaunch();
        var view = Rules.InstructionPanel!.GetComponentInChildren<RulesPager>()!;
        var centre = host.PixelOf((RectTransform)view.Transform);
        // Pressed inside the pages' view near its right edge, dragged left by the distance.
        var start = centre + new Vector2(480f, 0f);
        host.Drag(start, start - new Vector2(distance, 0f), frames);
        var content = view.GetComponent<ScrollView>()!.Content!;
        float dragged = content.AnchoredPosition.X;
        host.Step(60);
        Assert.Equal(turnsWithDots ? 1 : 0, ActiveDot);
        Assert.True(view.CurrentPage >= 1, $"page {view.CurrentPage}, content at {dragged} after the drag, {content.AnchoredPosition.X} now");
    }

    [Fact]
    public void Continue_stores_the_rules_as_read_and_starts_the_tutorial()
    {
        using var host = FirstLaunch();
        host.Click((RectTransform)Rules.InstructionPanel!.Transform.Find("Rules Card/Continue")!);
        Assert.False(Rules.InstructionPanel.ActiveSelf);
        Assert.Equal(1, host.Store.GetInt("RulesDone"));
        Assert.True(ReferenceManager.instance!._UI_Handler!.Tutorial!.ActiveSelf);
        host.Step();
        var tutorial = ReferenceManager.instance._Tutorial!;
        Assert.Equal(1, tutorial.TutorialIndex);
        Assert.Equal("Move your finger to look around!", ReferenceManager.instance._UI_Handler.ObjectivePanel!.FiveSec_Text!.Text);
        Assert.All(ReferenceManager.instance._Level_Manager!.Level_Movers, v => Assert.False(v.SceneObject.ActiveSelf));
    }
}
