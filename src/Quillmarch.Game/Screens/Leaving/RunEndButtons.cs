using Quillmarch.Engine.Async;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Leaving;

/// <summary>Tries again: the game scene opens afresh and the run manager continues or creates the run.</summary>
public class TryAgainButton : LeavingButton
{
    public override async Task Press()
    {
        if (!interactable) return;
        interactable = false;
        AudioController.Instance?.PlayLightClick();
        await FadeOutAndLoad(false, StoreSceneBuilder.Name);
    }
}

/// <summary>Gives the run up: the end-of-run reveal with its statistics.</summary>
public class GiveUpButton : QMPushButton
{
    public override void OnMouseDown()
    {
        if (!interactable) return;
        base.OnMouseDown();
        interactable = false;
        AudioController.Instance?.PlayLightClick();
        RunEndScreens.Current.ShowAllUnlocks(true, false).Forget(this);
    }
}

/// <summary>Accepts the tutorial's completion: a fresh run at <see cref="RankToGoTo"/>, from the start screen.</summary>
public class InitiationCompleteAcceptButton : LeavingButton
{
    public int RankToGoTo = U.FIRST_INITIATE_RANK;

    public override async Task Press()
    {
        if (!interactable) return;
        interactable = false;
        AudioController.Instance?.PlayLightClick();
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, RankToGoTo);
        await FadeOutAndLoad(true, RunEndScreens.StartSceneName);
    }
}
