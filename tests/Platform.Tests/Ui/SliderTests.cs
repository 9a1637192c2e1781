using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;
using Xunit;
using static DispatchDesk.Platform.Tests.Ui.UiWorld;

namespace DispatchDesk.Platform.Tests.Ui;

/// <summary>A slider follows a press and a drag along it, and keeps where the button was let go.</summary>
public class SliderTests
{
    private static (TestWorld World, Slider Slider, List<int> Heard) World() => World(out _);

    private static (TestWorld World, Slider Slider, List<int> Heard) World(out List<int> letGo)
    {
        Slider slider = null!;
        var heard = new List<int>();
        var lets = letGo = new List<int>();
        var world = new TestWorld(() =>
        {
            EventSystemObject();
            var track = Rect("Track", ScreenCanvas().Transform, 100, 100, 400, 40);
            slider = track.AddComponent<Slider>();
            slider.Value = 100;
            slider.OnValueChanged.AddListener(() => heard.Add(slider.Value));
            slider.OnLetGo.AddListener(() => lets.Add(slider.Value));
        }).Started();
        return (world, slider, heard);
    }

    // The track spans window pixels 100–500 (the canvas is at the window's own scale).
    private static Vector2 At(float share) => new(100f + 400f * share, 120f);

    [Fact]
    public void A_press_sets_the_value_where_it_lands_and_a_drag_follows_in_whole_steps()
    {
        var (world, slider, heard) = World();
        using var _ = world;
        world.Host.Drag(At(0.9f), At(0.25f), frames: 5);
        Assert.Equal(25, slider.Value);
        Assert.Equal(90, heard[0]);
        Assert.Equal(25, heard[^1]);
        // Past the ends it holds at them.
        world.Host.Drag(At(0.5f), At(-0.5f), frames: 3);
        Assert.Equal(0, slider.Value);
        Assert.Equal(0f, slider.Share);
    }

    [Theory]
    // a slider of 25–300 in steps of 5, as the look speed is: where a press lands, and the value it sets
    [InlineData(0.274f, 100)]   // 100 has a place of its own, a pixel either side of it
    [InlineData(0.2705f, 100)]
    [InlineData(0.2777f, 100)]
    [InlineData(0.005f, 25)]
    [InlineData(0.995f, 300)]
    [InlineData(0.49f, 160)]
    public void A_slider_with_a_step_sets_whole_steps_from_its_minimum(float share, int value)
    {
        var (world, slider, _) = World();
        using var _ = world;
        (slider.MinValue, slider.MaxValue, slider.Step) = (25, 300, 5);
        slider.Value = 200;
        world.Host.Click(At(share));
        Assert.Equal(value, slider.Value);
    }

    [Fact]
    public void A_mouse_flicked_away_in_the_frame_the_button_comes_up_leaves_the_value_where_it_was_let_go()
    {
        var (world, slider, _) = World();
        using var _ = world;
        var input = world.Host.Input;
        input.MousePosition = At(1f);
        world.Host.Step();
        input.Press();
        world.Host.Step();
        input.MousePosition = At(0.3f);
        world.Host.Step();
        Assert.Equal(30, slider.Value);

        // Up and away in one frame, as a hand leaving the slider often is.
        input.Release();
        input.MousePosition = new Vector2(2f, 2f);
        world.Host.Step(3);
        Assert.Equal(30, slider.Value);
    }

    [Fact]
    public void Letting_go_is_told_once_per_press_that_changed_the_value_and_when_the_slider_goes_away_under_a_press()
    {
        var (world, slider, heard) = World(out var letGo);
        using var _ = world;
        world.Host.Drag(At(0.9f), At(0.4f), frames: 6);
        Assert.True(heard.Count > 1, "the drag changed the value step by step");
        Assert.Equal(new[] { 40 }, letGo);

        // A press where the value already is changes nothing and lets nothing go.
        world.Host.Click(At(0.4f));
        Assert.Equal(new[] { 40 }, letGo);

        world.Host.Input.MousePosition = At(0.7f);
        world.Host.Step();
        world.Host.Input.Press();
        world.Host.Step();
        slider.SceneObject.SetActive(false);
        Assert.Equal(new[] { 40, 70 }, letGo);
        world.Host.Input.Release();
        world.Host.Step();
        Assert.Equal(new[] { 40, 70 }, letGo);
    }
}
