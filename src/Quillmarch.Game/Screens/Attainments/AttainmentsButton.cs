using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Attainments;

/// <summary>
/// Opens and closes the attainments overlay (hiding the rules help); ignores a click within 10 frames of the
/// attainments panel closing, and Escape closes the overlay.
/// </summary>
public sealed class AttainmentsButton : QMPushButton
{
    public const int ReopenGuardFrames = 10;

    public GameObject? AttainmentsDisplay;
    public GameObject? WikiDisplay;

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Click();
    }

    public void Click()
    {
        if (AttainmentsInStore.Instance is { } panel && panel.IsAlive() && Time.FrameCount - panel.FrameLastClosed <= ReopenGuardFrames) return;
        AudioController.Instance?.PlayButtonClick();
        if (AttainmentsDisplay.IsAlive()) AttainmentsDisplay.SetActive(!AttainmentsDisplay.ActiveInHierarchy);
        WikiDisplay.SetActiveIfAlive(false);
    }

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) AttainmentsDisplay.SetActiveIfAlive(false);
    }
}
