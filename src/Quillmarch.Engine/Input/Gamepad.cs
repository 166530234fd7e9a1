/*
 * Holds the state of one gamepad as a button array and a raw axis array, which the internal
 * setters write and the public properties read. A frame starts with BeginFrame, which clears the
 * press and release edges, and the SetButton and SetAxis calls after it record that frame's input.
 * Sticks are stored raw and pass through ApplyDeadZone at each read, while triggers are returned
 * as stored. The static members look up pads through the current runtime and give null or an empty
 * list when there is none.
 */
using System.Numerics;

namespace Quillmarch.Engine.Input;

public enum GamepadKind
{
    Generic,
    Xbox,
    PlayStation,
    Nintendo,
}

/// <summary>A connected gamepad: buttons, sticks with a radial dead zone, triggers 0..1, and its kind guessed from its name.</summary>
public sealed class Gamepad
{
    /// <summary>Stick deflection below this reads as zero; the rest is rescaled to start at zero.</summary>
    public const float DeadZoneMin = 0.125f;

    /// <summary>Stick deflection above this reads as full.</summary>
    public const float DeadZoneMax = 0.925f;

    /// <summary>
    /// Both arrays are indexed by the numeric value of their enum, so those values must run from 0
    /// without gaps.
    /// </summary>
    private readonly ButtonControl[] _buttons;
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];

    internal Gamepad(int index, string name)
    {
        Index = index;
        Name = name;
        Kind = KindFromName(name);
        _buttons = new ButtonControl[Enum.GetValues<GamepadButton>().Length];
        for (int i = 0; i < _buttons.Length; i++) _buttons[i] = new ButtonControl();
    }

    /// <summary>The most recently connected or used gamepad, or null when none is connected.</summary>
    public static Gamepad? Current => Runtime.HasCurrent ? Runtime.Current.Input.CurrentGamepad : null;

    /// <summary>Connected gamepads by index.</summary>
    public static IReadOnlyList<Gamepad> All => Runtime.HasCurrent ? Runtime.Current.Input.Gamepads : Array.Empty<Gamepad>();

    public int Index { get; }

    public string Name { get; }

    public GamepadKind Kind { get; }

    /// <summary>
    /// ReleaseAll leaves this flag alone, so clearing the input and marking the pad disconnected
    /// are separate steps.
    /// </summary>
    public bool IsConnected { get; internal set; } = true;

    public ButtonControl this[GamepadButton button] => _buttons[(int)button];

    public ButtonControl ButtonSouth => this[GamepadButton.South];
    public ButtonControl ButtonEast => this[GamepadButton.East];
    public ButtonControl ButtonWest => this[GamepadButton.West];
    public ButtonControl ButtonNorth => this[GamepadButton.North];
    public ButtonControl LeftShoulder => this[GamepadButton.LeftShoulder];
    public ButtonControl RightShoulder => this[GamepadButton.RightShoulder];
    public ButtonControl LeftTrigger => this[GamepadButton.LeftTrigger];
    public ButtonControl RightTrigger => this[GamepadButton.RightTrigger];
    public ButtonControl DpadUp => this[GamepadButton.DpadUp];
    public ButtonControl DpadDown => this[GamepadButton.DpadDown];
    public ButtonControl DpadLeft => this[GamepadButton.DpadLeft];
    public ButtonControl DpadRight => this[GamepadButton.DpadRight];
    public ButtonControl StartButton => this[GamepadButton.Start];
    public ButtonControl SelectButton => this[GamepadButton.Select];
    public ButtonControl LeftStickButton => this[GamepadButton.LeftStickPress];
    public ButtonControl RightStickButton => this[GamepadButton.RightStickPress];

    public Vector2 LeftStick => ApplyDeadZone(new Vector2(_axes[(int)GamepadAxis.LeftStickX], _axes[(int)GamepadAxis.LeftStickY]));

    public Vector2 RightStick => ApplyDeadZone(new Vector2(_axes[(int)GamepadAxis.RightStickX], _axes[(int)GamepadAxis.RightStickY]));

    /// <summary>The d-pad as a vector, y up.</summary>
    public Vector2 Dpad => new((DpadRight.IsPressed ? 1 : 0) - (DpadLeft.IsPressed ? 1 : 0), (DpadUp.IsPressed ? 1 : 0) - (DpadDown.IsPressed ? 1 : 0));

    /// <summary>
    /// Read from the axis array, apart from the LeftTrigger button: SetAxis does not press that
    /// button, and SetButton does not move this value.
    /// </summary>
    public float LeftTriggerValue => _axes[(int)GamepadAxis.LeftTrigger];

    public float RightTriggerValue => _axes[(int)GamepadAxis.RightTrigger];

    /// <summary>The raw value of an axis as last reported, without the dead zone.</summary>
    public float GetRawAxis(GamepadAxis axis) => _axes[(int)axis];

    internal bool AnyButtonPressed => _buttons.Any(static b => b.IsPressed);

    /// <summary>
    /// Still true for a button pressed and released within one frame, when AnyButtonPressed is
    /// already false.
    /// </summary>
    internal bool AnyButtonPressedThisFrame => _buttons.Any(static b => b.WasPressedThisFrame);

    /// <summary>
    /// Must run before the frame's SetButton calls, or it would erase their edges; held buttons
    /// stay held.
    /// </summary>
    internal void BeginFrame()
    {
        foreach (var b in _buttons) b.BeginFrame();
    }

    internal void SetButton(GamepadButton button, bool down) => _buttons[(int)button].Set(down);

    internal void SetAxis(GamepadAxis axis, float value)
    {
        // Math.Clamp passes NaN through, and a stored NaN would then spread into the stick
        // vectors.
        if (float.IsNaN(value)) value = 0;
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        _axes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    internal void ReleaseAll()
    {
        // Going through Set gives each held button a release edge for this frame; buttons already
        // up stay unchanged.
        foreach (var b in _buttons) b.Set(false);
        Array.Clear(_axes);
    }

    /// <summary>
    /// Scales by the length of the vector rather than per axis, so the direction is kept. For
    /// (0.525, 0) the scale is (0.525 - 0.125) / 0.8 = 0.5, giving (0.5, 0); (1, 1) is capped to
    /// length 1, about (0.71, 0.71).
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 v)
    {
        float m = v.Length();
        // Also keeps a centred stick from dividing by zero below.
        if (m < DeadZoneMin) return Vector2.Zero;
        float scaled = Math.Min((m - DeadZoneMin) / (DeadZoneMax - DeadZoneMin), 1f);
        return v / m * scaled;
    }

    /// <summary>Guesses the family of a pad from the name its driver reports.</summary>
    public static GamepadKind KindFromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return GamepadKind.Generic;
        var n = name.ToLowerInvariant();
        // Must come before the PlayStation test: "Xbox Wireless Controller" also contains
        // "wireless controller", which on its own counts as PlayStation.
        if (ContainsAny(n, "xbox", "x-box", "xinput", "microsoft")) return GamepadKind.Xbox;
        if (ContainsAny(n, "playstation", "dualshock", "dualsense", "ps3", "ps4", "ps5", "sony", "wireless controller")) return GamepadKind.PlayStation;
        if (ContainsAny(n, "nintendo", "switch", "joy-con", "joycon", "pro controller")) return GamepadKind.Nintendo;
        return GamepadKind.Generic;
    }

    /// <summary>
    /// The match is case-sensitive, so the caller lowercases the name and the parts must be
    /// lowercase too.
    /// </summary>
    private static bool ContainsAny(string s, params string[] parts) => parts.Any(s.Contains);

    public override string ToString() => $"Gamepad {Index} '{Name}' ({Kind})";
}
