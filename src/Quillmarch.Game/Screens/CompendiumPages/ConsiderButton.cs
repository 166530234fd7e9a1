using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>
/// A yes or no answer of a small prompt: yes opens the panel it leads to (and the click blocker), no closes the
/// prompt two seconds later, in real time so that a paused battle does not keep it open.
/// </summary>
public sealed class ConsiderButton : QMButton
{
    public const float NoCloseSeconds = 2f;

    public GameObject? PanelToHide;
    public GameObject? PanelToShow;
    public GameObject? PanelToShowBacking;
    public bool isYes;
    public GameObject? YesButton;
    public GameObject? NoButton;
    public GameObject? TextTop;
    public GameObject? TextMiddle;

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        AudioController.Instance?.PlayButtonClick();
        YesButton.SetActiveIfAlive(false);
        NoButton.SetActiveIfAlive(false);
        TextTop.SetActiveIfAlive(false);
        if (isYes)
        {
            PanelToShow.SetActiveIfAlive(true);
            PanelToShowBacking.SetActiveIfAlive(true);
            PanelToHide.SetActiveIfAlive(false);
            Camera.Main?.Transform.Find(RulesHelp.Wiki.ClickBlockerName)?.GameObject.SetActive(true);
            return;
        }
        CloseLater().Forget(this);
    }

    private async Task CloseLater()
    {
        var panel = PanelToHide;
        await Wait.RealSeconds(NoCloseSeconds);
        panel.SetActiveIfAlive(false);
    }
}
