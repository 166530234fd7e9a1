using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI;

/// <summary>The kind of controller the player uses.</summary>
public enum InputType
{
    MouseAndKeyboard = 0,
    Xbox = 1,
    PS = 2,
    Nintendo = 3,
}

/// <summary>
/// Holds which kind of controller the player uses. It follows the device in use: a pressed gamepad button or a
/// deflected stick switches to that pad's kind, a key, a mouse button, the wheel or a pointer movement switches
/// back to mouse and keyboard; every switch is announced once through <see cref="OnControllerChanged"/>.
/// One persistent instance; a later duplicate removes its own object.
/// </summary>
public sealed class InputManager : Behaviour
{
    /// <summary>Pointer travel (screen pixels within one frame) that counts as using the mouse; smaller jitter does not.</summary>
    public const float PointerMoveThreshold = 3f;

    /// <summary>Trigger travel that counts as using the pad.</summary>
    public const float TriggerThreshold = 0.5f;

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    public static InputManager? Instance;

    /// <summary>Announces a new input type.</summary>
    public static event Action<InputType>? OnControllerChanged;

    /// <summary>The player's action maps, as the scene gives them; no step reads them.</summary>
    public InputActionMap? _playerInput;

    /// <summary>The submit action of interface navigation (the event system's, when the scene gives none).</summary>
    public InputAction? _submitAction;

    /// <summary>The cancel action of interface navigation (the event system's, when the scene gives none).</summary>
    public InputAction? _cancelAction;

    public InputType _inputType;

    public InputType _previousInputType;

    public bool _isSubmitCancelSwapped;

    /// <summary>
    /// True while the player moves through the controls by keys (set by a panel when a key makes the first selection);
    /// moving or clicking the pointer ends it.
    /// </summary>
    public bool KeyboardNavigating;

    private Vector2 _lastPointer;
    private int _padsLastFrame;

    public InputType InputType => _inputType;

    /// <summary>What was selected when the input type last changed: a selection the pointer made, which a pad picked up
    /// then moves on from.</summary>
    public GameObject? SelectionAtChange { get; private set; }

    public InputType PreviousInputType => _previousInputType;

    public bool IsGamepad => IsGamepadType(_inputType);

    public static bool IsGamepadType(InputType type) => type is InputType.Xbox or InputType.PS or InputType.Nintendo;

    /// <summary>True when a live input manager says a gamepad is in use.</summary>
    public static bool GamepadInUse => Instance.IsAlive() && Instance!.IsGamepad;

    protected override void OnEnable()
    {
        if (!PersistentInstance.Claim(ref Instance, this)) return;
        _lastPointer = Input.MousePosition;
        _padsLastFrame = Gamepad.All.Count;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Vector2.Distance(Input.MousePosition, _lastPointer) >= PointerMoveThreshold) KeyboardNavigating = false;
        var detected = DetectDevice();
        if (detected is { } type) SetInputType(type);
    }

    /// <summary>Makes <paramref name="type"/> the current input type; announces it when it differs from the current one.</summary>
    public void SetInputType(InputType type)
    {
        if (type == _inputType) return;
        _previousInputType = _inputType;
        _inputType = type;
        SelectionAtChange = EventSystem.Current?.CurrentSelectedGameObject;
        OnControllerChanged?.Invoke(type);
    }

    /// <summary>The face buttons south and east trade roles: cancel on south, submit on east.</summary>
    public void SwapButton()
    {
        var cancel = _cancelAction ?? EventSystem.Current?.CancelAction;
        var submit = _submitAction ?? EventSystem.Current?.SubmitAction;
        if (cancel is not null) Rebind(cancel, "<Gamepad>/buttonSouth");
        if (submit is not null) Rebind(submit, "<Gamepad>/buttonEast");
    }

    private static void Rebind(InputAction action, string path)
    {
        action.RemoveAllBindingOverrides();
        bool any = false;
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            if (!action.Bindings[i].Path.StartsWith("<Gamepad>", StringComparison.OrdinalIgnoreCase)) continue;
            action.ApplyBindingOverride(i, path);
            any = true;
        }
        if (!any) action.AddBinding(path);
    }

    private InputType? DetectDevice()
    {
        var pointer = Input.MousePosition;
        bool pointerMoved = Vector2.Distance(pointer, _lastPointer) >= PointerMoveThreshold;
        _lastPointer = pointer;
        int pads = Gamepad.All.Count;
        bool unplugged = pads == 0 && _padsLastFrame > 0;
        _padsLastFrame = pads;

        foreach (var pad in Gamepad.All)
            if (PadUsed(pad)) return TypeOf(pad.Kind);

        // No pad button went down this frame, so any key down is a key or a mouse button.
        if (Input.AnyKeyDown || pointerMoved || Input.MouseScrollDelta != Vector2.Zero) return InputType.MouseAndKeyboard;

        // The last pad was unplugged: the pointer is what is left.
        return unplugged && IsGamepad ? InputType.MouseAndKeyboard : null;
    }

    private static bool PadUsed(Gamepad pad)
    {
        foreach (var b in PadButtons)
            if (pad[b].WasPressedThisFrame) return true;
        return pad.LeftStick != Vector2.Zero || pad.RightStick != Vector2.Zero
            || pad.LeftTriggerValue >= TriggerThreshold || pad.RightTriggerValue >= TriggerThreshold;
    }

    /// <summary>The input type of a pad's family; unknown pads use the Xbox layout.</summary>
    public static InputType TypeOf(GamepadKind kind) => kind switch
    {
        GamepadKind.PlayStation => InputType.PS,
        GamepadKind.Nintendo => InputType.Nintendo,
        _ => InputType.Xbox,
    };
}
