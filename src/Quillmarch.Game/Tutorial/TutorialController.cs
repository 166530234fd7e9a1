using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// The tutorial's step machine over the game scene: an ordered list of step objects, at most one shown, known by
/// index and by name. The rest of the game asks it for the current step to allow or block actions; a step ends by
/// the Next button or when the game moves the tutorial on. Leaving some steps rearranges the scene.
/// </summary>
public partial class TutorialController : Behaviour, ITutorialSteps, IStoreTutorial
{
    public const string DoneKey = "tutorialDone";
    public const string DoneValue = "done";
    public const float NextDelay = 0.8f;

    /// <summary>Index of the shown step in <see cref="TutorialSteps"/>; −1 when none is shown.</summary>
    public int tutorialStep = -1;

    public GameObject?[] TutorialSteps = [];
    public TutorialNextButton? NextButton;
    public GameObject? PlayerEssence;
    public GameObject? EnemyEssence;
    public GameObject? SkipEnemyTurnButtonGO;
    public GameObject? LevellingUpText;
    public GameObject? EssenceAndCostLabels;
    public GameObject? ShowIconBooper;
    public GameObject? EyeIconParent;
    public GamepadTutorialController? GamepadTutorialController;

    int IStoreTutorial.tutorialStep => tutorialStep;

    int ITutorialSteps.TutorialStep => tutorialStep;

    public bool ShouldShowTutorial => GameManager.Instance is { ShouldShowTutorial: true };

    private static StoreManager? PlayerStore => GameManager.Instance?.PlayerGrid?.AssociatedStore;

    protected override void Awake()
    {
        NextButton?.GameObject.SetActive(false);
        Run.TutorialSteps.Current = this;
        StoreTutorial.Current = this;
    }

    /// <summary>The skip button shows only in the tutorial; there the essence shows only once the steps have explained it.</summary>
    protected override void Start()
    {
        GameManager.Instance?.SkipTutorialButton.SetActiveIfAlive(ShouldShowTutorial);
        if (!ShouldShowTutorial) return;
        PlayerEssence.SetActiveIfAlive(false);
        EnemyEssence.SetActiveIfAlive(false);
    }

    protected override void OnDestroy()
    {
        if (Run.TutorialSteps.Current == this) Run.TutorialSteps.Current = Run.TutorialSteps.None;
        if (StoreTutorial.Current == this) StoreTutorial.Current = StoreTutorial.None;
    }

    /// <summary>How long a unit is pointed at or selected in the hover step before Next shows: Next takes the selection, which closes the unit's information.</summary>
    public const float HoverReadSeconds = 1.5f;

    private float _hovered;

    protected override void Update()
    {
        // A unit pointed at (or selected by the pad) while the hover step shows lets the player go on once its
        // information has been up a moment.
        if (CurrentStepName != "TutorialHover" || !NextButton.IsAlive() || NextButton.GameObject.ActiveSelf)
        {
            _hovered = 0;
            return;
        }
        _hovered = AnyUnitHovered() ? _hovered + Time.UnscaledDeltaTime : 0;
        if (_hovered >= HoverReadSeconds) NextButton.GameObject.SetActive(true);
    }

    private static bool AnyUnitHovered()
    {
        var gm = GameManager.Instance;
        foreach (var board in new[] { gm?.PlayerGrid, gm?.EnemyGrid })
            if (board is not null && board.GridSpots.Any(static s => s.hovering && s.HasUnit)) return true;
        return false;
    }

    private static Selectable? FirstAllyCell() =>
        GameManager.Instance?.PlayerGrid?.GridSpots.FirstOrDefault(static s => s.HasUnit)?.GetComponent<Selectable>();

    /// <summary>The shown step's object name; empty when no step is shown or the index is past the list.</summary>
    public string CurrentStepName => StepAt(tutorialStep) is { } step ? step.Name : "";

    private GameObject? StepAt(int index) => index >= 0 && index < TutorialSteps.Length && TutorialSteps[index].IsAlive() ? TutorialSteps[index] : null;

    private int IndexOf(string name) => Array.FindIndex(TutorialSteps, s => s.IsAlive() && s.Name == name);

    private int _changes;

    /// <summary>Whether a step change is still running its leaving effect; the new step is not shown yet.</summary>
    public bool ChangingStep => _changes > 0;

    /// <summary>Starts the step change; callers do not wait for it.</summary>
    public void SetTutorialStep(int step) => ChangeStep(step).Forget(this);

    private async Task ChangeStep(int step)
    {
        _changes++;
        try
        {
            await ChangeStepNow(step);
        }
        finally
        {
            _changes--;
        }
    }

