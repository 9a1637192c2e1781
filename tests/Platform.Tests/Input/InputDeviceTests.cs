/*
 * Checks how InputState turns raw device changes into a last-used device, pad button edges and
 * filtered stick values. Each test starts a world with an empty scene, sets state on the host's
 * simulated input and steps a frame so that InputState takes the change in before it is read. The
 * device cases are strings that pass from the theory data to a switch, so a new row needs a case
 * with exactly the same text.
 */
using System.Numerics;
using DispatchDesk.Platform.Input;
using DispatchDesk.Platform.Tests.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Input;

/// <summary>The engine's input tells which device was used last and reads the pad's buttons and sticks by frame.</summary>
public class InputDeviceTests
{
    // What was used before, what is used now, and the device the game then takes as the player's.
    public static TheoryData<string, InputDevice, InputDevice> Uses => new()
    {
        { "a key goes down", InputDevice.Pad, InputDevice.Keyboard },
        { "a pad button goes down", InputDevice.Keyboard, InputDevice.Pad },
        { "the left stick is pushed", InputDevice.Keyboard, InputDevice.Pad },
        { "the right stick is pushed", InputDevice.Pointer, InputDevice.Pad },
        { "a stick rests inside its dead zone", InputDevice.Keyboard, InputDevice.Keyboard },
        { "a key is still held", InputDevice.Pad, InputDevice.Pad },
        { "the mouse moves", InputDevice.Keyboard, InputDevice.Pointer },
        { "the mouse clicks where it rests", InputDevice.Pad, InputDevice.Pointer },
    };

    private static void Use(SimulatedInput input, string what)
    {
        switch (what)
        {
            // Tab rather than W, because the caller already holds W down and setting it again
            // would be no new press.
            case "a key goes down": input.SetKey(Key.Tab, true); break;
            case "a pad button goes down": input.SetPadButton(PadButton.South, true); break;
            case "the left stick is pushed": input.SetSticks(new Vector2(0f, 0.6f), Vector2.Zero); break;
            case "the right stick is pushed": input.SetSticks(Vector2.Zero, new Vector2(-0.9f, 0f)); break;
            // The push is about 0.14 long, short of the 0.2 dead zone that the stick readings
            // below imply.
            case "a stick rests inside its dead zone": input.SetSticks(new Vector2(0.1f, 0.1f), Vector2.Zero); break;
            // W has been down since the caller's first step, so leaving the input alone is the
            // case: a held key must not take over from the pad.
            case "a key is still held": break;
            case "the mouse moves": input.MousePosition = new Vector2(40f, 50f); break;
            case "the mouse clicks where it rests": input.Press(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void The_last_device_is_the_one_that_changed(string what, InputDevice before, InputDevice expected)
    {
        using var world = new TestWorld().Started();
        var input = world.Host.Input;
        var state = world.Host.Engine.Service<InputState>();
        Assert.Equal(InputDevice.Pointer, state.LastDevice);
        // W is never released, which makes Keyboard the last device and leaves a held key in place
        // for every row. Rows that start from Keyboard need nothing more before the second step.
        input.SetKey(Key.W, true);
        world.Step();
        if (before == InputDevice.Pad) input.SetPadButton(PadButton.North, true);
        if (before == InputDevice.Pointer) input.MousePosition = new Vector2(7f, 7f);
        world.Step();
        Assert.Equal(before, state.LastDevice);
        Use(input, what);
        world.Step();
        Assert.True(expected == state.LastDevice, $"{what}: {state.LastDevice}");
    }

    [Fact]
    public void A_pad_button_is_down_for_the_frame_of_its_edge_and_held_while_it_is()
    {
        using var world = new TestWorld().Started();
        var state = world.Host.Engine.Service<InputState>();
        world.Host.Input.SetPadButton(PadButton.Start, true);
        world.Step();
        Assert.True(state.GetPadButtonDown(PadButton.Start));
        // The button stays set between the two steps, so only the edge may disappear.
        world.Step();
        Assert.False(state.GetPadButtonDown(PadButton.Start));
        Assert.True(state.GetPadButton(PadButton.Start));
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched back to the full range: (0.6 − 0.2)
    /// / (1 − 0.2) = 0.5. A NaN on one axis zeroes both, although 0.5 on the other would count by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]     // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]        // a full push still reaches 1
    [InlineData(0.6f, 0f, 0.5f, 0f)]    // half-way past the dead zone
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    public void A_stick_is_read_past_its_dead_zone(float x, float y, float readX, float readY)
    {
        using var world = new TestWorld().Started();
        var state = world.Host.Engine.Service<InputState>();
        world.Host.Input.SetSticks(new Vector2(x, y), new Vector2(x, y));
        world.Step();
        Assert.Equal(readX, state.LeftStick.X, 3);
        Assert.Equal(readY, state.LeftStick.Y, 3);
        Assert.Equal(state.LeftStick, state.RightStick);
    }
}
