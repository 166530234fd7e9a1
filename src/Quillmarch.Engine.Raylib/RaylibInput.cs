/*
 * Turns raylib's current device state into engine input events by comparing whole snapshots. The
 * host's frame loop calls Poll before it runs the game's frame, so that frame finds its input
 * already queued. Poll has Read fill a new snapshot through the key and button tables, the
 * letterbox mapping and ReadAxes, then diffs it against the one kept from the poll before. Typed
 * characters take a separate path, since raylib hands them over as a queue and not as a state that
 * can be compared.
 */
using System.Numerics;
using Quillmarch.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Polls raylib's keyboard, mouse and gamepads once a frame (after the window has processed its events) and
/// queues the changes as engine input events. Window pixels become game-screen pixels through the host's
/// letterbox mapping.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>raylib's gamepad slots.</summary>
    public const int MaxGamepads = 4;

    /// <summary>
    /// Read walks this table once per poll and uses the engine key's numeric value as the index
    /// into the snapshot's key array. A key without a row here is not read at all, so supporting
    /// another key means adding its pair.
    /// </summary>
    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Grave, Key.Backquote), (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.Semicolon, Key.Semicolon),
        (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals),
        (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O),
        (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.W, Key.W), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3), (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7), (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9), (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftControl, Key.LeftCtrl), (KeyboardKey.RightControl, Key.RightCtrl),
        (KeyboardKey.LeftSuper, Key.LeftMeta), (KeyboardKey.RightSuper, Key.RightMeta), (KeyboardKey.KeyboardMenu, Key.ContextMenu),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow),
        (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.NumLock, Key.NumLock), (KeyboardKey.PrintScreen, Key.PrintScreen),
        (KeyboardKey.ScrollLock, Key.ScrollLock), (KeyboardKey.Pause, Key.Pause),
        (KeyboardKey.KpEnter, Key.NumpadEnter), (KeyboardKey.KpDivide, Key.NumpadDivide), (KeyboardKey.KpMultiply, Key.NumpadMultiply),
        (KeyboardKey.KpAdd, Key.NumpadPlus), (KeyboardKey.KpSubtract, Key.NumpadMinus), (KeyboardKey.KpDecimal, Key.NumpadPeriod),
        (KeyboardKey.KpEqual, Key.NumpadEquals),
        (KeyboardKey.Kp0, Key.Numpad0), (KeyboardKey.Kp1, Key.Numpad1), (KeyboardKey.Kp2, Key.Numpad2), (KeyboardKey.Kp3, Key.Numpad3),
        (KeyboardKey.Kp4, Key.Numpad4), (KeyboardKey.Kp5, Key.Numpad5), (KeyboardKey.Kp6, Key.Numpad6), (KeyboardKey.Kp7, Key.Numpad7),
        (KeyboardKey.Kp8, Key.Numpad8), (KeyboardKey.Kp9, Key.Numpad9),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    };

    /// <summary>
    /// Face buttons are matched by position and not by printed label: the lowest of the right-hand
    /// group is South whatever the pad calls it. The second triggers appear here as on/off buttons
    /// and again in ReadAxes as analogue values, so one pull can show up in both places.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton From, Input.GamepadButton To)[] ButtonMap =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, Input.GamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, Input.GamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, Input.GamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, Input.GamepadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, Input.GamepadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, Input.GamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.LeftTrigger2, Input.GamepadButton.LeftTrigger),
        (Raylib_cs.GamepadButton.RightTrigger2, Input.GamepadButton.RightTrigger),
        (Raylib_cs.GamepadButton.LeftFaceUp, Input.GamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, Input.GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Input.GamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, Input.GamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.MiddleRight, Input.GamepadButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, Input.GamepadButton.Select),
        (Raylib_cs.GamepadButton.LeftThumb, Input.GamepadButton.LeftStickPress),
        (Raylib_cs.GamepadButton.RightThumb, Input.GamepadButton.RightStickPress),
    };

    /// <summary>
    /// Receives both the state changes and the typed text, through Enqueue.
    /// </summary>
    private readonly InputSystem _target;
    /// <summary>
    /// Called on each poll, so a mapping that reads the window's current size, as the host's does,
    /// follows a resize.
    /// </summary>
    private readonly Func<Vector2, Vector2> _windowToGame;
    /// <summary>
    /// Null until the first poll has finished; after that, the state the next poll is compared
    /// with.
    /// </summary>
    private InputSnapshot? _previous;

    /// <param name="target">The input system that receives the events.</param>
    /// <param name="windowToGame">Maps a window pixel to a game-screen pixel (the letterbox).</param>
    public RaylibInput(InputSystem target, Func<Vector2, Vector2> windowToGame)
    {
        _target = target;
        _windowToGame = windowToGame;
    }

    /// <summary>Reads raylib's state and queues what changed since the last poll. Needs an open window.</summary>
    public void Poll()
    {
        // A new snapshot each time: were one object refilled, the previous and current states
        // would be the same object and no change could be seen.
        var snapshot = Read();
        // The diff must run before the new snapshot replaces the old one on the next line.
        InputSnapshotDiff.Diff(_previous, snapshot, _target.Enqueue);
        _previous = snapshot;
        // Text is queued after the key changes of the same poll, and a poll without characters
        // queues no text event.
        var typed = ReadTypedText();
        if (typed.Length > 0) _target.Enqueue(new TextInputEvent(typed));
    }

    /// <summary>
    /// Samples what is held down at this moment, without working out what changed; that is left to
    /// the diff in Poll.
    /// </summary>
    private InputSnapshot Read()
    {
        var s = new InputSnapshot();
        foreach (var (from, to) in KeyMap) s.Keys[(int)to] = RL.IsKeyDown(from);
        // The result is not clamped. With a 1280×720 game in a 1920×1200 window the scale is 1.5
        // and the bars are 60 pixels high, so window pixel (960, 60) becomes (640, 0), while (0,
        // 0) on the upper bar becomes (0, -40).
        s.PointerPosition = _windowToGame(RL.GetMousePosition());
        // The indices fix the button numbering: 0 left, 1 right, 2 middle.
        s.PointerButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        s.PointerButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        s.PointerButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        // Unlike the held states around it, this is the wheel's movement during the frame.
        s.Wheel = RL.GetMouseWheelMoveV();
        for (int i = 0; i < MaxGamepads; i++)
        {
            // An empty slot is skipped without closing the gap, so a pad in slot 2 stays at index
            // 2 when slot 1 has none.
            if (!RL.IsGamepadAvailable(i)) continue;
            var pad = new InputSnapshot.PadState(RL.GetGamepadName_(i) ?? "");
            foreach (var (from, to) in ButtonMap) pad.Buttons[(int)to] = RL.IsGamepadButtonDown(i, from);
            // ReadAxes calls the lambda before it returns, so the captured loop variable still
            // holds this pad's slot.
            ReadAxes(pad.Axes, a => RL.GetGamepadAxisMovement(i, a));
            s.Gamepads[i] = pad;
        }
        return s;
    }

    /// <summary>The characters raylib queued since the last poll.</summary>
    private static string ReadTypedText()
    {
        // A builder, because several characters can be waiting in one frame.
        var text = new System.Text.StringBuilder();
        // Zero means raylib's queue is empty, so the loop drains it. Codes below 32 are control
        // characters and are dropped; surrogates and values above 0x10FFFF are kept out because
        // ConvertFromUtf32 throws on them. A code above 0xFFFF adds two chars to the string.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) text.Append(char.ConvertFromUtf32(c));
        return text.ToString();
    }

    /// <summary>raylib's axes are y-down and its triggers rest at −1; the engine's sticks are y-up and its triggers run 0..1.</summary>
    internal static void ReadAxes(float[] into, Func<Raylib_cs.GamepadAxis, float> axis)
    {
        // The axis source is passed in as a function, so this mapping does not itself touch
        // raylib's gamepad state. Stick values go through without clamping or a dead zone.
        into[(int)Input.GamepadAxis.LeftStickX] = axis(Raylib_cs.GamepadAxis.LeftX);
        // A stick pushed fully up reads -1 in raylib and becomes 1 here.
        into[(int)Input.GamepadAxis.LeftStickY] = -axis(Raylib_cs.GamepadAxis.LeftY);
        into[(int)Input.GamepadAxis.RightStickX] = axis(Raylib_cs.GamepadAxis.RightX);
        into[(int)Input.GamepadAxis.RightStickY] = -axis(Raylib_cs.GamepadAxis.RightY);
        // Shifts and halves the range: -1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp holds
        // readings slightly outside -1..1 within 0..1.
        into[(int)Input.GamepadAxis.LeftTrigger] = Math.Clamp((axis(Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        into[(int)Input.GamepadAxis.RightTrigger] = Math.Clamp((axis(Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
    }
}
