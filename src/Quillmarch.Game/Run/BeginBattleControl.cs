using Quillmarch.Engine.Async;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Run;

/// <summary>The begin-battle button: a press, a submit while it is selected, or the gamepad's (or the keys') confirm while it shows, starts the battle once (which hands the selection to the step control).</summary>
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
        bool padConfirms = Gamepad.Current is { } pad && pad.ButtonSouth.WasPressedThisFrame;
        // The keys' confirm too, however the preparation was ended (with the mouse, the keys or the pad).
        bool keysConfirm = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.NumpadEnter);
        if (padConfirms || keysConfirm) Press();
    }

    private void Press()
    {
        if (!interactable || GameManager.Instance is not { } gm) return;
        interactable = false;
        gm.StartBattle().Forget(gm);
    }
}
