using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;

namespace Quillmarch.Game.UI;

/// <summary>Shows the controls of the device in use: <see cref="MouseTerm"/> for mouse and keyboard, <see cref="GamepadTerm"/> for a pad.</summary>
public sealed class InputHint : Behaviour
{
    public string MouseTerm = "";
    public string GamepadTerm = "";

    protected override void OnEnable()
    {
        InputManager.OnControllerChanged += Show;
        Show(InputManager.Instance.IsAlive() ? InputManager.Instance.InputType : InputType.MouseAndKeyboard);
    }

    protected override void OnDisable() => InputManager.OnControllerChanged -= Show;

    private void Show(InputType type)
    {
        var localize = GetComponent<Localize>() ?? GameObject.AddComponent<Localize>();
        localize.Term = InputManager.IsGamepadType(type) ? GamepadTerm : MouseTerm;
    }
}
