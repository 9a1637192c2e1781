/*
 * Drives the focus navigator through simulated keys, pad buttons and mouse in a small test world
 * holding a menu and a dialog over it. World builds that scene with the dialog hidden, and Tap and
 * Push feed input and step the world so the navigator can react. Tests then read the navigator's
 * state, or the shared Journal, where clicks and slider events leave lines in the order they
 * happen. Changes made directly to the scene, such as showing the dialog, need a step before the
 * navigator is checked.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using Xunit;
using static DispatchDesk.Platform.Tests.Ui.UiWorld;

namespace DispatchDesk.Platform.Tests.Ui;

/// <summary>The keys and a pad move a focus over the front card's controls in reading order and press them as a click
/// would; a card over another takes the keys, and closing it gives the focus back where it was.</summary>
public class FocusNavigatorTests
{
    /// <summary>
    /// Holds the scene's parts for the tests to reach. The fields are null until the setup callback
    /// in World has filled them.
    /// </summary>
    private sealed class Card
    {
        public FocusNavigator Navigator = null!;
        public FocusScope Menu = null!, Dialog = null!;
        public Button Play = null!, Options = null!, Quit = null!, Yes = null!, No = null!, Off = null!;
        public Slider Volume = null!;
        public SceneObject DialogShade = null!;
    }

    // A menu of three buttons in a row over a slider, and a dialog that covers it with its own two buttons.
    private static (TestWorld World, Card Card) World(Action<Card>? more = null)
    {
        var card = new Card();
        var world = new TestWorld(() =>
        {
            card.Navigator = EventSystemObject().AddComponent<FocusNavigator>();
            var canvas = ScreenCanvas().Transform;
            var menu = Rect("Menu", canvas, 0, 0, 1920, 1080);
            card.Menu = menu.AddComponent<FocusScope>();
            // Made out of reading order, which the focus follows rather than the order of making.
            card.Quit = AddButton(Rect("Quit", menu.Transform, 1300, 700, 200, 80), "Quit");
            // The three buttons sit at heights 700, 710 and 690 but are 80 tall, so they must
            // count as one row and go by left edge: 300, 800, 1300. Sorting strictly by height
            // would give Play, Quit, Options.
            card.Play = AddButton(Rect("Play", menu.Transform, 300, 710, 200, 80), "Play");
            card.Options = AddButton(Rect("Options", menu.Transform, 800, 690, 200, 80), "Options");
            card.Volume = Rect("Volume", menu.Transform, 300, 400, 600, 40).AddComponent<Slider>();
            card.Volume.Value = 50;
            card.Volume.OnValueChanged.AddListener(() => Journal.Write($"volume {card.Volume.Value}"));
            card.Volume.OnLetGo.AddListener(() => Journal.Write("volume let go"));
            card.Off = AddButton(Rect("Off", menu.Transform, 1300, 100, 200, 80), "Off");
            // A control that takes no input must be left out of the focus order, which the tests
            // check by its absence.
            card.Off.Interactable = false;
            card.DialogShade = Rect("Dialog", canvas, 0, 0, 1920, 1080);
            card.Dialog = card.DialogShade.AddComponent<FocusScope>();
            card.Yes = AddButton(Rect("Yes", card.DialogShade.Transform, 600, 500, 200, 80), "Yes");
            card.No = AddButton(Rect("No", card.DialogShade.Transform, 1100, 500, 200, 80), "No");
            card.Dialog.Back = card.No;
            // The dialog starts hidden, so the menu is the front card until a test shows it.
            card.DialogShade.SetActive(false);
            more?.Invoke(card);
        }).Started();
        return (world, card);
    }

    /// <summary>
    /// Holds all the keys down together for one step, which makes chords such as Shift+Tab
    /// possible, then releases them in a second step. Without the release, the next tap of the same
    /// key would not be a new press.
    /// </summary>
    private static void Tap(TestWorld world, params Key[] keys)
    {
        foreach (var key in keys) world.Host.Input.SetKey(key, true);
        world.Step();
        foreach (var key in keys) world.Host.Input.SetKey(key, false);
        world.Step();
    }

    private static void Push(TestWorld world, PadButton button)
    {
        world.Host.Input.SetPadButton(button, true);
        world.Step();
        world.Host.Input.SetPadButton(button, false);
        world.Step();
    }

    [Fact]
    public void The_focus_goes_in_reading_order_skips_what_takes_no_input_and_wraps_round()
    {
        var (world, card) = World();
        using var _ = world;
        Assert.Equal(new Component[] { card.Play, card.Options, card.Quit, card.Volume }, card.Navigator.Order);
        Assert.Same(card.Play, card.Navigator.Focused);

        var seen = new List<string>();
        // Traced from Play: Tab to Options, Down to Quit, Right to Volume, Tab wraps to Play,
        // Shift+Tab wraps back to Volume, Up to Quit. Down moves along the row because arrows
        // follow the reading order. Volume is left by Tab, since Right would step the slider.
        foreach (var keys in new[] { new[] { Key.Tab }, [Key.Down], [Key.Right], [Key.Tab], [Key.Shift, Key.Tab], [Key.Up] })
        {
            Tap(world, keys);
            seen.Add(card.Navigator.Focused!.Name);
        }
        Assert.Equal(new[] { "Options", "Quit", "Volume", "Play", "Volume", "Quit" }, seen);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("the pad's South button")]
    public void A_press_clicks_the_button_in_focus_once(string what)
    {
        var (world, _) = World();
        using var _w = world;
        // Moves off Play first, so the click is shown to go to the control in focus and not simply
        // to the first one.
        Tap(world, Key.Tab);
        if (what == "Enter") Tap(world, Key.Enter);
        else if (what == "Space") Tap(world, Key.Space);
        else Push(world, PadButton.South);
        Assert.True(Journal.Lines.SequenceEqual(new[] { "Options clicked" }), $"{what}: {string.Join(", ", Journal.Lines)}");
    }

    [Fact]
    public void The_D_pad_moves_the_focus_as_the_arrows_do_and_steps_a_slider()
    {
        var (world, card) = World();
        using var _ = world;
        Push(world, PadButton.DPadRight);
        Push(world, PadButton.DPadDown);
        Push(world, PadButton.DPadDown);
        Assert.Same(card.Volume, card.Navigator.Focused);
        // On a slider Left and Right change the value by 5 here instead of moving the focus: 50 to
        // 45, then two taps of Right to 50 and 55. Each press also ends in its own "let go", as
        // the journal below shows.
        Push(world, PadButton.DPadLeft);
        Assert.Equal(45, card.Volume.Value);
        Tap(world, Key.Right);
        Tap(world, Key.Right);
        Assert.Equal(55, card.Volume.Value);
        Assert.Equal(new[] { "volume 45", "volume let go", "volume 50", "volume let go", "volume 55", "volume let go" }, Journal.Lines);
        // Up and Down still leave it.
        Tap(world, Key.Up);
        Assert.Same(card.Quit, card.Navigator.Focused);
    }

    [Fact]
    public void A_card_over_the_menu_takes_the_keys_its_back_answers_Escape_and_the_menu_gets_its_focus_back()
    {
        var (world, card) = World();
        using var _ = world;
        // Puts the focus on Options, so that getting it back later can be told apart from starting
        // again at Play.
        Tap(world, Key.Tab);
        card.DialogShade.SetActive(true);
        world.Step();
        Assert.Same(card.Dialog, card.Navigator.Front);
        Assert.Same(card.Yes, card.Navigator.Focused);
        // The dialog names a Back button and the menu does not, which is why this is true here and
        // false once the dialog has closed.
        Assert.True(card.Navigator.TakesBack);

        Tap(world, Key.Enter);
        Assert.Equal(new[] { "Yes clicked" }, Journal.Lines);
        Journal.Clear();
        // Closing is wired to the No button alone, so the menu can only return to the front if
        // Escape really clicked that button.
        card.No.OnClick.AddListener(() => card.DialogShade.SetActive(false));
        Tap(world, Key.Escape);
        Assert.Equal(new[] { "No clicked" }, Journal.Lines);
        Assert.Same(card.Menu, card.Navigator.Front);
        Assert.Same(card.Options, card.Navigator.Focused);
        Assert.False(card.Navigator.TakesBack);
    }

    [Fact]
    public void A_preferred_control_takes_the_focus_first_and_a_control_that_goes_hands_it_to_its_neighbour()
    {
        var (world, card) = World(c => c.Menu.Preferred.Add(c.Quit));
        using var _ = world;
        Assert.Same(card.Quit, card.Navigator.Focused);
        Tap(world, Key.Up);
        Assert.Same(card.Options, card.Navigator.Focused);
        // Options lies between Play and Quit. When it stops taking input, the focus goes to Quit,
        // the control after it, and not back to Play.
        card.Options.Interactable = false;
        world.Step();
        Assert.Same(card.Quit, card.Navigator.Focused);
    }

    [Fact]
    public void A_scope_that_leaves_left_and_right_keeps_its_focus_on_them_and_one_out_of_its_time_takes_no_keys()
    {
        // The lambda given to When reads this variable each time it is called, so changing it
        // later takes the menu out of play.
        bool faced = true;
        var (world, card) = World(c =>
        {
            c.Menu.LeavesLeftRight = true;
            c.Menu.When = () => faced;
        });
        using var _ = world;
        // Neither the key nor the pad may move the focus sideways, while Down, tested next, still
        // does.
        Tap(world, Key.Right);
        Push(world, PadButton.DPadRight);
        Assert.Same(card.Play, card.Navigator.Focused);
        Tap(world, Key.Down);
        Assert.Same(card.Options, card.Navigator.Focused);

        faced = false;
        world.Step();
        Assert.Null(card.Navigator.Front);
        // With no front card, Enter has nothing to press, so the journal stays empty although
        // Options had the focus before.
        Tap(world, Key.Enter);
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void The_focus_is_framed_after_the_keys_or_the_pad_and_hidden_once_the_mouse_moves()
    {
        var (world, card) = World();
        using var _ = world;
        // Climbs from Play through the menu to the canvas and looks there for the frame by name,
        // giving null while none exists.
        SceneObject? Frame() => ((RectTransform)card.Play.Transform.Parent!.Parent!).SceneObject.Transform.Find("Focus Frame")?.SceneObject;
        world.Step(3);
        // Before any key or pad input the frame may be either missing or inactive, and both pass.
        Assert.True(Frame() is not { ActiveSelf: true });

        Tap(world, Key.Tab);
        var frame = Frame();
        Assert.True(frame is { ActiveSelf: true });
        var framed = ((RectTransform)frame!.Transform).CanvasRect;
        var options = ((RectTransform)card.Options.Transform).CanvasRect;
        // The frame extends past the button by FrameOutset on each side, so its minimum corner
        // moves by one outset and its size grows by two.
        Assert.Equal(options.Min - new Vector2(card.Navigator.FrameOutset), framed.Min);
        Assert.Equal(options.Size + new Vector2(2f * card.Navigator.FrameOutset), framed.Size);
        // It takes no clicks: the button under it still gets them.
        Assert.True(EventSystem.Current!.Reaches((RectTransform)card.Options.Transform));

        // The mouse has to change position to hide the frame. The same frame object is then shown
        // again by the pad, so the reference taken earlier stays good.
        world.Host.Input.MousePosition = new Vector2(5f, 5f);
        world.Step();
        Assert.False(frame.ActiveSelf);
        Push(world, PadButton.DPadDown);
        Assert.True(frame.ActiveSelf);
    }

    [Fact]
    public void The_debug_log_says_what_the_keys_reach_once_each_time_it_changes()
    {
        var (world, card) = World();
        using var _ = world;
        Tap(world, Key.Tab);
        Tap(world, Key.Tab);
        card.DialogShade.SetActive(true);
        world.Step();
        // Nothing changes in this step, so it must add no line to the log, just as the release
        // step of each tap adds none.
        world.Step();

        var told = world.Host.LogBook.Tail().Where(e => e.Level == LogLevel.Debug && e.Message.StartsWith("Keys reach", StringComparison.Ordinal))
            .Select(e => e.Message).ToList();
        // The brackets mark the control in focus. The first line comes from the world's start,
        // before any key, the next two from the taps and the last from the dialog.
        Assert.Equal(new[]
        {
            "Keys reach 'Menu': [Play], Options, Quit, Volume",
            "Keys reach 'Menu': Play, [Options], Quit, Volume",
            "Keys reach 'Menu': Play, Options, [Quit], Volume",
            "Keys reach 'Dialog': [Yes], No",
        }, told);
    }
}