    private async Task ChangeStepNow(int step)
    {
        switch (CurrentStepName)
        {
            case "TutorialEnemyGrid":
                EyeIconParent.SetActiveIfAlive(true);
                ShowIconBooper.SetActiveIfAlive(true);
                break;
            case "WatchEnemyTurn":
                SkipEnemyTurnButtonGO.SetActiveIfAlive(true);
                break;
            case "MayChaos":
                BetterPrefs.SetString(DoneKey, DoneValue);
                PlayerEssence.SetActiveIfAlive(true);
                // A finished tutorial has nothing left to skip.
                GameManager.Instance?.SkipTutorialButton.SetActiveIfAlive(false);
                break;
            case "Resurrection":
                if (PlayerStore is { } store) store.Gold = 7;
                break;
            case "LevellingUp":
                // The merge's caption goes with the step that explains it.
                LevellingUpText.SetActiveIfAlive(false);
                break;
        }
        if (step >= 0 && tutorialStep >= 0 && step != tutorialStep) await DoBespokeThingsOnLeave();
        tutorialStep = step;
        foreach (var s in TutorialSteps) s.SetActiveIfAlive(false);
        if (StepAt(step) is { } shown)
        {
            shown.SetActive(true);
            if (shown.GetComponent<IfEnabledThenDisable>() is { } adjust) adjust.Apply();
            if (shown.GetComponent<GamepadTutorialStep>() is { } pad)
            {
                // The hover step lands on an ally the player has set, wherever it stands.
                if (shown.Name == "TutorialHover" && FirstAllyCell() is { } cell) pad.defaultSelectable = cell;
                pad.SetupTutorialStep();
            }
        }
        if (step == -1) GamepadTutorialController?.SetDefaultNavigation();
    }

    /// <summary>The Next button's effect: the ending steps stop the tutorial, any other shows the following step.</summary>
    public void Next()
    {
        // With no step shown there is nothing to move on from; while a step is being left, the step after it is not shown
        // yet, and moving on from it again would pass over that step.
        if (tutorialStep < 0 || ChangingStep) return;
        string name = CurrentStepName;
        if (name == "MayChaos") PlayerStore?.BattleButton.SetActiveIfAlive(true);
        if (name == "UseAllEssence")
        {
            SetTutorialStep(-1);
            SetBattleButtonActiveAfterSeconds(1).Forget(this);
            return;
        }
        if (name is "ReallyStart" or "WatchEnemyTurn" or "MayChaos")
        {
            if (name == "WatchEnemyTurn") EnemyEssence.SetActiveIfAlive(true);
            SetTutorialStep(-1);
            return;
        }
        SetTutorialStep(tutorialStep + 1);
    }

    /// <summary>Shows the first step of this name; a name that matches no step does nothing.</summary>
    public void ShowTutorialStepNamed(string step)
    {
        int index = IndexOf(step);
        if (index < 0) return;
        if (step is "Resurrection" or "EnemyIsSame" or "VeryImportant") ShowNextButtonAfterSeconds(NextDelay).Forget(this);
        SetTutorialStep(index);
    }

    /// <summary>Hides the first step object of this name; the current step stays as it is.</summary>
    public void DeactivateTutorialStepNamed(string step)
    {
        int index = IndexOf(step);
        if (index >= 0) TutorialSteps[index].SetActiveIfAlive(false);
    }

    /// <summary>Hides every step and stops the tutorial, with no leaving effect and no change to the navigation.</summary>
    public void HideAndStopTutorial()
    {
        foreach (var s in TutorialSteps) s.SetActiveIfAlive(false);
        tutorialStep = -1;
    }

    public void HideEyeIcon() => EyeIconParent.SetActiveIfAlive(false);

    public void SetupGamepadNavigation() => GamepadTutorialController?.Setup();

    /// <summary>
    /// Hides the battle button at once and shows the Next button after the given seconds of game time, unless the
    /// tutorial has stopped meanwhile (a Next with no step shown would have nothing to move on from).
    /// </summary>
    public async Task ShowNextButtonAfterSeconds(float seconds)
    {
        PlayerStore?.BattleButton.SetActiveIfAlive(false);
        await Wait.Seconds(seconds);
        if (NextButton.IsAlive() && tutorialStep >= 0) NextButton.GameObject.SetActive(true);
    }

    /// <summary>Shows the battle button after the given seconds of game time and lets it be pressed a frame later.</summary>
    public async Task SetBattleButtonActiveAfterSeconds(int seconds)
    {
        await Wait.Seconds(seconds);
        if (PlayerStore?.BattleButton is not { } button || !button.IsAlive()) return;
        button.SetActive(true);
        await Wait.EndOfFrame();
        if (button.IsAlive() && button.GetComponent<BattleButton>() is { } control) control.interactable = true;
    }
}
