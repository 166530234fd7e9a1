using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Screens.Leaving;

/// <summary>
/// One answer of the abandon panel: no (close it), save and quit to the candles (<see cref="Yes"/>), or give the run
/// up (<see cref="Yes"/> and <see cref="YesAndDelete"/>), which in the tutorial skips it. An answer that leaves stays
/// unpressable.
/// </summary>
public class AreYouSureButtonAbandonRitual : LeavingButton
{
    public const string CandleSceneName = "candle";

    public bool Yes;
    public bool YesAndDelete;
    public GameObject? AreYourSurePanel;
    public GameObject? XButton;

    public override async Task Press()
    {
        if (!interactable) return;
        interactable = false;
        AudioController.Instance?.PlayButtonClick();
        if (!Yes)
        {
            XButton.SetActiveIfAlive(true);
            AreYourSurePanel.SetActiveIfAlive(false);
            interactable = true;
            return;
        }
        if (YesAndDelete)
        {
            if (AbandonRitualScreen.InTutorial) GameManager.Instance?.SkipTutorial();
            else
            {
                RunEndScreens.Current.ShowAllUnlocks(false, true).Forget(this);
                AreYourSurePanel.SetActiveIfAlive(false);
            }
            return;
        }
        GameManager.Instance?.SaveRunForLeaving();
        Time.TimeScale = 0;
        await FadeOutAndLoad(true, CandleSceneName);
    }
}
