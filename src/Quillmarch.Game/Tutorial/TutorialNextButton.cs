using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// The tutorial's Next button. It takes the selection when it shows, so Enter, Space or the pad's confirm press it
/// as a click does; a release moves the tutorial on when the pointer is over it, it holds the selection or a gamepad
/// is in use, and hides the button; a press while a step is still being left does nothing.
/// </summary>
public sealed class TutorialNextButton : QMPushButton
{
    protected override void OnEnable()
    {
        base.OnEnable();
        GetComponent<Selectable>()?.Select();
    }

    public override void OnMouseUp()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (!isMouseOver && !InputManager.GamepadInUse && EventSystem.Current?.CurrentSelectedGameObject != GameObject) return;
        // A press while the shown step is still being left waits for the next one: the button stays.
        if (GameManager.Instance?.TutorialController is { ChangingStep: true }) return;
        GameManager.Instance?.TutorialController?.Next();
        AudioController.Instance?.PlayLightClick();
        base.OnMouseUp();
        GameObject.SetActive(false);
    }
}
