using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The scene's step control: holds the chosen battle speed and the autoplay flag, and resumes a battle paused on a
/// play-by-play line when pressed by the pointer or submitted (space, enter or the gamepad's south button while it is
/// the selected control, as it is when the scene opens).
/// </summary>
public class AdvanceButton : QMButton, ISubmitHandler
{
    public const string SAVED_TIME_SCALE_PREF_STRING = "savedtimescale";
    public const string SawHintKey = "sawpressbuttontoadvance";

    public static AdvanceButton? Instance { get; private set; }

    public float CurrentSpeed = 1f;
    public bool autoPlayOn;
    public bool RunEnded;
    public List<SpeedButton> SpeedButtons = [];
    public GameObject? ClickHereToStepThroughBattleText;
    public TextRenderer? Caption;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        interactable = false;
        ClickHereToStepThroughBattleText.SetActiveIfAlive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The saved battle speed, 1 when absent.</summary>
    public static float SavedSpeed => BetterPrefs.HasKey(SAVED_TIME_SCALE_PREF_STRING) ? BetterPrefs.GetFloat(SAVED_TIME_SCALE_PREF_STRING, 1f) : 1f;

    protected override void Update()
    {
        if (RunEnded || Time.TimeScale <= 0.01f) return;
        // The battle runs: resumed by other means when it was waiting for the step.
        interactable = false;
        if (Caption.IsAlive() && Caption.Text != "...") Caption.Text = "...";
    }

    /// <summary>Makes the control pressable for a step-mode pause, with its caption and, until the first press ever, the hint.</summary>
    public void Activate()
    {
        if (Caption.IsAlive()) Caption.Text = GameText.Translate("bear-witness");
        interactable = true;
        if (!BetterPrefs.HasKey(SawHintKey)) ClickHereToStepThroughBattleText.SetActiveIfAlive(true);
    }

    /// <summary>Resumes the battle at the saved speed.</summary>
    public void Advance()
    {
        Time.TimeScale = SavedSpeed;
        interactable = false;
        if (Caption.IsAlive()) Caption.Text = "...";
        if (!BetterPrefs.HasKey(SawHintKey))
        {
            ClickHereToStepThroughBattleText.SetActiveIfAlive(false);
            BetterPrefs.SetString(SawHintKey, "clicked");
        }
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        if (interactable) Advance();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (interactable) Advance();
    }
}
