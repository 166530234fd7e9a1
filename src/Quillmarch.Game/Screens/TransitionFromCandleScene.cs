using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The candle scene's way onward: the answer to the tutorial question, what the lit candle chose, and the fade and
/// load of the scene that choice leads to.
/// </summary>
public sealed class TransitionFromCandleScene : Behaviour
{
    public const string CandleSceneName = "candle";
    public const string StartSceneName = "start";
    public const string TutorialSceneName = "Store";
    public const string ContinueSceneName = "store";

    public static TransitionFromCandleScene? Instance;

    public bool Canonical;
    public bool Triadic;
    public string? ResponseToPopup;

    private LightCandleButton? _lighting;
    private bool _transitioning;

    /// <summary>True from the first candle that begins lighting until the scene is left: no second candle may start.</summary>
    public bool IsLighting => _lighting.IsAlive() || _transitioning;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKey(Key.LeftShift) && Input.GetKeyDown(Key.S))
        {
            BetterPrefs.SetString("tutorialDone", "skipped");
            LoadOrStay(StartSceneName);
        }
    }

    public void RespondYes() => ResponseToPopup = "yes";

    public void RespondNo() => ResponseToPopup = "no";

    /// <summary>Claims the scene's one lighting sequence for <paramref name="candle"/>; false while another candle has it.</summary>
    public bool TryBeginLighting(LightCandleButton candle)
    {
        if (IsLighting) return false;
        _lighting = candle;
        return true;
    }

    public void ConditionallyTransitionToStoreOrStartScene() => TransitionRoutine().Forget(this);

    private async Task TransitionRoutine()
    {
        if (_transitioning) return;
        _transitioning = true;
        var transitioner = Camera.Main?.GetComponent<Transitioner>();
        if (transitioner is not null) await transitioner.FadeOut(false);
        if (!this.IsAlive()) return;
        LoadOrStay(ChooseScene(Canonical, Triadic));
    }

    /// <summary>Sets the tutorial ritual up from scratch (rank degree 0, no tutorial mark, no saved run) and names its scene.</summary>
    public static string ResetForTutorial()
    {
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, 0);
        BetterPrefs.DeleteKey("tutorialDone");
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        return TutorialSceneName;
    }

    /// <summary>
    /// Decides where a lit candle leads and writes the keys that choice names (in memory only):
    /// neither flag plays the tutorial ritual, a saved run of a rank other than 0 continues under the triadic candle,
    /// and the rest open the start screen at rank degree 9 (canonical) or 18 (triadic).
    /// </summary>
    public static string ChooseScene(bool canonical, bool triadic)
    {
        if (!canonical && !triadic) return ResetForTutorial();
        if (triadic && SavedRunRank() is { } rank && rank != 0) return ContinueSceneName;
        int order = triadic && !(canonical && !HasSavedRun()) ? 18 : 9;
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, order);
        return StartSceneName;
    }

    private static bool HasSavedRun() => BetterPrefs.HasKey(GameDataManager.GameDataKey);

    /// <summary>The rank of the stored run record; none without one. An unreadable record counts as rank 0 (not continued).</summary>
    public static int? SavedRunRank()
    {
        if (!HasSavedRun()) return null;
        try
        {
            return GameJson.FromJson<SerializedGameData>(BetterPrefs.GetString(GameDataManager.GameDataKey))?.Rank ?? 0;
        }
        catch (Exception e)
        {
            Log.Warning($"The saved run could not be read, so it is not continued: {e.Message}");
            return 0;
        }
    }

    /// <summary>Loads <paramref name="scene"/>, or the candle scene again when this build does not have it yet.</summary>
    private void LoadOrStay(string scene)
    {
        if (!SceneLoads.LoadOrReturn(scene, CandleSceneName, this)) _transitioning = true;
    }
}
