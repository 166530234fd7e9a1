using Quillmarch.Engine.Async;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Run;

/// <summary>The begin-battle button: a press, a submit while it is selected, or the gamepad's confirm button while it shows, starts the battle.</summary>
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
        gm.StartBattle().Forget(gm);
    }
}
