using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// The tutorial's Next button. A release over it (or any release while a gamepad is in use) moves the tutorial on and
/// hides the button. With no shown control selected, Enter or Space presses it; while the player moves by pad or keys it
/// takes the selection when it shows.
/// </summary>
public sealed class TutorialNextButton : QMPushButton
{
    private long _shownFrame;

    protected override void OnEnable()
    {
        base.OnEnable();
        _shownFrame = Engine.Timing.Time.FrameCount;
        if (GamepadPanelUI.Navigating && GetComponent<Selectable>() is { } selectable) selectable.Select();
    }

    public override void OnMouseUp()
    {
        if (!isMouseOver && !InputManager.GamepadInUse) return;
        Press();
    }

    protected override void Update()
    {
        base.Update();
        // The key that showed the button does not also press it.
        if (Engine.Timing.Time.FrameCount == _shownFrame || EventSystem.Current?.CurrentSelectedGameObject is { ActiveInHierarchy: true }) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Press();
    }

    private void Press()
    {
        if (!GameObject.ActiveInHierarchy) return;
        GameManager.Instance?.TutorialController?.Next();
        AudioController.Instance?.PlayLightClick();
        base.OnMouseUp();
        GameObject.SetActive(false);
    }
}
