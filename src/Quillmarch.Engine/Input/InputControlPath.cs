/*
 * Turns a binding's path text into a small control value, so that reading it each frame needs no
 * string work. TryParse splits the path into device and name, finds the name for that device and
 * returns a Control holding a kind and an id. An input binding keeps that Control, and its action
 * calls Read to get a ControlReading: a strength, a vector, and whether a press or release
 * happened this frame.
 */
using System.Numerics;

namespace Quillmarch.Engine.Input;

/// <summary>
/// Binding paths: "&lt;Keyboard&gt;/space", "&lt;Keyboard&gt;/digit1" (any <see cref="Key"/> in camel case),
/// "&lt;Mouse&gt;/leftButton" | rightButton | middleButton | scroll, "&lt;Gamepad&gt;/buttonSouth" | buttonEast |
/// buttonWest | buttonNorth | leftShoulder | rightShoulder | leftTrigger | rightTrigger | dpad | dpad/up |
/// dpad/down | dpad/left | dpad/right | start | select | leftStickPress | rightStickPress | leftStick | rightStick.
/// Names match ignoring case. A gamepad path reads every connected pad and keeps the strongest.
/// </summary>
public static class InputControlPath
{
    /// <summary>
    /// Key.None is left out, so a path naming it does not parse. Key names must differ by more than
    /// case, since ToDictionary throws on a duplicate.
    /// </summary>
    private static readonly Dictionary<string, Key> Keys = Enum.GetValues<Key>()
        .Where(static k => k != Key.None)
        .ToDictionary(static k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The d-pad directions contain a slash themselves and are found because TryParse cuts the path
    /// at its first slash only. The whole d-pad and the sticks read as vectors and have their own
    /// kinds.
    /// </summary>
    private static readonly Dictionary<string, GamepadButton> PadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = GamepadButton.South,
        ["buttonEast"] = GamepadButton.East,
        ["buttonWest"] = GamepadButton.West,
        ["buttonNorth"] = GamepadButton.North,
        ["leftShoulder"] = GamepadButton.LeftShoulder,
        ["rightShoulder"] = GamepadButton.RightShoulder,
        ["leftTrigger"] = GamepadButton.LeftTrigger,
        ["rightTrigger"] = GamepadButton.RightTrigger,
        ["dpad/up"] = GamepadButton.DpadUp,
        ["dpad/down"] = GamepadButton.DpadDown,
        ["dpad/left"] = GamepadButton.DpadLeft,
        ["dpad/right"] = GamepadButton.DpadRight,
        ["start"] = GamepadButton.Start,
        ["select"] = GamepadButton.Select,
        ["leftStickPress"] = GamepadButton.LeftStickPress,
        ["rightStickPress"] = GamepadButton.RightStickPress,
    };

