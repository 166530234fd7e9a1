using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Vantorel.Saves;

namespace Quillmarch.Game.Utilities;

/// <summary>The settings panel: actions for its controls, and what closing it shows and hides.</summary>
public sealed class GameSettings : Behaviour
{
    /// <summary>Shown instead of starting the tutorial while a saved run exists.</summary>
    public GameObject? TutorialWarning;

    public List<GameObject> HideWhenClosed = new();

    public List<GameObject> ShowWhenClosed = new();

    /// <summary>The setting is the integer key "screenshake" itself; the control needs no work here.</summary>
    public void ToggleScreenshake(bool enabled)
    {
    }

    /// <summary>Empties the progress store in memory (the file follows at the next save) and returns to the candle.</summary>
    public void DeleteSaveData()
    {
        BetterPrefs.DeleteAll();
        SceneManager.LoadScene(CandleScene.Name);
    }

    public const string CurrentLanguageFile = "currentLanguage";

    /// <summary>Makes <paramref name="language"/> current and saves it, without waiting, as its own file of the common folder.</summary>
    public void SetLanguage(string language)
    {
        LocalizationManager.SetLanguage(language);
        SaveMethodsProvider.SaveToCommon(language, CurrentLanguageFile).Forget(this);
    }

    public void ConditionallyShowTutorialMessage()
    {
        if (BetterPrefs.HasKey("gamedata"))
        {
            TutorialWarning?.SetActive(true);
            return;
        }
        PlayTutorial();
    }

    /// <summary>Starts the tutorial ritual (rank degree 0) from scratch.</summary>
    public void PlayTutorial()
    {
        AudioController.Instance?.PlayBell();
        SceneManager.LoadScene(TransitionFromCandleScene.ResetForTutorial());
    }

    protected override void OnDisable()
    {
        try
        {
            foreach (var o in HideWhenClosed) o.SetActive(false);
            foreach (var o in ShowWhenClosed) o.SetActive(true);
        }
        catch (Exception e)
        {
            Log.Error("QM ERROR That probably doesn't matter");
            Log.Exception(e, this);
        }
    }
}
