using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Input;

public enum InputActionType
{
    /// <summary>Pressed while a bound control is actuated past the press point.</summary>
    Button,

    /// <summary>A float or a 2D vector (sticks, d-pad, scroll).</summary>
    Value,
}

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}

/// <summary>One binding of an action: its authored path and an optional override made by rebinding.</summary>
public sealed class InputBinding
{
    internal InputBinding(string path) => Path = path;

    public string Path { get; }

    /// <summary>Replaces <see cref="Path"/> while set; an empty string disables the binding.</summary>
    public string? OverridePath { get; internal set; }

    public string EffectivePath => OverridePath ?? Path;

    internal InputControlPath.Control? Control;

    internal void Resolve(string owner)
    {
        Control = null;
        if (EffectivePath.Length == 0) return;
        if (InputControlPath.TryParse(EffectivePath, out var c)) Control = c;
        else Log.Warning($"Input action '{owner}': unknown control path \"{EffectivePath}\"; the binding reads nothing.");
    }
}

/// <summary>
/// A named action fed by its bindings. Enabled actions are updated at the start of each frame, after the
/// device events of that frame: a button action raises Started and Performed when pressed and Canceled when
/// released (all three when pressed and released within one frame); a value action raises Started when it
/// leaves zero, Performed on every change while it is not zero, and Canceled when it returns to zero.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = new();
    private InputSystem? _system;
    private bool _actuated;

    public InputAction(string name, InputActionType type = InputActionType.Button, params string[] bindings)
    {
        Name = name;
        Type = type;
        foreach (var b in bindings) AddBinding(b);
    }

    public string Name { get; }

    public InputActionType Type { get; }

    /// <summary>The map that holds the action, if any.</summary>
    public InputActionMap? ActionMap { get; internal set; }

    /// <summary>"map/action" when the action is in a map, else the name.</summary>
    public string FullName => ActionMap is null ? Name : ActionMap.Name + "/" + Name;

    /// <summary>The actuation from which a button counts as pressed.</summary>
    public float PressPoint { get; set; } = 0.5f;

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public bool Enabled => _system is not null;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<CallbackContext>? Started;

    public event Action<CallbackContext>? Performed;

    public event Action<CallbackContext>? Canceled;

    public bool IsPressed { get; private set; }

    public bool WasPressedThisFrame { get; private set; }

    public bool WasReleasedThisFrame { get; private set; }

    private float _magnitude;
    private Vector2 _vector;

    public InputAction AddBinding(string path)
    {
        var binding = new InputBinding(path);
        binding.Resolve(FullName);
        _bindings.Add(binding);
        return this;
    }

    /// <summary>Reads the action's current value: float (the actuation), Vector2 (sticks, d-pad, scroll) or bool (pressed).</summary>
    public T ReadValue<T>() where T : struct
    {
        object value = typeof(T) == typeof(float) ? _magnitude
            : typeof(T) == typeof(Vector2) ? _vector
            : typeof(T) == typeof(bool) ? IsPressed
            : throw new InvalidOperationException($"Input action '{FullName}' cannot be read as {typeof(T).Name}; read float, Vector2 or bool.");
        return (T)value;
    }

    public void Enable()
    {
        if (_system is not null) return;
        _system = Runtime.Current.Input;
        _system.Register(this);
        Phase = InputActionPhase.Waiting;
        // A control already held when the action is enabled does not count as a press.
        var (magnitude, vector, _, _) = Sample(_system);
        _magnitude = magnitude;
        _vector = vector;
        IsPressed = magnitude >= PressPoint;
        _actuated = false;
        WasPressedThisFrame = WasReleasedThisFrame = false;
    }

    public void Disable()
    {
        if (_system is null) return;
        _system.Unregister(this);
        _system = null;
        bool wasActive = _actuated;
        _magnitude = 0;
        _vector = Vector2.Zero;
        _actuated = IsPressed = WasPressedThisFrame = WasReleasedThisFrame = false;
        if (wasActive) Raise(Canceled, InputActionPhase.Canceled);
        Phase = InputActionPhase.Disabled;
    }

    /// <summary>Replaces the path of the binding at <paramref name="index"/> until the overrides are removed.</summary>
    public void ApplyBindingOverride(int index, string path)
    {
        if (index < 0 || index >= _bindings.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Input action '{FullName}' has {_bindings.Count} binding(s).");
        ArgumentNullException.ThrowIfNull(path);
        _bindings[index].OverridePath = path;
        _bindings[index].Resolve(FullName);
    }

    /// <summary>Overrides the first binding.</summary>
    public void ApplyBindingOverride(string path) => ApplyBindingOverride(0, path);

    public void RemoveBindingOverride(int index)
    {
        if (index < 0 || index >= _bindings.Count) throw new ArgumentOutOfRangeException(nameof(index));
        _bindings[index].OverridePath = null;
        _bindings[index].Resolve(FullName);
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in _bindings)
        {
            if (b.OverridePath is null) continue;
            b.OverridePath = null;
            b.Resolve(FullName);
        }
    }

    private (float Magnitude, Vector2 Vector, bool PressedThisFrame, bool ReleasedThisFrame) Sample(InputSystem input)
    {
        float magnitude = 0;
        var vector = Vector2.Zero;
        bool pressed = false, released = false;
        foreach (var b in _bindings)
        {
            if (b.Control is not { } control) continue;
            var r = control.Read(input);
            if (r.Magnitude > magnitude)
            {
                magnitude = r.Magnitude;
                vector = r.Vector;
            }
            pressed |= r.PressedThisFrame;
            released |= r.ReleasedThisFrame;
        }
        return (magnitude, vector, pressed, released);
    }

    internal void Update(InputSystem input)
    {
        var (magnitude, vector, tappedDown, tappedUp) = Sample(input);
        var previousVector = _vector;
        bool wasPressed = IsPressed;
        _magnitude = magnitude;
        _vector = vector;
        IsPressed = magnitude >= PressPoint;
        // A press and release inside one frame still counts as both.
        bool tap = !wasPressed && !IsPressed && tappedDown && tappedUp;
        WasPressedThisFrame = (!wasPressed && IsPressed) || tap;
        WasReleasedThisFrame = (wasPressed && !IsPressed) || tap;

        if (Type == InputActionType.Button)
        {
            if (WasPressedThisFrame)
            {
                _actuated = true;
                Raise(Started, InputActionPhase.Started);
                Raise(Performed, InputActionPhase.Performed);
            }
            if (WasReleasedThisFrame)
            {
                _actuated = false;
                Raise(Canceled, InputActionPhase.Canceled);
                Phase = InputActionPhase.Waiting;
            }
            return;
        }

        bool nonZero = magnitude > 0;
        if (nonZero && !_actuated)
        {
            _actuated = true;
            Raise(Started, InputActionPhase.Started);
            Raise(Performed, InputActionPhase.Performed);
        }
        else if (nonZero && vector != previousVector)
        {
            Raise(Performed, InputActionPhase.Performed);
        }
        else if (!nonZero && _actuated)
        {
            _actuated = false;
            Raise(Canceled, InputActionPhase.Canceled);
            Phase = InputActionPhase.Waiting;
        }
    }

    private void Raise(Action<CallbackContext>? handlers, InputActionPhase phase)
    {
        Phase = phase;
        if (handlers is not null) Listeners.Raise(handlers, new CallbackContext(this, phase));
    }

    public override string ToString() => $"InputAction {FullName}";

    /// <summary>What an action's callbacks receive.</summary>
    public readonly struct CallbackContext
    {
        internal CallbackContext(InputAction action, InputActionPhase phase)
        {
            Action = action;
            Phase = phase;
        }

        public InputAction Action { get; }

        public InputActionPhase Phase { get; }

        public bool Started => Phase == InputActionPhase.Started;

        public bool Performed => Phase == InputActionPhase.Performed;

        public bool Canceled => Phase == InputActionPhase.Canceled;

        public T ReadValue<T>() where T : struct => Action.ReadValue<T>();
    }
}
