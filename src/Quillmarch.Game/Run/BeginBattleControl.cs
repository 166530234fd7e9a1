using Quillmarch.Engine.Async;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Run;

/// <summary>
/// The begin-battle button: a press, the gamepad's confirm button while it shows, or a submit while it is selected
/// starts the battle; the selection then goes to the step control that takes its place.
/// </summary>
public class BeginBattleControl : QMButton, ISubmitHandler
{
    public void OnSubmit(BaseEventData eventData) => Press();

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Press();
    }

    protected override void Update()
    {
        if (Gamepad.Current is { } pad && pad.ButtonSouth.WasPressedThisFrame) Press();
    }

    private void Press()
    {
        if (!interactable || GameManager.Instance is not { } gm) return;
        interactable = false;
        if (UI.Navigation.GamepadPanelUI.Navigating && Screens.AdvanceButton.Instance?.GetComponent<Selectable>() is { } step) step.Select();
        gm.StartBattle().Forget(gm);
    }
}
