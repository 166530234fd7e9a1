/*
 * Takes the player's board and its enemy through the phases before round 1: indulgences, cell
 * effects, special abilities and items. StartBattle drives the sequence from the player's board,
 * and each phase is followed by resolution passes, so the next phase meets a settled board. A pass
 * first lets units on both boards take their pending hits, then removes those without health.
 * Steps run inside a guard that logs a failure and lets the sequence go on. Last comes the
 * game-over check, and BattleStep takes over only when that check says the battle continues.
 */
using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>The pre-battle phases, and the two-step damage resolution every phase and turn ends with.</summary>
public partial class GridManager
{
    /// <summary>
    /// Resolve and StartBattle go through this property, so they must be called on the board that
    /// has EnemyGrid set; on a board without one they throw at once.
    /// </summary>
    private GridManager Enemy => EnemyGrid ?? throw new InvalidOperationException("The player's board has no enemy board.");

    /// <summary>Runs the pre-battle phases of both boards, checks for game over and starts round 1.</summary>
    public async Task StartBattle()
    {
        var p = this;
        var e = Enemy;
        // Both boards start at round 0 because the resolution passes before the battle select
        // pending hits by that round number.
        CurrentRound = 0;
        e.CurrentRound = 0;
        if (RoundDisplay.IsAlive()) RoundDisplay.Text = "0";
        ShowBothTurnBanner("phase/battle-begins");

        // Both boards share one guard, so an exception in the player's half also skips the enemy's
        // half of the phase.
        await Guarded(async () =>
        {
            await p.DoStartOfBattleIndulgenceAbilities();
            await e.DoStartOfBattleIndulgenceAbilities();
        });
        await NineResolutionPasses();
        await Guarded(async () =>
        {
            await CellEffectEnactment.Current.DoStartOfBattleCellEffects(p);
            await CellEffectEnactment.Current.DoStartOfBattleCellEffects(e);
        });
        await NineResolutionPasses();
        // The player's cells act first, then the enemy's. Each cell has its own guard, so one
        // failing ability costs only that cell's turn.
        foreach (var (side, other) in new[] { (p, e), (e, p) })
            for (int i = 0; i < CellCount; i++)
                await Guarded(async () =>
                {
                    await side.DoStartOfBattleAbilities(other, i);
                    // Deaths on both boards are handled before the next cell acts, so a unit
                    // killed here does not use its own ability later. Pending hits with an acting
                    // index other than 0 are not taken by this pass.
                    await Resolve(0, 0, false);
                });
        await Guarded(async () =>
        {
            await p.DoStartOfBattleItemAbilities();
            await e.DoStartOfBattleItemAbilities();
        });
        await NineResolutionPasses();

        // Starts as true so that a failure before the check has answered leaves the battle
        // unstarted instead of running on unchecked.
        bool over = true;
        await Guarded(async () =>
        {
            HideBothTurnBanner();
            MoveCameraHome();
            over = await CheckAndProcessGameOverGuarded();
            if (over) return;
            await AdvanceRound(1);
            HideBothTurnBanner();
            await U.TimeScaleWait(300);
        });
        if (!over && !BattleEnded) BattleStep(1, 0, true);
    }

    /// <summary>
    /// Makes one pass for each acting index, counting up from 0, so that pending hits of round 0
    /// land in the order of the cells that dealt them. Each pass is guarded separately, and a
    /// failing one does not stop the rest.
    /// </summary>
    private async Task NineResolutionPasses()
    {
        for (int k = 0; k < CellCount; k++) await Guarded(() => Resolve(0, k, false));
    }

