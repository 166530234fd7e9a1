using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tutorial;

/// <summary>What leaving a step does to the scene, and the explanation before the first battle.</summary>
public partial class TutorialController
{
    /// <summary>The steps of the first battle's explanation; the battle waits while one of them shows.</summary>
    public static readonly string[] FirstBattleSteps =
        ["Lives", "AttackAutomatically", "UnitsDoDamage", "Targeting", "Targeting2", "UnitsDie", "BattleWillContinue", "TotalVictory", "ReallyStart"];

    /// <summary>Steps whose leaving brings the Next button back after a moment.</summary>
    private static readonly HashSet<string> NextAfterLeaving =
    [
        .. FirstBattleSteps, "TutorialAddItems", "Essence", "EssencePerPhase", "EnemyIsSame", "YouNowKnowAllYouNeed", "LearnMore", "UnusedEssence",
        "LevellingUp",
    ];

    /// <summary>The enemy cells of the merge shown before the third battle: the unit of the first moves onto the second.</summary>
    public const int MergeFromCell = 3;
    public const int MergeToCell = 2;

    /// <summary>The leaving effect of the shown step.</summary>
    public async Task DoBespokeThingsOnLeave()
    {
        int s = tutorialStep;
        string name = CurrentStepName;
        if (s is >= 1 and <= 3 && name is not ("TutorialEnemyGrid" or "AttackOrder")) ShowNextButtonAfterSeconds(NextDelay).Forget(this);
        if (NextAfterLeaving.Contains(name)) ShowNextButtonAfterSeconds(NextDelay).Forget(this);
        var step = StepAt(s);
        var adjust = step?.GetComponent<IfEnabledThenDisable>();
        switch (name)
        {
            case "Resurrection":
                adjust?.ThingToMove.SetActiveIfAlive(true);
                if (PlayerStore is { } store)
                    foreach (var slot in store.ItemBuySpots)
                        if (slot.AssignedItem is { } item) item.Transform.Position = slot.Transform.Position + new Vector3(0, 0, -1);
                break;
            case "VeryImportant":
                MergeEnemyUnit().Forget(this);
                break;
            case "TutorialAddItems":
                ReturnItemArea();
                break;
            case "TutorialHover":
                ShowIconBooper.SetActiveIfAlive(false);
                break;
            case "Targeting2":
                await RelightCandles();
                break;
            case "TutorialAddAllies":
                if (adjust?.ThingToMove is { } thing && thing.IsAlive())
                {
                    await thing.Transform.TweenPosition(thing.Transform.Position - new Vector3(0, 1, 0), 0.4f).SetEase(Ease.InBack, 1).SetRealTime();
                    thing.SetActiveIfAlive(false);
                }
                NextButton?.GameObject.SetActive(true);
                break;
            case "AttackOrder":
                NextButton?.GameObject.SetActive(false);
                PlayerStore?.BattleButton.SetActiveIfAlive(false);
                SetBattleButtonActiveAfterSeconds(1).Forget(this);
                break;
        }
    }

    /// <summary>
    /// The enemy unit of <see cref="MergeFromCell"/> moves onto <see cref="MergeToCell"/> and merges there; then the
    /// levelling text and Next show. A board that has no unit to move, or whose target cell is taken, skips the move.
    /// </summary>
    private async Task MergeEnemyUnit()
    {
        var enemy = GameManager.Instance?.EnemyGrid;
        var from = enemy?.GridSpots.ElementAtOrDefault(MergeFromCell);
        var to = enemy?.GridSpots.ElementAtOrDefault(MergeToCell);
        if (from?.AssignedCharacter is not { } unit || to is null || to.HasUnit)
        {
            Log.Warning($"The enemy board has no unit in cell {MergeFromCell + 1} to move onto a free cell {MergeToCell + 1}; the merge is not shown.");
            ShowLevellingUp();
            return;
        }
        unit.SetSortingOrderOfEverything(20);
        await unit.Transform.TweenPosition(to.Transform.Position + new Vector3(0, 0, -1), 0.5f);
        if (!unit.IsAlive())
        {
            ShowLevellingUp();
            return;
        }
        from.AssignedCharacter = null;
        to.UpdateCharacterPosition(unit);
        await to.CheckAndLevelUp(unit);
        if (unit.IsAlive())
        {
            unit.Transform.SetParent(enemy!.Transform, true);
            await unit.Transform.TweenPosition(unit.Transform.Position, 1.5f);
        }
        else await Wait.Seconds(1.5f);
        ShowLevellingUp();
    }

    private void ShowLevellingUp()
    {
        LevellingUpText.SetActiveIfAlive(true);
        NextButton?.GameObject.SetActive(true);
    }

    /// <summary>The item area slides back under the store; the unit offers, their cards and the cost labels come back.</summary>
    private void ReturnItemArea()
    {
        PlayerEssence.SetActiveIfAlive(true);
        if (PlayerStore is not { } store) return;
        void Restore()
        {
            store.AllyStuff.SetActiveIfAlive(true);
            store.UnitsLabel.SetActiveIfAlive(true);
            store.ItemsLabel.SetActiveIfAlive(true);
            foreach (var slot in store.CharacterBuySpots)
                if (slot.AssignedCharacter is { } unit) unit.Transform.Position = slot.Transform.Position + new Vector3(0, 0, -1);
            EssenceAndCostLabels.SetActiveIfAlive(true);
        }
        if (store.ItemStuff.IsAlive()) _ = store.ItemStuff.Transform.TweenPosition(store.OriginalItemStuffPosition, 0.3f).OnComplete(Restore).OnKill(Restore);
        else Restore();
    }

    /// <summary>Both sides' candles are put out of sight and lit again to the number the run holds.</summary>
    private async Task RelightCandles()
    {
        ShowNextButtonAfterSeconds(2.5f).Forget(this);
        DeactivateTutorialStepNamed("Targeting2");
        var gm = GameManager.Instance;
        if (gm is null) return;
        foreach (var board in new[] { gm.PlayerGrid, gm.EnemyGrid })
        {
            if (board?.LivesParent is not { } candles) continue;
            for (int i = 0; i < candles.ChildCount; i++)
                if (candles.GetChild(i).GameObject.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
            candles.GameObject.SetActive(true);
        }
        await gm.ShowCorrectNumberOfLives(true);
    }

    /// <summary>The explanation before the first battle: its steps one after another until the last lets the battle go on.</summary>
    public async Task DoFirstPreBattleTutorialSteps()
    {
        ShowTutorialStepNamed("AttackAutomatically");
        ShowNextButtonAfterSeconds(NextDelay).Forget(this);
        await Wait.Until(() => !this.IsAlive() || !FirstBattleSteps.Contains(CurrentStepName));
    }
}
