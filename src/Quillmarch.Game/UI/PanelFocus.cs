using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.UI;

/// <summary>
/// Gives an overlay panel the navigation: while it is shown, a gamepad (or the keys, while the player moves by them)
/// starts on <see cref="DefaultSelection"/>, the first arrow, d-pad or submit press with nothing selected selects it,
/// nothing behind the panel keeps the selection, and cancel (Escape or the pad's back button) closes the panel when
/// <see cref="CloseOnCancel"/>. The selection held before it opened comes back when it closes. Creates the scene's
/// event system when the scene has none.
/// </summary>
public sealed class PanelFocus : Behaviour
{
    public Selectable? DefaultSelection;
    public bool CloseOnCancel = true;

    /// <summary>Selects <see cref="DefaultSelection"/> on opening whatever the device (a form that wants typing at once).</summary>
    public bool SelectOnOpen;

    private GameObject? _previous;
    private long _enabledFrame;
    private bool _selectPending;

    public static EventSystem EnsureEventSystem() =>
        EventSystem.Current ?? new GameObject("EventSystem").AddComponent<EventSystem>();

    protected override void OnEnable()
    {
        var system = EnsureEventSystem();
        _previous = system.CurrentSelectedGameObject;
        _enabledFrame = Engine.Timing.Time.FrameCount;
        // Selected on the first update, once every control of the panel has woken.
        _selectPending = SelectOnOpen || Navigation.GamepadPanelUI.Navigating;
    }

    protected override void OnDisable()
    {
        var system = EventSystem.Current;
        if (system is null || system.AlreadySelecting) return;
        // The panel is already hidden: a selection inside it reads as none.
        var selected = system.CurrentSelectedGameObject;
        if (selected is null || selected.Transform.IsChildOf(Transform)) system.SetSelectedGameObject(_previous.IsAlive() ? _previous : null);
    }

    protected override void Update()
    {
        var system = EventSystem.Current;
        if (system is null) return;
        // The press that opened the panel does not also close it.
        if (CloseOnCancel && system.CancelAction.WasPressedThisFrame && Engine.Timing.Time.FrameCount != _enabledFrame)
        {
            GameObject.SetActive(false);
            return;
        }
        var selected = system.CurrentSelectedGameObject;
        if (_selectPending || (selected is null && NavigationPressed())) SelectDefault();
        else if (selected is not null && selected.GetComponentInParent<PanelFocus>() is null && !system.AlreadySelecting)
        {
            // A control behind the panel took the selection (a screen's own default, a pad picked up): the panel's own takes
            // it back. One in another open panel keeps it, so two panels never pull the selection back and forth.
            if (Navigation.GamepadPanelUI.Navigating) SelectDefault();
            else system.SetSelectedGameObject(null);
        }
        _selectPending = false;
    }

    public void SelectDefault()
    {
        if (DefaultSelection.IsAlive() && DefaultSelection.IsInteractable()) DefaultSelection.Select();
    }

    private static bool NavigationPressed()
    {
        if (Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.RightArrow)) return true;
        foreach (var pad in Gamepad.All)
            if (pad[GamepadButton.DpadUp].WasPressedThisFrame || pad[GamepadButton.DpadDown].WasPressedThisFrame
                || pad[GamepadButton.DpadLeft].WasPressedThisFrame || pad[GamepadButton.DpadRight].WasPressedThisFrame
                || pad[GamepadButton.South].WasPressedThisFrame || pad.LeftStick.Length() >= 0.5f)
                return true;
        return false;
    }
}
