/*
 * Pages through the first-launch rules by button and by drag, and checks that the scroll position,
 * the pager's CurrentPage, the lit dot and the counter agree; the counter starts at 1, the others
 * at 0. The static helpers read ReferenceManager.instance, so they work only after FirstLaunch has
 * built a game. The drag test crosses two speeds, four lengths, two directions and two starting
 * pages, 32 cases, and takes its expected page from Lengths. The last test leaves through Continue
 * and checks the stored flag and the tutorial's first step.
 */
using System.Numerics;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Guidance;

public class RulesTests
{
    private static HeadlessHost FirstLaunch() => Play.GameplayHost.FirstLaunch().Host;

    private static Rules Rules => ReferenceManager.instance!._Rules!;

    /// <summary>
    /// Gives -1 when no dot is lit and the first one when several are, which is why the drag test
    /// also counts the lit dots.
    /// </summary>
    private static int ActiveDot => Rules.RuleDots.FindIndex(d => d.ActiveSelf);

    [Fact]
    public void A_first_launch_opens_the_rules_and_the_buttons_page_through_them()
    {
        using var host = FirstLaunch();
        Assert.True(Rules.InstructionPanel!.ActiveSelf);
        int pages = Rules.RuleDots.Count;
        Assert.True(pages >= 3);
        // Starts at 1 because the first page already shows: with 3 pages, two clicks end at
        // counter 3 and dot 2.
        for (int i = 1; i < pages; i++) host.Click((RectTransform)Rules.Next!.Transform);
        Assert.Equal(pages, Rules.counter);
        Assert.Equal(pages - 1, ActiveDot);
        Assert.False(Rules.Next!.Interactable);
        host.Click((RectTransform)Rules.Prev!.Transform);
        Assert.True(Rules.Next.Interactable);
        Assert.Equal(pages - 2, ActiveDot);
        var pager = Rules.InstructionPanel.GetComponentInChildren<RulesPager>()!;
        // The dots and counter are right straight after a click, but the pages may still be
        // scrolling, so the pager gets up to 60 frames.
        host.Until("the pages snap", () => pager.CurrentPage == pages - 2, 60);
    }

    // Frames the pointer takes to travel: a second, or a flick well inside the fast-swipe time limit.
    private static readonly Dictionary<string, int> Speeds = new() { ["slow"] = 60, ["fast"] = 4 };

    // Pixels travelled (a page is 1000 wide), and how many pages the drag turns when slow and when fast: a slow drag
    // settles on the nearest page; a fast one of more than 100 px and less than a page turns one page.
    private static readonly Dictionary<string, (float Pixels, int Slow, int Fast)> Lengths = new()
    {
        ["short"] = (60f, 0, 0),
        ["flick"] = (160f, 0, 1),
        ["half"] = (560f, 1, 1),
        ["long"] = (1400f, 1, 1),
    };

    public static TheoryData<string, string, string, string> Drags
    {
        get
        {
            var drags = new TheoryData<string, string, string, string>();
            foreach (string speed in Speeds.Keys)
                foreach (string length in Lengths.Keys)
                    foreach (string direction in new[] { "left", "right" })
                        foreach (string from in new[] { "first", "last" })
                            drags.Add(speed, length, direction, from);
            return drags;
        }
    }

    /// <summary>The page centred in the pages' view, once the pages have settled on one.</summary>
    private static int PageShown(RulesPager pager)
    {
        var view = ((RectTransform)pager.Transform).CanvasRect.Center.X;
        var content = pager.GetComponent<ScrollView>()!.Content!;
        // Distance of each page's centre from the view's centre: the smallest marks the page
        // shown, and a smallest of 1 unit or more means the scroll stopped between pages.
        var offsets = Enumerable.Range(0, content.ChildCount).Select(i => MathF.Abs(((RectTransform)content.GetChild(i)).CanvasRect.Center.X - view)).ToList();
        int shown = offsets.IndexOf(offsets.Min());
        Assert.True(offsets[shown] < 1f, $"the pages rest {offsets[shown]} units off a whole page");
        return shown;
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void After_any_drag_the_dots_the_counter_and_the_buttons_follow_the_page_shown(string speed, string length, string direction, string from)
    {
        using var host = FirstLaunch();
        var pager = Rules.InstructionPanel!.GetComponentInChildren<RulesPager>()!;
        int pages = Rules.RuleDots.Count;
        int start = from == "first" ? 0 : pages - 1;
        for (int i = 0; i < start; i++) host.Click((RectTransform)Rules.Next!.Transform);
        // Lets the clicked pages settle, so that the drag starts from rest on a known page.
        host.Step(90);
        Assert.Equal(start, PageShown(pager));

        // Pressed inside the pages' view near the edge it moves away from; dragging left brings the next page in.
        var (pixels, slowTurn, fastTurn) = Lengths[length];
        // The sign is the change in page index: a left drag gives +1, so it presses 480 px right
        // of the centre, inside the 500 px half page, and moves left.
        int sign = direction == "left" ? 1 : -1;
        var centre = host.PixelOf((RectTransform)pager.Transform);
        var press = centre + new Vector2(sign * 480f, 0f);
        host.Drag(press, press - new Vector2(sign * pixels, 0f), Speeds[speed]);
        host.Step(90);

        int shown = PageShown(pager);
        string drag = $"{speed} {length} drag {direction} from the {from} page, showing page {shown + 1}";
        // The clamp covers drags past either end: with 3 pages, a fast flick left from the last
        // gives Clamp(2 + 1, 0, 2) = 2, and one to the right gives 1.
        Assert.True(Math.Clamp(start + sign * (speed == "slow" ? slowTurn : fastTurn), 0, pages - 1) == shown, drag);
        Assert.True(shown == pager.CurrentPage, $"{drag}: the pager is at page {pager.CurrentPage + 1}");
        Assert.True(shown + 1 == Rules.counter, $"{drag}: the counter reads {Rules.counter}");
        Assert.True(ActiveDot == shown && Rules.RuleDots.Count(d => d.ActiveSelf) == 1, $"{drag}: the dot of page {ActiveDot + 1} is lit");
        // The comparison binds tighter than ==, so this reads as Interactable == (shown < pages -
        // 1).
        Assert.True(Rules.Next!.Interactable == shown < pages - 1, $"{drag}: Next takes input: {Rules.Next.Interactable}");
        Assert.True(Rules.Prev!.Interactable == shown > 0, $"{drag}: Previous takes input: {Rules.Prev.Interactable}");
    }

    [Fact]
    public void Continue_stores_the_rules_as_read_and_starts_the_tutorial()
    {
        using var host = FirstLaunch();
        host.Click((RectTransform)Rules.InstructionPanel!.Transform.Find("Rules Card/Continue")!);
        Assert.False(Rules.InstructionPanel.ActiveSelf);
        Assert.Equal(1, host.Store.GetInt(StaticVariables.RulesDone));
        Assert.True(ReferenceManager.instance!._UI_Handler!.Tutorial!.ActiveSelf);
        // The tutorial object is active at once, but its index and banner are read only after it
        // has had a frame to run.
        host.Step();
        var tutorial = ReferenceManager.instance._Tutorial!;
        Assert.Equal(1, tutorial.TutorialIndex);
        Assert.Equal(Objectives.Look, ReferenceManager.instance._UI_Handler.ObjectivePanel!.FiveSec_Text!.Text);
        Assert.All(ReferenceManager.instance._Level_Manager!.Level_Movers, v => Assert.False(v.SceneObject.ActiveSelf));
    }
}
