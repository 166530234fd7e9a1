/*
 * Tests the path from polled device state to engine input. InputSnapshotDiff compares two
 * snapshots and passes an event for each difference to a callback, which is a list here or the
 * runtime's Enqueue. Raylib's axis values are converted separately by ReadAxes.
 */
using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Raylib;

namespace Quillmarch.Engine.Tests.Inputs;

using Input = Quillmarch.Engine.Input.Input;

public class RaylibInputTests
{
    /// <summary>
    /// Gathers the events in the order they are sent, which the tests compare exactly. The
    /// comparison needs events with equal contents to count as equal.
    /// </summary>
    private static List<InputEvent> Diff(InputSnapshot? before, InputSnapshot after)
    {
        var events = new List<InputEvent>();
        InputSnapshotDiff.Diff(before, after, events.Add);
        return events;
    }

    [Fact]
    public void Only_changes_between_polls_become_events()
    {
        var first = new InputSnapshot { PointerPosition = new Vector2(10, 20) };
        first.Keys[(int)Key.W] = true;
        // Without an earlier snapshot, whatever is held counts as newly pressed and the pointer
        // position is reported as a move.
        Assert.Equal(new InputEvent[] { new KeyEvent(Key.W, true), new PointerMoveEvent(new Vector2(10, 20)) }, Diff(null, first));

        var second = new InputSnapshot { PointerPosition = new Vector2(10, 20), Wheel = new Vector2(0, -1) };
        second.Keys[(int)Key.W] = true;
        second.PointerButtons[1] = true;
        // W is still held and the pointer has not moved, so neither is reported again.
        Assert.Equal(new InputEvent[] { new PointerButtonEvent(PointerButton.Right, true), new WheelEvent(new Vector2(0, -1)) }, Diff(first, second));

        // The wheel is an amount per poll, not a held state: going from -1 back to 0 sends
        // nothing.
        var third = new InputSnapshot { PointerPosition = new Vector2(11, 20) };
        Assert.Equal(new InputEvent[] { new KeyEvent(Key.W, false), new PointerMoveEvent(new Vector2(11, 20)), new PointerButtonEvent(PointerButton.Right, false) },
            Diff(second, third));
    }

    [Fact]
    public void Gamepads_connect_before_their_input_and_a_swapped_pad_reconnects()
    {
        var before = new InputSnapshot();
        var after = new InputSnapshot();
        var pad = new InputSnapshot.PadState("Xbox Controller");
        pad.Buttons[(int)GamepadButton.South] = true;
        pad.Axes[(int)GamepadAxis.LeftStickY] = 0.75f;
        // Too small a change to be reported, so the list below has no entry for this axis.
        pad.Axes[(int)GamepadAxis.LeftStickX] = 0.0005f;
        after.Gamepads[0] = pad;
        Assert.Equal(new InputEvent[]
        {
            new GamepadConnectedEvent(0, "Xbox Controller"),
            new GamepadButtonEvent(0, GamepadButton.South, true),
            new GamepadAxisEvent(0, GamepadAxis.LeftStickY, 0.75f),
        }, Diff(before, after).Where(e => e is not PointerMoveEvent));

        var swapped = new InputSnapshot();
        swapped.Gamepads[0] = new InputSnapshot.PadState("Wireless Controller");
        // A different name in the same slot counts as another pad. South was held on the old one,
        // yet no release is sent, only the disconnect.
        Assert.Equal(new InputEvent[] { new GamepadDisconnectedEvent(0), new GamepadConnectedEvent(0, "Wireless Controller") }, Diff(after, swapped));
    }

    [Fact]
    public void Raylib_axes_turn_into_y_up_sticks_and_zero_based_triggers()
    {
        var axes = new float[InputSnapshot.AxisCount];
        // Up is negative on Raylib's sticks, so Y changes sign while X passes through. Triggers
        // rest at -1 there and at 0 here, and a full pull is 1 in both.
        RaylibInput.ReadAxes(axes, a => a switch
        {
            Raylib_cs.GamepadAxis.LeftY => 0.5f,
            Raylib_cs.GamepadAxis.RightX => -0.25f,
            Raylib_cs.GamepadAxis.LeftTrigger => -1f,
            Raylib_cs.GamepadAxis.RightTrigger => 1f,
            _ => 0f,
        });
        Assert.Equal(-0.5f, axes[(int)GamepadAxis.LeftStickY]);
        Assert.Equal(-0.25f, axes[(int)GamepadAxis.RightStickX]);
        Assert.Equal(0f, axes[(int)GamepadAxis.LeftTrigger]);
        Assert.Equal(1f, axes[(int)GamepadAxis.RightTrigger]);
    }

    [Fact]
    public void Diffed_events_drive_the_engine_like_injected_ones()
    {
        using var host = new HeadlessHost();
        var idle = new InputSnapshot();
        var held = new InputSnapshot();
        held.Keys[(int)Key.Digit3] = true;
        InputSnapshotDiff.Diff(idle, held, host.Runtime.Input.Enqueue);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Digit3));
        // Comparing a snapshot with itself queues nothing. The engine remembers that the key is
        // held, while GetKeyDown is true only for the frame of the press.
        InputSnapshotDiff.Diff(held, held, host.Runtime.Input.Enqueue);
        host.Step();
        Assert.True(Input.GetKey(Key.Digit3));
        Assert.False(Input.GetKeyDown(Key.Digit3));
    }
}
