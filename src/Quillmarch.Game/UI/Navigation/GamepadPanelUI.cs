using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>
/// A panel that knows its default control: it selects it when a gamepad is in use (on its first update, when enabled
/// again, and when the player picks a gamepad up), passes cancel on to its scene action, and remembers the control to
/// come back to. With the keyboard, the first arrow or confirm key while nothing is selected selects it too, and while
/// the player moves by keys a panel that opens takes the selection as it does for a pad; the pointer moving ends that.
/// A pad picked up while something is selected moves on from there.
/// </summary>
public class GamepadPanelUI : Behaviour
{
    private static readonly Key[] NavigationKeys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Enter, Key.Tab];

    public Selectable? _defaultSelectable;
    public Selectable[] _mainButtons = [];
    public EventTriggerType _loseFocusOn = EventTriggerType.Deselect;
    public Action<BaseEventData>? onCancelEvent;
    public Selectable? _currentDefaultSelectable;
    public bool currentlyFocused;
    public bool firstRun = true;

    private bool _subscribed;
    /// <summary>Whether a panel should show its selection: a pad is in use, or the keys are.</summary>
    public static bool Navigating => InputManager.GamepadInUse || (InputManager.Instance.IsAlive() && InputManager.Instance!.KeyboardNavigating);

    public Selectable? DefaultSelectable => _defaultSelectable;

    protected override void OnEnable()
    {
        _currentDefaultSelectable ??= _defaultSelectable;
        if (!firstRun) SelectCurrentDefaultSelectable();
        if (!_subscribed)
        {
            InputManager.OnControllerChanged += OnControllerChanged;
            _subscribed = true;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        InputManager.OnControllerChanged -= OnControllerChanged;
        _subscribed = false;
    }

    protected override void Start()
    {
        foreach (var button in _mainButtons)
        {
            if (!button.IsAlive() || button.GetComponent<EventTrigger>() is not { } trigger) continue;
            trigger.Triggers.FirstOrDefault(e => e.EventId == _loseFocusOn)?.Callback.AddListener(LoseMainFocus);
            trigger.Triggers.FirstOrDefault(e => e.EventId == EventTriggerType.Cancel)?.Callback.AddListener(OnCancel);
        }
        _currentDefaultSelectable ??= _defaultSelectable;
        SelectCurrentDefaultSelectable();
        firstRun = false;
    }

    protected override void Update()
    {
        if (InputManager.GamepadInUse || EventSystem.Current?.CurrentSelectedGameObject is not null) return;
        // Keyboard play: nothing is selected until the player reaches for the arrows. The selection comes with the key's
        // release, so the same key does not also move it on or press it.
        foreach (var key in NavigationKeys)
            if (Input.GetKeyUp(key))
            {
                if (InputManager.Instance.IsAlive()) InputManager.Instance!.KeyboardNavigating = true;
                Select(_currentDefaultSelectable);
                return;
            }
    }

    /// <summary>Selects the panel's current default control when a pad (or the keys) are in use and the panel is shown.</summary>
    public void SelectCurrentDefaultSelectable()
    {
        if (!Navigating || !GameObject.ActiveInHierarchy || !_currentDefaultSelectable.IsAlive()) return;
        Select(_currentDefaultSelectable);
    }

    private void Select(Selectable? selectable)
    {
        var system = EventSystem.Current;
        if (system is null || !selectable.IsAlive() || system.AlreadySelecting) return;
        system.SetSelectedGameObject(selectable!.GameObject);
        currentlyFocused = true;
    }

    public void SetCurrentSelectedAsDefaultSelectable()
    {
        if (EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<Selectable>() is { } current) _currentDefaultSelectable = current;
    }

    public void SetNewCurrentDefaultSelectable(Selectable selectable) => _currentDefaultSelectable = selectable;

    public void LoseMainFocus(BaseEventData eventData) => currentlyFocused = false;

    public virtual void OnCancel(BaseEventData eventData) => onCancelEvent?.Invoke(eventData);

    public void OnControllerChanged(InputType inputType)
    {
        var manager = InputManager.Instance;
        // A pad picked up moves on from what the pointer or the keys had selected; with nothing selected it starts on the default.
        if (InputManager.IsGamepadType(inputType) && manager.IsAlive() && manager!.PreviousInputType == InputType.MouseAndKeyboard
            && !manager.SelectionAtChange.IsAlive())
            SelectCurrentDefaultSelectable();
    }
}

/// <summary>
/// The panel of the rank degrees. Its cancel also answers Escape while nothing is selected, as after a mouse opened it;
/// with a selection the selected control passes the cancel on.
/// </summary>
public sealed class GamepadPanelUIDegrees : GamepadPanelUI
{
    protected override void Update()
    {
        base.Update();
        var system = EventSystem.Current;
        if (system is { CurrentSelectedGameObject: null } && system.CancelAction.WasPressedThisFrame) OnCancel(new BaseEventData(system));
    }
}

/// <summary>The settings panel: cancel closes the compendium first while it is open over the settings.</summary>
public sealed class GamepadPanelUISettings : GamepadPanelUI
{
    public GameObject? compendium;
    public Action<BaseEventData>? onCancelEventWithCompendium;

    public override void OnCancel(BaseEventData eventData)
    {
        if (compendium.IsAlive() && compendium!.ActiveSelf) onCancelEventWithCompendium?.Invoke(eventData);
        else base.OnCancel(eventData);
    }
}

/// <summary>Announces each time its object is enabled.</summary>
public sealed class GamepadUnlockButton : Behaviour
{
    public event Action<GamepadUnlockButton>? ButtonEnabled;

    protected override void OnEnable() => ButtonEnabled?.Invoke(this);
}

/// <summary>The unlock reveal's panel: whichever of its two buttons comes up becomes the control to select.</summary>
public sealed class GamepadPanelUIUnlockScreen : GamepadPanelUI
{
    public GamepadUnlockButton? _unlockButton;
    public GamepadUnlockButton? _nextButton;

    protected override void Start()
    {
        base.Start();
        if (_nextButton.IsAlive()) _nextButton!.ButtonEnabled += OnButtonEnabled;
        if (_unlockButton.IsAlive()) _unlockButton!.ButtonEnabled += OnButtonEnabled;
    }

    private void OnButtonEnabled(GamepadUnlockButton button)
    {
        if (!this.IsAlive() || button.GetComponent<Selectable>() is not { } selectable) return;
        _currentDefaultSelectable = selectable;
        SelectCurrentDefaultSelectable();
    }
}
