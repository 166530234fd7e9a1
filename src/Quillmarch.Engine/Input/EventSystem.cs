using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Input;

/// <summary>
/// The navigation event system: holds the current selection and, each frame, sends submit, cancel and moves
/// to it. Moves come from the gamepad d-pad and left stick and the keyboard arrows; a held direction repeats
/// after <see cref="RepeatDelay"/> at <see cref="RepeatRate"/> moves a second, in real time. Submit and cancel
/// are input actions, so they can be rebound.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private GameObject? _selected;
    private MoveDirection _heldDirection;
    private double _nextMoveTime;

    public EventSystem()
    {
        SubmitAction = new InputAction("Submit", InputActionType.Button, "<Gamepad>/buttonSouth", "<Keyboard>/enter", "<Keyboard>/space", "<Keyboard>/numpadEnter");
        CancelAction = new InputAction("Cancel", InputActionType.Button, "<Gamepad>/buttonEast", "<Keyboard>/escape");
    }

    /// <summary>The enabled event system enabled last, if any.</summary>
    public static EventSystem? Current => Runtime.HasCurrent ? Runtime.Current.Input.CurrentEventSystem : null;

    /// <summary>Selected when the event system starts.</summary>
    public GameObject? FirstSelected { get; set; }

    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Real seconds a direction is held before it repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Repeated moves a second while a direction stays held.</summary>
    public float RepeatRate { get; set; } = 10f;

    /// <summary>Stick deflection (after the dead zone) that counts as a move.</summary>
    public float MoveThreshold { get; set; } = 0.5f;

    public InputAction SubmitAction { get; }

    public InputAction CancelAction { get; }

    /// <summary>True while the selection is being changed (between the deselect and select events).</summary>
    public bool AlreadySelecting { get; private set; }

    /// <summary>The selection; a destroyed or inactive object reads as none, and stays none if it comes back.</summary>
    public GameObject? CurrentSelectedGameObject
    {
        get
        {
            if (_selected is not null && !(_selected.IsAlive() && _selected.ActiveInHierarchy)) _selected = null;
            return _selected;
        }
    }

    /// <summary>Deselects the current selection and selects <paramref name="selected"/> (null clears it).</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (AlreadySelecting)
        {
            Log.Error($"Attempting to select {selected?.Name ?? "nothing"} while already selecting an object.", this);
            return;
        }
        if (!selected.IsAlive()) selected = null;
        var previous = CurrentSelectedGameObject;
        if (selected == previous)
        {
            _selected = selected;
            return;
        }
        AlreadySelecting = true;
        try
        {
            var data = new BaseEventData(this);
            if (previous is not null) ExecuteEvents.Execute<IDeselectHandler>(previous, h => h.OnDeselect(data));
            _selected = selected;
            if (selected is not null) ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(data));
        }
        finally
        {
            AlreadySelecting = false;
        }
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.Input.Register(this);
        SubmitAction.Enable();
        CancelAction.Enable();
    }

    protected internal override void Start()
    {
        if (FirstSelected.IsAlive() && CurrentSelectedGameObject is null) SetSelectedGameObject(FirstSelected);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.Input.Unregister(this);
        SubmitAction.Disable();
        CancelAction.Disable();
        _heldDirection = MoveDirection.None;
    }

    internal void Process(InputSystem input)
    {
        if (!SendNavigationEvents) return;
        if (SubmitAction.WasPressedThisFrame || CancelAction.WasPressedThisFrame) input.NavigationUsed();
        if (SubmitAction.WasPressedThisFrame && CurrentSelectedGameObject is { } submitTarget)
        {
            var data = new BaseEventData(this);
            ExecuteEvents.Execute<ISubmitHandler>(submitTarget, h => h.OnSubmit(data));
        }
        if (CancelAction.WasPressedThisFrame && CurrentSelectedGameObject is { } cancelTarget)
        {
            var data = new BaseEventData(this);
            ExecuteEvents.Execute<ICancelHandler>(cancelTarget, h => h.OnCancel(data));
        }

        var (direction, vector) = ReadMove(input);
        if (direction == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            return;
        }
        input.NavigationUsed();
        double now = Runtime.Current.Clock.RealTime;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _nextMoveTime = now + RepeatDelay;
        }
        else if (now + 1e-6 >= _nextMoveTime)
        {
            _nextMoveTime = now + (RepeatRate > 0 ? 1.0 / RepeatRate : double.PositiveInfinity);
        }
        else
        {
            return;
        }
        if (CurrentSelectedGameObject is { } moveTarget)
        {
            var data = new AxisEventData(this, direction, vector);
            ExecuteEvents.Execute<IMoveHandler>(moveTarget, h => h.OnMove(data));
        }
    }

    private (MoveDirection, Vector2) ReadMove(InputSystem input)
    {
        var v = Vector2.Zero;
        var pads = input.Gamepads;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            v += pad.Dpad;
            var stick = pad.LeftStick;
            if (stick.Length() >= MoveThreshold) v += stick;
        }
        v.X += (input.GetKeyControl(Key.RightArrow).IsPressed ? 1 : 0) - (input.GetKeyControl(Key.LeftArrow).IsPressed ? 1 : 0);
        v.Y += (input.GetKeyControl(Key.UpArrow).IsPressed ? 1 : 0) - (input.GetKeyControl(Key.DownArrow).IsPressed ? 1 : 0);
        if (MathF.Abs(v.X) < MoveThreshold && MathF.Abs(v.Y) < MoveThreshold) return (MoveDirection.None, Vector2.Zero);
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return (v.X > 0 ? MoveDirection.Right : MoveDirection.Left, v);
        return (v.Y > 0 ? MoveDirection.Up : MoveDirection.Down, v);
    }
}
