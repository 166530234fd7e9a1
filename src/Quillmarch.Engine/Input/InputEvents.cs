using System.Numerics;

namespace Quillmarch.Engine.Input;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>Gamepad buttons by position: the face buttons are named by compass point (south is A on Xbox, cross on PlayStation).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Select,
    LeftStickPress, RightStickPress,
}

/// <summary>Stick axes run −1..1 with y up; triggers run 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger,
}

/// <summary>One thing that happened on an input device. Hosts queue them; the input system applies them in order at the start of a frame.</summary>
public abstract record InputEvent;

public sealed record KeyEvent(Key Key, bool IsDown) : InputEvent;

/// <summary>The pointer moved to a position in game-screen pixels, origin top left.</summary>
public sealed record PointerMoveEvent(Vector2 Position) : InputEvent;

public sealed record PointerButtonEvent(PointerButton Button, bool IsDown) : InputEvent;

/// <summary>Wheel movement in notches; y positive scrolls up.</summary>
public sealed record WheelEvent(Vector2 Delta) : InputEvent;

public sealed record GamepadConnectedEvent(int Index, string Name) : InputEvent;

public sealed record GamepadDisconnectedEvent(int Index) : InputEvent;

public sealed record GamepadButtonEvent(int Index, GamepadButton Button, bool IsDown) : InputEvent;

public sealed record GamepadAxisEvent(int Index, GamepadAxis Axis, float Value) : InputEvent;

/// <summary>Characters typed, as the keyboard layout produced them (letters, digits, punctuation; no control keys).</summary>
public sealed record TextInputEvent(string Text) : InputEvent;
