/*
 * Ends the preparation phase or starts the battle, depending on isTheBeginBattleButton. Start and
 * Update decide whether the button can be pressed, from the rank, the units on the grid and the
 * tutorial step. Releasing the mouse carries the press out through PreparationFlow, and clicked
 * then latches so that Update and the mouse handlers ignore the button from then on.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>The end-of-preparation button (or, with <see cref="isTheBeginBattleButton"/>, the begin-battle button); a press is taken once.</summary>
public class BattleButton : StorePushButton
{
    private static readonly string[] BlockingSteps = ["Resurrection", "TutorialAddItems", "Essence", "EssencePerPhase", "UnusedEssence"];

    public GridManager? Grid;
    public bool clicked;
    public bool isTheBeginBattleButton;
    public Selectable? CombatButton;

    protected override void Start()
    {
        base.Start();
        // Below the first initiate rank the button starts locked, and Update can open it once a
        // unit stands on the grid.
        interactable = GameManager.CurrentRankDegree() >= U.FIRST_INITIATE_RANK;
        Grid = StoreManager?.Grid;
    }

    protected override void Update()
    {
        if (clicked) return;
        base.Update();
        // With no unit on the grid, the value of interactable is not recomputed here.
        if (Grid is not { } grid || !grid.GridSpots.Any(static s => s.HasUnit)) return;
        var tutorial = StoreTutorial.Current;
        // Steps 0 to 3 lock the button; a negative step or one from 4 up opens it, unless the
        // current step's name is in BlockingSteps. Step 2 locks it, for example, and step 5 named
        // "Essence" does too.
        interactable = (tutorial.tutorialStep < 0 || tutorial.tutorialStep >= 4) && !BlockingSteps.Contains(tutorial.CurrentStepName);
    }

    public override void OnMouseDown()
    {
        if (!interactable || clicked) return;
        AudioController.Instance?.UnDuckMusic();
        AudioController.Instance?.PlayButtonClick();
        base.OnMouseDown();
    }

    public override void OnMouseUp()
    {
        if (!interactable || clicked) return;
        base.OnMouseUp();
        if (isTheBeginBattleButton)
        {
            interactable = false;
            clicked = true;
            PreparationFlow.Current.StartBattle();
            return;
        }
        // Units are counted again because interactable may date from before the grid was emptied.
        bool anyUnit = Grid?.GridSpots.Any(static s => s.HasUnit) ?? false;
        if (!anyUnit)
        {
            // Returns without setting clicked, so the button can still be used after a unit is
            // placed.
            if (GameManager.CurrentRankDegree() < U.FIRST_INITIATE_RANK) return;
            interactable = false;
            clicked = true;
            PreparationFlow.Current.EndPreparation();
            return;
        }
        interactable = false;
        clicked = true;
        var tutorial = StoreTutorial.Current;
        if (tutorial.tutorialStep == 1) tutorial.SetTutorialStep(-1);
        if (tutorial.CurrentStepName == "Reposition") tutorial.HideAndStopTutorial();
        var run = GameDataManager.GameData;
        if (run.HoldCharacters.Count > 0 || run.HoldItems.Count > 0) AttainmentsController.UnlockAttainment(StoreTerms.BenchAtBattleGoal);
        PreparationFlow.Current.EndPreparation();
        GameObject.SetActive(false);
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        base.OnSubmit(eventData);
        // With a gamepad, moves the selection on to CombatButton, but only if this button still
        // holds it.
        if (InputManager.GamepadInUse && EventSystem.Current?.CurrentSelectedGameObject == GameObject && CombatButton.IsAlive())
            CombatButton.Select();
    }
}