    private static readonly Dictionary<string, PointerButton> MouseButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftButton"] = PointerButton.Left,
        ["rightButton"] = PointerButton.Right,
        ["middleButton"] = PointerButton.Middle,
    };

    /// <summary>Whether the path names a control this engine knows.</summary>
    public static bool IsValid(string? path) => TryParse(path, out _);

    internal static bool TryParse(string? path, out Control control)
    {
        // On failure the control stays at its default, which is kind Key with id 0, so callers
        // must go by the returned result.
        control = default;
        if (string.IsNullOrWhiteSpace(path)) return false;
        var p = path.Trim();
        int slash = p.IndexOf('/');
        if (slash < 0 || !p.StartsWith('<')) return false;
        var device = p[..slash].Trim('<', '>');
        var name = p[(slash + 1)..];
        if (device.Equals("Keyboard", StringComparison.OrdinalIgnoreCase))
        {
            if (!Keys.TryGetValue(name, out var key)) return false;
            control = new Control(ControlKind.Key, (int)key);
            return true;
        }
        if (device.Equals("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Equals("scroll", StringComparison.OrdinalIgnoreCase))
            {
                control = new Control(ControlKind.Scroll, 0);
                return true;
            }
            if (!MouseButtons.TryGetValue(name, out var button)) return false;
            control = new Control(ControlKind.MouseButton, (int)button);
            return true;
        }
        if (device.Equals("Gamepad", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Equals("leftStick", StringComparison.OrdinalIgnoreCase)) control = new Control(ControlKind.LeftStick, 0);
            else if (name.Equals("rightStick", StringComparison.OrdinalIgnoreCase)) control = new Control(ControlKind.RightStick, 0);
            else if (name.Equals("dpad", StringComparison.OrdinalIgnoreCase)) control = new Control(ControlKind.Dpad, 0);
            else if (PadButtons.TryGetValue(name, out var b)) control = new Control(ControlKind.PadButton, (int)b);
            else return false;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Decides what Control.Id means: a Key, PointerButton or GamepadButton value for Key,
    /// MouseButton and PadButton; the other kinds store 0 and ignore it.
    /// </summary>
    internal enum ControlKind { Key, MouseButton, Scroll, PadButton, LeftStick, RightStick, Dpad }

    /// <summary>A parsed control and how to read it from this frame's state.</summary>
    internal readonly record struct Control(ControlKind Kind, int Id)
    {
        public ControlReading Read(InputSystem input)
        {
            switch (Kind)
            {
                case ControlKind.Key:
                    return ControlReading.From(input.GetKeyControl((Key)Id));
                case ControlKind.MouseButton:
                    return ControlReading.From(input.GetMouseButtonControl((PointerButton)Id));
                case ControlKind.Scroll:
                    // Scroll has no press or release flags, so a button action bound to it goes by
                    // length alone: a delta of (0, -1) has length 1 and passes the default press
                    // point of 0.5.
                    return new ControlReading(input.ScrollDelta.Length(), input.ScrollDelta, false, false);
            }
            // The remaining kinds belong to gamepads; with no pad connected this zero reading is
            // the result.
            var best = default(ControlReading);
            foreach (var pad in input.Gamepads)
            {
                var r = Kind switch
                {
                    ControlKind.LeftStick => new ControlReading(pad.LeftStick.Length(), pad.LeftStick, false, false),
                    ControlKind.RightStick => new ControlReading(pad.RightStick.Length(), pad.RightStick, false, false),
                    ControlKind.Dpad => DpadReading(pad),
                    _ => PadButtonReading(pad, (GamepadButton)Id),
                };
                // Strength and vector are both compared with the old best, so they come from the
                // same pad: sticks at 0.4 and 0.9 give the second one's vector, and a tie keeps
                // the earlier pad. The flags are merged and may come from a weaker pad.
                best = new ControlReading(
                    r.Magnitude > best.Magnitude ? r.Magnitude : best.Magnitude,
                    r.Magnitude > best.Magnitude ? r.Vector : best.Vector,
                    best.PressedThisFrame || r.PressedThisFrame,
                    best.ReleasedThisFrame || r.ReleasedThisFrame);
            }
            return best;
        }

        private static ControlReading DpadReading(Gamepad pad)
        {
            var v = pad.Dpad;
            // A diagonal of (1, 1) becomes about (0.71, 0.71), so it is no stronger than a single
            // direction. Zero must not get here, as normalizing it gives NaN.
            if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
            // A direction sets the flag even while another is held. InputAction uses the flags
            // only when unpressed both before and after its update, so rolling from up to right is
            // not a new press.
            bool pressed = pad.DpadUp.WasPressedThisFrame || pad.DpadDown.WasPressedThisFrame || pad.DpadLeft.WasPressedThisFrame || pad.DpadRight.WasPressedThisFrame;
            bool released = pad.DpadUp.WasReleasedThisFrame || pad.DpadDown.WasReleasedThisFrame || pad.DpadLeft.WasReleasedThisFrame || pad.DpadRight.WasReleasedThisFrame;
            return new ControlReading(v.Length(), v, pressed, released);
        }

        private static ControlReading PadButtonReading(Gamepad pad, GamepadButton button)
        {
            var control = pad[button];
            float value = control.IsPressed ? 1f : 0f;
            // A trigger reports the larger of its button state and analog value, so a pull of 0.6
            // that has not set the button still passes a press point of 0.5.
            if (button == GamepadButton.LeftTrigger) value = MathF.Max(value, pad.LeftTriggerValue);
            else if (button == GamepadButton.RightTrigger) value = MathF.Max(value, pad.RightTriggerValue);
            return new ControlReading(value, Vector2.Zero, control.WasPressedThisFrame, control.WasReleasedThisFrame);
        }
    }

    internal readonly record struct ControlReading(float Magnitude, Vector2 Vector, bool PressedThisFrame, bool ReleasedThisFrame)
    {
        /// <summary>
        /// A held button reads as full strength and so meets any press point up to 1; it has no
        /// direction, so its vector is zero.
        /// </summary>
        public static ControlReading From(ButtonControl b) => new(b.IsPressed ? 1f : 0f, Vector2.Zero, b.WasPressedThisFrame, b.WasReleasedThisFrame);
    }
}
