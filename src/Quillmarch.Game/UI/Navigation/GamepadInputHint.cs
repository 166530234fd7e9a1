using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>
/// An on-screen button hint: the picture of its action's button for the controller in use (none with mouse and
/// keyboard), and the action it runs when that button is pressed, unless one of the listed objects is showing.
/// </summary>
public sealed class GamepadInputHint : Behaviour
{
    public InputAction? inputAction;
    public Action? inputEvent;
    public SpriteRenderer? hintRenderer;
    public Sprite? xboxHint;
    public Sprite? psHint;
    public Sprite? switchHint;
    public List<GameObject> IgnoreIfTheseObjectsActive = [];

    private bool _subscribed;

    public InputAction? GetInputActionReference() => inputAction;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        inputAction?.Enable();
        if (inputAction is not null) inputAction.Performed += OnPerformed;
        InputManager.OnControllerChanged += UpdateHintSprite;
        if (InputManager.Instance.IsAlive()) UpdateHintSprite(InputManager.Instance!.InputType);
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (inputAction is not null) inputAction.Performed -= OnPerformed;
        InputManager.OnControllerChanged -= UpdateHintSprite;
    }

    private void OnPerformed(InputAction.CallbackContext context)
    {
        foreach (var go in IgnoreIfTheseObjectsActive)
            if (go.IsAlive() && go.ActiveInHierarchy) return;
        inputEvent?.Invoke();
    }

    /// <summary>The hint's picture for an input type; none for mouse and keyboard.</summary>
    public Sprite? HintFor(InputType inputType) => inputType switch
    {
        InputType.Xbox => xboxHint,
        InputType.PS => psHint,
        InputType.Nintendo => switchHint,
        _ => null,
    };

    public void UpdateHintSprite(InputType inputType)
    {
        if (!hintRenderer.IsAlive()) return;
        hintRenderer!.Sprite = HintFor(inputType);
        hintRenderer.Enabled = inputType != InputType.MouseAndKeyboard;
    }
}
