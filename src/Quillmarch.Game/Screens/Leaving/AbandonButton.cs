using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Leaving;

/// <summary>
/// The escape button of the game scene: it and the Escape key close the first listed panel that is open, or else open
/// and close the abandon panel; nothing while the end-of-run statistics are open, or when the key cancels a held card.
/// A pad's start button does the same.
/// </summary>
public class AbandonButton : QMButton
{
    public GameObject? AreYouSurePanel;
    public GameObject[]? DontLetEscapeWorkIfTheseObjectsAreActive;
    public Action? ExtraActionsOnEscapeShow;
    public Action? ExtraActionsOnEscapeHide;
    public GameObject? EndStatsPanel;

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        if (interactable) Escape();
    }

    /// <summary>The Escape key and a pad's start button; a pad's back button closes the panel while it is open.</summary>
    protected override void Update()
    {
        var pad = Gamepad.Current;
        bool padOpens = pad is not null && pad[GamepadButton.Start].WasPressedThisFrame;
        bool padCloses = pad is not null && pad[GamepadButton.East].WasPressedThisFrame && AreYouSurePanel is { ActiveSelf: true };
        // An Escape that cancels a held card (before or after this step in the frame) only cancels it.
        bool keyEscapes = Input.GetKeyDown(Key.Escape) && !UniversalDeselector.DroppedThisFrame && Utilities.U.IsHoldingSomething?.Invoke() != true;
        if (keyEscapes || padOpens || padCloses) Escape();
    }

    public void Escape()
    {
        if (EndStatsPanel is { ActiveInHierarchy: true }) return;
        var open = DontLetEscapeWorkIfTheseObjectsAreActive?.FirstOrDefault(static o => o is { ActiveInHierarchy: true });
        if (open is not null)
        {
            open.SetActive(false);
            if (InputManager.GamepadInUse) ExtraActionsOnEscapeHide?.Invoke();
            return;
        }
        if (!AreYouSurePanel.IsAlive()) return;
        if (InputManager.GamepadInUse) (AreYouSurePanel.ActiveSelf ? ExtraActionsOnEscapeHide : ExtraActionsOnEscapeShow)?.Invoke();
        AreYouSurePanel.SetActive(!AreYouSurePanel.ActiveSelf);
    }
}
