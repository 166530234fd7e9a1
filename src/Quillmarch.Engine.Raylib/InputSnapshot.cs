using System.Numerics;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.Raylib;

/// <summary>The state of every input device at one poll, in engine terms (game-screen pixels, y-up sticks, triggers 0..1).</summary>
public sealed class InputSnapshot
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    public bool[] Keys { get; } = new bool[KeyCount];

    public Vector2 PointerPosition { get; set; }

    /// <summary>Left, right, middle.</summary>
    public bool[] PointerButtons { get; } = new bool[3];

    /// <summary>Wheel movement since the last poll.</summary>
    public Vector2 Wheel { get; set; }

    public SortedDictionary<int, PadState> Gamepads { get; } = new();

    public sealed class PadState
    {
        public PadState(string name) => Name = name;

        public string Name { get; }

        public bool[] Buttons { get; } = new bool[ButtonCount];

        public float[] Axes { get; } = new float[AxisCount];
    }
}

/// <summary>Turns two successive snapshots into the input events between them.</summary>
public static class InputSnapshotDiff
{
    /// <summary>Axis changes smaller than this are noise and are not reported.</summary>
    public const float AxisEpsilon = 0.001f;

    /// <summary>Emits, in order: gamepad disconnections and connections, key changes, pointer move, pointer
    /// buttons, wheel, then gamepad buttons and axes. With no previous snapshot everything counts as released.</summary>
    public static void Diff(InputSnapshot? previous, InputSnapshot current, Action<InputEvent> emit)
    {
        if (previous is not null)
            foreach (var (index, pad) in previous.Gamepads)
                if (!current.Gamepads.TryGetValue(index, out var now) || now.Name != pad.Name)
                    emit(new GamepadDisconnectedEvent(index));

        foreach (var (index, pad) in current.Gamepads)
        {
            InputSnapshot.PadState? before = null;
            if (previous?.Gamepads.TryGetValue(index, out var p) == true && p.Name == pad.Name) before = p;
            if (before is null) emit(new GamepadConnectedEvent(index, pad.Name));
        }

        for (int k = 1; k < InputSnapshot.KeyCount; k++)
        {
            bool was = previous?.Keys[k] ?? false;
            if (current.Keys[k] != was) emit(new KeyEvent((Key)k, current.Keys[k]));
        }

        if (previous is null || previous.PointerPosition != current.PointerPosition)
            emit(new PointerMoveEvent(current.PointerPosition));

        for (int b = 0; b < 3; b++)
        {
            bool was = previous?.PointerButtons[b] ?? false;
            if (current.PointerButtons[b] != was) emit(new PointerButtonEvent((PointerButton)b, current.PointerButtons[b]));
        }

        if (current.Wheel != Vector2.Zero) emit(new WheelEvent(current.Wheel));

        foreach (var (index, pad) in current.Gamepads)
        {
            InputSnapshot.PadState? before = null;
            if (previous?.Gamepads.TryGetValue(index, out var p) == true && p.Name == pad.Name) before = p;
            for (int b = 0; b < InputSnapshot.ButtonCount; b++)
            {
                bool was = before?.Buttons[b] ?? false;
                if (pad.Buttons[b] != was) emit(new GamepadButtonEvent(index, (GamepadButton)b, pad.Buttons[b]));
            }
            for (int a = 0; a < InputSnapshot.AxisCount; a++)
            {
                float was = before?.Axes[a] ?? 0f;
                if (MathF.Abs(pad.Axes[a] - was) > AxisEpsilon) emit(new GamepadAxisEvent(index, (GamepadAxis)a, pad.Axes[a]));
            }
        }
    }
}