    /// <summary>Runs one guarded step: a failure is logged ("QMERROR", then the failure) and the sequence goes on.</summary>
    private static async Task Guarded(Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception e)
        {
            LogStepFailure(e);
        }
    }

    internal static void LogStepFailure(Exception e)
    {
        Log.Error("QMERROR");
        Log.Exception(e);
    }

    /// <summary>
    /// One resolution pass on the player's board: pending damage of round <paramref name="round"/> and acting index
    /// <paramref name="spot"/> (any index with <paramref name="disregardSpot"/>) is applied on both boards together,
    /// then the dead die, the player's board first, each in cell order.
    /// </summary>
    public async Task Resolve(int round, int spot, bool disregardSpot)
    {
        var e = Enemy;
        var hits = new List<Task>();
        hits.AddRange(await ReceiveAllAttacks(round, spot, disregardSpot));
        hits.AddRange(await e.ReceiveAllAttacks(round, spot, disregardSpot));
        // Hits on both boards are already running here and must all finish before deaths are read;
        // otherwise a unit could be judged on health it is about to lose.
        await Task.WhenAll(hits);
        await ProcessAllDeaths(round, spot, e);
        await e.ProcessAllDeaths(round, spot, this);
    }

    /// <summary>
    /// Starts the matching hits and returns their tasks unfinished, so that Resolve can start the
    /// other board's hits before waiting for them all.
    /// </summary>
    public async Task<Task[]> ReceiveAllAttacks(int round, int spot, bool disregardSpot)
    {
        var tasks = new List<Task>();
        foreach (var cell in GridSpots)
        {
            if (cell.AssignedCharacter is not { AttackReceivedData: { } pending } unit) continue;
            // With round 0 and spot 4, a hit from index 4 is taken and one from index 5 is left
            // pending; with disregardSpot both are taken. The round must match in either case.
            if (pending.round != round || (!disregardSpot && pending.attackingUnitIndex != spot)) continue;
            tasks.Add(unit.ReceiveAttack(pending.amount));
            if (pending.AbilitiesNegated)
            {
                unit.AbilitiesNegated = true;
                unit.AbilityNegationIcon.SetActiveIfAlive(true);
            }
            await U.TimeScaleWait(200);
        }
        return [.. tasks];
    }

    /// <summary>
    /// Deaths are awaited one by one in cell order, so one unit's death is over before the next
    /// cell's health is looked at.
    /// </summary>
    public async Task ProcessAllDeaths(int round, int spot, GridManager opposingGrid)
    {
        foreach (var cell in GridSpots)
            if (cell.AssignedCharacter is { CharacterData.Health: <= 0 } unit)
                await unit.Death(round);
    }

    /// <summary>This board's start-of-battle indulgence damage, applied at once to random units of the other board.</summary>
    public async Task DoStartOfBattleIndulgenceAbilities()
    {
        for (int i = 0; i < Indulgences.Count; i++)
        {
            var indulgence = Indulgences[i];
            if (indulgence is null) continue;
            // The number of triggers sets how often the indulgence may fire, and the ability data
            // is read afresh for each repeat.
            for (int repeat = 0; repeat < indulgence.AbilityTriggers.Length; repeat++)
            {
                var ability = indulgence.GetAbilityData();
                if (ability.Trigger != AbilityTrigger.BeforeBattle || ability.Type != AbilityType.IndulgenceDamage) continue;
                // Without a unit to hit, further repeats are pointless, so the loop moves on to
                // the next indulgence.
                if (OpposingGrid?.FindRandomTargetCharacter() is not { } target) break;
                IndulgenceSlots.Current.AnimateLilIndulgenceAbilityExclamation(this, i, false, 0).Forget(this);
                SetPlayByPlayText("", PlayByPlayTextTypes.Indulgence, ability, indulgence.LocalizedIndulgenceDisplayName);
                await U.TimeScaleWait(100);
                var template = GameManager.Instance?.DamageProjectileTemplate;
                var projectile = template?.Instantiate(IndulgenceSlotPosition(i));
                if (projectile.IsAlive())
                {
                    // One above the portrait keeps the projectile in front of its target: a
                    // portrait at order 5 gives 6, and a missing one counts as 0 and gives 1.
                    foreach (var r in projectile.GetComponentsInChildren<SpriteRenderer>()) r.SortingOrder = PortraitOrder(target) + 1;
                    await projectile.Transform.TweenPosition(target.Transform.Position, 0.6f).SetEase(Ease.InOutQuad);
                }
                await U.TimeScaleWait(100);
                if (projectile.IsAlive()) Destroy(projectile);
                // The target may have been destroyed during the waits and the flight, so it is
                // checked again before the hit.
                if (!target.IsAlive()) continue;
                await target.ReceiveAttack(int.Parse(ability.Value, System.Globalization.CultureInfo.InvariantCulture));
                await U.TimeScaleWait(100);
            }
        }
    }

    /// <summary>Where indulgence slot <paramref name="index"/> sits; the board itself when the slots are not shown.</summary>
    public Func<int, Vector3>? IndulgenceSlotPlace;

    private Vector3 IndulgenceSlotPosition(int index) => IndulgenceSlotPlace?.Invoke(index) ?? Transform.Position;

    private static int PortraitOrder(CharacterManager unit) =>
        unit.GetActiveSpriteGameObjectForCharacter()?.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;

    /// <summary>
    /// Gives one cell's unit its two triggers before battle, ordinary abilities first and item
    /// stealing second. An empty cell, or a unit with no ability row for its level, does nothing.
    /// </summary>
    public async Task DoStartOfBattleAbilities(GridManager opposingGrid, int spotIndex)
    {
        if (GridSpots[spotIndex].AssignedCharacter is not { CharacterData: { } d } unit || unit.GetAbilityDataForLevel(d.Level) is not { } row) return;
        await unit.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.BeforeBattle, null);
        // The first ability may have destroyed its own unit. For the second trigger the row is
        // looked up again by level instead of being reused.
        if (!unit.IsAlive()) return;
        await unit.CheckForPrepareAndEnactSpecialAbility(unit.GetAbilityDataForLevel(d.Level), AbilityTrigger.BeforeBattleItemStealing, null);
    }

    public async Task DoStartOfBattleItemAbilities()
    {
        bool fired = false;
        foreach (var cell in GridSpots)
        {
            if (cell.AssignedCharacter is not { CharacterData: { } d } unit) continue;
            var items = d.Items ?? [];
            // Life is tested before each item, since an earlier item's ability may have removed
            // the unit.
            for (int j = 0; j < items.Length && unit.IsAlive(); j++)
                fired = await unit.CheckForPrepareAndEnactItemAbility(items[j], AbilityTrigger.BeforeBattle, j);
        }
        if (fired) await U.TimeScaleWait(300);
        SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
    }

    private static void ShowBothTurnBanner(string term)
    {
        if (GameManager.Instance is not { } gm) return;
        if (gm.BothTurnLocalize.IsAlive()) gm.BothTurnLocalize.Term = term;
        gm.BothTurnDisplay.SetActiveIfAlive(true);
    }

    private static void HideBothTurnBanner() => GameManager.Instance?.BothTurnDisplay.SetActiveIfAlive(false);

    /// <summary>
    /// The tween is not awaited, so the camera glides back while the game-over check already runs.
    /// </summary>
    private static void MoveCameraHome()
    {
        if (Camera.Main is { } camera) camera.Transform.TweenPosition(new Vector3(0, 0, -10), 0.5f);
    }
}
