/*
 * Carries out the effects that change cells or set off other things: cell effects, neighbours'
 * abilities, indulgences and items, and the signal for reduced damage. A typical block gathers and
 * shuffles its candidates first, then works through them inside Enact up to the number in the
 * ability's value. Chained triggers pass on data marked with
 * AbilityTrigger.OtherUnitSpecialAbility, which other blocks read to recognise a chain. Two things
 * keep chains from running on without end: the list of disallowed characters and the
 * infiniteStopper counter on the unit.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Abilities;

/// <summary>Blocks 35 to 40 and 42: cell effects, chained abilities, indulgences and items, and the damage reduction.</summary>
public static partial class SpecialAbilityDispatch
{
    /// <summary>Item kinds that chained item triggers never take.</summary>
    private static readonly AbilityType[] ItemTypesNeverTriggered = [AbilityType.None, AbilityType.DrawAttack, AbilityType.ChangeAttackTarget];

    /// <summary>Holders whose trigger-special-ability item the loop guard counts.</summary>
    private static readonly CharacterId[] GuardedHolders = [CharacterId.LifeGiver, CharacterId.TheMadame, CharacterId.Cat];

    /// <summary>
    /// The counter is compared with &gt; before it is raised, so a unit starting at 0 gets nine
    /// guarded items through (counts 0 to 8) and the tenth is refused.
    /// </summary>
    public const int InfiniteStopperLimit = 8;

    /// <summary>
    /// When the ability was offered by one of these, TriggerAdjacentItemsBlock still calls Enact
    /// with no item to trigger; the enacted body then returns at once.
    /// </summary>
    private static readonly AbilityTrigger[] TriggersThatEnactWithoutItems =
        [AbilityTrigger.OtherUnitSpecialAbility, AbilityTrigger.ByCellEffect, AbilityTrigger.TriggeredByItem];

    /// <summary>
    /// Puts the death effect on random opposing cells, one per pass. Each pass is enacted on its
    /// own, and the unit must be alive at its start.
    /// </summary>
    private static async Task<Flow> NegativeCellEffectsBlock(SpecialDispatchState s)
    {
        int times = AbilityValue.Whole(s.Data.Value);
        for (int i = 0; i < times && s.Unit.IsAlive(); i++)
        {
            // The value is read again on each pass, so a change made while the previous pass was
            // awaited alters the number of passes still to come.
            times = AbilityValue.Whole(s.Data.Value);
            if (s.Cell is null) continue;
            await Enact(s, async () =>
            {
                // Rebuilt per pass, so a cell marked by the previous pass is no longer offered.
                // Only cells without either kind of effect qualify; whether a unit stands there
                // plays no part.
                var free = s.Opposing?.GridSpots.Where(static c => c.PositiveCellEffect == PositiveCellEffect.None && c.NegativeCellEffect == NegativeCellEffect.None)
                    .ToList() ?? [];
                if (free.Count == 0) return;
                var cell = free[EngineRandom.Range(0, free.Count)];
                AudioController.Instance?.PlayWeb();
                await FlySpark(s.Unit, cell, 0.4f);
                AudioController.Instance?.PlayButtonClick();
                cell.SetNegativeCellEffect(NegativeCellEffect.DeathAtStartOfBattle, true);
            });
        }
        return Flow.Next;
    }

    /// <summary>The cell-effect spark jumps from the unit to the cell and is gone.</summary>
    private static async Task FlySpark(CharacterManager unit, GridSpot cell, float seconds)
    {
        var spark = GameManager.Instance?.CellEffectParticlePrefab?.Instantiate(unit.Transform.Position);
        // With no game manager or prefab there is no spark, and the method ends at once. Callers
        // then go on to set their effect without the flight.
        if (!spark.IsAlive()) return;
        await spark.Transform.TweenJump(cell.Transform.Position, 0.01f, 1, seconds);
        EngineObject.Destroy(spark);
    }

    /// <summary>
    /// Sets off the abilities of adjacent units in random order, each as a chained trigger. The
    /// checks are repeated inside Enact, because an earlier chained ability may have killed or
    /// changed a later target.
    /// </summary>
    private static async Task<Flow> TriggerAdjacentAbilitiesBlock(SpecialDispatchState s)
    {
        if (s.Cell is null) return Flow.Stop;
        bool battle = GameManager.Instance is { CurrentPhase: GamePhase.Battle };
        var random = AbilityRandom.Fresh();
        // Units without an ability are left out, and during battle those of the Baker kind too.
        var candidates = UnitsOf(AdjacentCells(s)).Where(u => u.CurrentAbility is { Type: not AbilityType.None }
            && !(battle && u.CharacterData!.Id == CharacterId.Baker)).ToList();
        var disallowed = s.Data.DisallowedTargetCharacters;
        // Removes units that already took part in this chain, so the chain cannot go back to them.
        candidates = [.. AbilityRandom.Shuffle(candidates, random).Where(u => !disallowed.Contains(u))];
        if (candidates.Count == 0) return Flow.Next;
        for (int i = 0; i < AbilityValue.Whole(s.Data.Value); i++)
        {
            CharacterManager target;
            // Each candidate is used once, in shuffled order, and running out normally ends the
            // loop: with three candidates it breaks at i = 3. Only with exactly eight does i = 8
            // get here with none left, and then one of them is drawn a second time.
            if (i < candidates.Count) target = candidates[i];
            else if (i == 8) target = candidates[random.Next(0, candidates.Count)];
            else break;
            if (s.Cell is null) return Flow.Stop;
            await Enact(s, async () =>
            {
                if (!target.IsAlive() || target.CharacterData is not { } d || target.GetAbilityDataForLevel(d.Level) is not { } chained) return;
                // The neighbour's ability runs under the chain trigger instead of its own;
                // ForcedByChain and the item block look for this value.
                chained.Trigger = AbilityTrigger.OtherUnitSpecialAbility;
                // This unit and all units already barred are handed on, so the list grows with
                // each link and the chain has to end. Without it two neighbours could set each
                // other off forever.
                chained.DisallowedTargetCharacters.Add(s.Unit);
                chained.DisallowedTargetCharacters.AddRange(disallowed);
                // Each pass overwrites Fired, so the state ends up with the result of the last
                // neighbour triggered.
                s.Fired = await target.CheckForPrepareAndEnactSpecialAbility(chained, AbilityTrigger.OtherUnitSpecialAbility, null);
                await Wait(100);
            });
            if (!s.Unit.IsAlive()) break;
        }
        return Flow.Next;
    }

    /// <summary>
    /// Gives a random positive effect to the unit's own cell and to as many adjacent cells as the
    /// value says: a value of 2 changes up to three cells.
    /// </summary>
    private static async Task<Flow> PositiveCellEffectsBlock(SpecialDispatchState s)
    {
        if (s.Cell is null) return Flow.Stop;
        var shuffled = AbilityRandom.Shuffle(AdjacentCells(s), AbilityRandom.Fresh());
        int count = AbilityValue.Whole(s.Data.Value);
        await Enact(s, async () =>
        {
            // The own cell is read again here, since it may have been lost since the check, and it
            // does not count toward the number.
            if (s.Cell is { } own) await GivePositiveEffect(s, own);
            for (int k = 0; k < count && k < shuffled.Count && s.Unit.IsAlive(); k++) await GivePositiveEffect(s, shuffled[k]);
            await Wait(100);
        });
        return Flow.Next;
    }

    private static async Task GivePositiveEffect(SpecialDispatchState s, GridSpot cell)
    {
        // Draws the enum numbers 1 to 9; the upper bound is left out, as the index draws in this
        // class also require.
        var effect = (PositiveCellEffect)EngineRandom.Range(1, 10);
        await FlySpark(s.Unit, cell, 0.25f);
        // If the unit lost its cell during the flight, the target cell keeps the effects it had.
        if (s.Unit.AssignedGridSpot is null) return;
        // Both kinds are cleared before the new effect is set, so the old ones do not stay beside
        // it.
        cell.DeactivateNegativeCellEffects();
        cell.DeactivatePositiveCellEffects();
        cell.SetPositiveSpellEffect(effect, true);
        AudioController.Instance?.PlayButtonClick();
    }

    /// <summary>
    /// False for a null cell. The start-of-battle ability effect is barred only for the unit's own
    /// cell; the filter for neighbours in TriggerCellEffectsBlock lets it through.
    /// </summary>
    private static bool OwnEffectTriggers(GridSpot? cell) =>
        cell is { PositiveCellEffect: not (PositiveCellEffect.None or PositiveCellEffect.StartOfBattleDoSpecialAbility) };

    /// <summary>
    /// Sets off the effect of the unit's own cell first, then those under adjacent units in random
    /// order. The value limits only the neighbours. With nothing to trigger it passes on without
    /// enacting.
    /// </summary>
    private static async Task<Flow> TriggerCellEffectsBlock(SpecialDispatchState s)
    {
        var cell = s.RequireCell();
        var candidates = AbilityRandom.Shuffle(UnitsOf(AdjacentCells(s)).Where(static u => !u.MarkedToDie
            && u.AssignedGridSpot is { PositiveCellEffect: not PositiveCellEffect.None }), AbilityRandom.Fresh());
        int count = AbilityValue.Whole(s.Data.Value);
        if (!OwnEffectTriggers(cell) && candidates.Count == 0) return Flow.Next;
        await Enact(s, async () =>
        {
            if (OwnEffectTriggers(s.Cell)) await s.Cell!.DoCellEffect();
            // Uses the cell each neighbour stands on now, as an earlier effect may have moved it
            // or taken it off the board. One without a cell still uses up its turn.
            for (int k = 0; k < count && k < candidates.Count; k++)
                if (candidates[k].AssignedGridSpot is { } other) await other.DoCellEffect();
            await Wait(100);
        });
        return Flow.Next;
    }

    /// <summary>
    /// Runs randomly chosen indulgences of the unit's board as chained triggers, each at most once
    /// per use. Stops if the board has none or the unit has no cell.
    /// </summary>
    private static async Task<Flow> TriggerIndulgencesBlock(SpecialDispatchState s)
    {
        if (s.Board is not { Indulgences.Count: > 0 } board || s.Cell is not { } cell) return Flow.Stop;
        await Enact(s, async () =>
        {
            int count = AbilityValue.Whole(s.Data.Value);
            // Distinct slots drawn one by one from those not drawn yet.
            var remaining = Enumerable.Range(0, board.Indulgences.Count).ToList();
            var chosen = new List<int>();
            // Ends when enough slots are drawn or none remain: a value of 5 with three indulgences
            // gives three.
            while (chosen.Count < count && remaining.Count > 0)
            {
                int pick = EngineRandom.Range(0, remaining.Count);
                chosen.Add(remaining[pick]);
                remaining.RemoveAt(pick);
            }
            foreach (int i in chosen)
            {
                // An indulgence run earlier in this loop may have shortened the list, so the index
                // is checked again.
                if (i >= board.Indulgences.Count) continue;
                // The first trigger is rewritten on a copy, so the board's own row keeps its real
                // trigger for later use.
                var copy = GameJson.Copy(board.Indulgences[i]);
                if (copy.AbilityTriggers.Length > 0) copy.AbilityTriggers[0] = AbilityTrigger.OtherUnitSpecialAbility;
                await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(board, i, copy, AbilityTrigger.OtherUnitSpecialAbility, cell, s.Unit);
            }
        });
        return Flow.Next;
    }

    /// <summary>
    /// Collects the items of adjacent units, then sets off a random selection as chained triggers.
    /// Holders and items are kept in separate lists, so the holder of each item is looked up again
    /// when its turn comes.
    /// </summary>
    private static async Task<Flow> TriggerAdjacentItemsBlock(SpecialDispatchState s)
    {
        if (s.Cell is null) return Flow.Stop;
        bool battle = GameManager.Instance is { CurrentPhase: GamePhase.Battle };
        var holders = new List<CharacterManager>();
        var taken = new List<SerializableItemData>();
        foreach (var holder in UnitsOf(AdjacentCells(s)))
        {
            holders.Add(holder);
            foreach (var item in holder.CharacterData!.Items ?? [])
            {
                if (item is null) continue;
                var type = item.GetAbilityData().Type;
                if (ItemTypesNeverTriggered.Contains(type) || (battle && type == AbilityType.TriggerCellEffect) || holder.MarkedToDie) continue;
                // Such items can start this ability again through their holder. The counter lives
                // on the unit and rises when an item is collected, not when it is enacted, so
                // repeated rounds use up the allowance.
                if (GuardedHolders.Contains(holder.CharacterData.Id) && item.Id == ItemId.TriggerSpecialAbility)
                {
                    if (s.Unit.infiniteStopper > InfiniteStopperLimit) continue;
                    s.Unit.infiniteStopper++;
                }
                taken.Add(item);
            }
        }
        if (taken.Count == 0 && !TriggersThatEnactWithoutItems.Contains(s.Offered)) return Flow.Stop;
        var shuffled = AbilityRandom.Shuffle(taken, AbilityRandom.Fresh());
        await Enact(s, async () =>
        {
            if (shuffled.Count == 0) return;
            int count = AbilityValue.Whole(s.Data.Value);
            try
            {
                for (int k = 0; k < count && k < shuffled.Count && s.Unit.IsAlive(); k++)
                {
                    var item = shuffled[k];
                    // An item triggered before this one may have killed the holder or moved the
                    // item, so both are confirmed now. If nobody living holds it any more, it is
                    // skipped.
                    var holder = holders.FirstOrDefault(h => h.IsAlive() && (h.CharacterData?.Items ?? []).Contains(item));
                    if (holder is null) continue;
                    int slot = Array.IndexOf(holder.CharacterData!.Items, item);
                    var copy = GameJson.Copy(item);
                    if (copy.AbilityTriggers.Length > 0) copy.AbilityTriggers[0] = AbilityTrigger.OtherUnitSpecialAbility;
                    if (holder.ItemSpotGameObjects.ElementAtOrDefault(slot) is { } slotObject && slotObject.IsAlive())
                        CharacterManager.AimEyeLines(s.Unit.CatEyeLines, slotObject.Transform.Position);
                    await holder.CheckForPrepareAndEnactItemAbility(copy, AbilityTrigger.OtherUnitSpecialAbility, slot);
                }
            }
            finally
            {
                // In a finally block so that the eye lines are hidden even when an item's ability
                // throws.
                if (s.Unit.IsAlive()) CharacterManager.HideEyeLines(s.Unit.CatEyeLines);
            }
        });
        return Flow.Next;
    }

    /// <summary>
    /// Changes no damage itself: it only sets Fired, and only for a pending hit of at least 2. A
    /// hit of 1 or no record at all gives Stop.
    /// </summary>
    private static async Task<Flow> ReduceIncomingDamageBlock(SpecialDispatchState s)
    {
        // Damage applied without a pending record (such as an indulgence's) has nothing to reduce.
        if (s.Unit.AttackReceivedData is not { amount: >= 2 }) return Flow.Stop;
        await Enact(s, () =>
        {
            s.Fired = true;
            return Task.CompletedTask;
        });
        return Flow.Next;
    }
}
