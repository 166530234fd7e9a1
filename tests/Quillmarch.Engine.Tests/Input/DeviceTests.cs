/*
 * Tests the polled side of input: keys, mouse buttons, the wheel and gamepads as seen from one
 * frame to the next. Injected events wait until the host steps, while helpers such as PressKey run
 * the frame themselves, so their effect can be read straight after the call. Edges such as
 * GetKeyDown last for one frame, and held state lasts until a release arrives.
 */
using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.Tests.Inputs;

using Input = Quillmarch.Engine.Input.Input;

public class DeviceTests
{
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Digit0)]
    [InlineData(Key.NumpadEnter)]
    [InlineData(Key.F12)]
    public void A_key_is_pressed_then_held_then_released_across_frames(Key key)
    {
        using var host = new HeadlessHost();
        host.Step();

        host.PressKey(key);
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.GetKey(key));
        Assert.True(Input.AnyKeyDown);

        // With no new event in this frame the edge disappears, but the key still counts as held.
        host.Step();
        Assert.False(Input.GetKeyDown(key));
        Assert.True(Input.GetKey(key));
        Assert.True(Input.AnyKey);
        Assert.False(Input.AnyKeyDown);

        host.ReleaseKey(key);
        Assert.True(Input.GetKeyUp(key));
        Assert.False(Input.GetKey(key));
        Assert.False(Input.AnyKey);

        // The release edge needs a further frame to go away, just as the press edge did.
        host.Step();
        Assert.False(Input.GetKeyUp(key));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_reads_as_both()
    {
        using var host = new HeadlessHost();
        host.Inject(new KeyEvent(Key.A, true));
        host.Inject(new KeyEvent(Key.A, false));
        // One step takes in both events. The key ends the frame up, so GetKey is false even though
        // both edges are reported.
        host.Step();
        Assert.True(Input.GetKeyDown(Key.A));
        Assert.True(Input.GetKeyUp(Key.A));
        Assert.False(Input.GetKey(Key.A));
    }

    [Fact]
    public void Any_key_down_counts_mouse_and_gamepad_buttons()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.PressPointer(new Vector2(5, 5), PointerButton.Middle);
        Assert.True(Input.AnyKeyDown);
        // The middle button is number 2 in the numbered mouse calls.
        Assert.True(Input.GetMouseButtonDown(2));
        host.Step();
        Assert.False(Input.AnyKeyDown);
        Assert.True(Input.AnyKey);
        host.ReleasePointer(PointerButton.Middle);

        host.PressGamepadButton(GamepadButton.North);
        Assert.True(Input.AnyKeyDown);
        // A button number that was never pressed reads as false and does not throw.
        Assert.False(Input.GetMouseButton(7));
    }

    [Fact]
    public void Scroll_lasts_one_frame_and_sums_the_frames_events()
    {
        using var host = new HeadlessHost();
        host.Inject(new WheelEvent(new Vector2(0, 1)));
        host.Inject(new WheelEvent(new Vector2(0, 2)));
        host.Step();
        // The two events add up, 1 + 2 = 3, and the next frame without wheel events starts from
        // zero again.
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    /// <summary>
    /// The rows mix maker names, model names and a hyphenated spelling. "Wireless Controller"
    /// occurs under more than one kind, so those words alone cannot settle it. An unknown or empty
    /// name falls back to Generic.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", GamepadKind.Xbox)]
    [InlineData("Microsoft X-Box 360 pad", GamepadKind.Xbox)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", GamepadKind.PlayStation)]
    [InlineData("DualSense Wireless Controller", GamepadKind.PlayStation)]
    [InlineData("PS4 Controller", GamepadKind.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", GamepadKind.Nintendo)]
    [InlineData("Joy-Con (L/R)", GamepadKind.Nintendo)]
    [InlineData("Logitech Dual Action", GamepadKind.Generic)]
    [InlineData("", GamepadKind.Generic)]
    public void The_pad_kind_is_guessed_from_its_name(string name, GamepadKind kind)
    {
        Assert.Equal(kind, Gamepad.KindFromName(name));
    }

    [Fact]
    public void Gamepads_connect_report_sticks_through_the_dead_zone_and_release_everything_on_disconnect()
    {
        using var host = new HeadlessHost();
        // Connected in the order 1, 0 so that the next check shows the list sorted by index and
        // not by arrival.
        host.ConnectGamepad(1, "DualShock 4");
        host.ConnectGamepad(0, "Xbox Controller");
        Assert.Equal(new[] { 0, 1 }, Gamepad.All.Select(g => g.Index));
        Assert.Equal(GamepadKind.Xbox, Gamepad.Current!.Kind);

        // Input from pad 1 makes it the current one, so the line below picks up that pad.
        host.PressGamepadButton(GamepadButton.RightStickPress, index: 1);
        var ps = Gamepad.Current!;
        Assert.Equal(GamepadKind.PlayStation, ps.Kind);
        Assert.True(ps.RightStickButton.WasPressedThisFrame);

        // A tilt of 0.1 is swallowed by the dead zone and reads as exactly zero, while a full tilt
        // must still reach 1 to three decimals.
        host.SetGamepadStick(left: true, new Vector2(0.1f, 0), index: 1);
        Assert.Equal(Vector2.Zero, ps.LeftStick);
        host.SetGamepadStick(left: true, new Vector2(0, 1), index: 1);
        Assert.Equal(1f, ps.LeftStick.Y, 3);
        Assert.Equal(0f, ps.LeftStick.X, 3);

        host.Inject(new GamepadDisconnectedEvent(1));
        host.Step();
        Assert.False(ps.IsConnected);
        // The stick button was never released by an event, so the disconnect has to clear it. The
        // old reference stays readable, and Current falls back to the remaining pad.
        Assert.False(ps.RightStickButton.IsPressed);
        Assert.Equal(0, Gamepad.Current!.Index);
        Assert.Single(Gamepad.All);
    }
}
