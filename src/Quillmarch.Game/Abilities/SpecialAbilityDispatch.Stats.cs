/*
 * Changes the attack and health of units for one special ability. A block picks its targets from
 * the dispatch state, hands the change to Enact, and usually waits for the time that Buff
 * returned. Flow.Stop ends the whole dispatch with false, while Flow.Next lets later blocks be
 * tested. The swap, self, essence, row and shop blocks set Fired; the others leave it as it was,
 * so a buff from them does not by itself make the dispatch report true.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>Blocks 1 to 11: the attack swap and the buffs.</summary>
public static partial class SpecialAbilityDispatch
{
    /// <summary>
    /// Swaps by setting each side to 0 and buffing it with the other's old attack. With an attacker
    /// at 5 and a unit at 3, a is 5 and b is 3: the attacker drops to 0 and is buffed by 3, then
    /// the unit drops to 0 and is buffed by 5.
    /// </summary>
    private static async Task<Flow> SwapAttackBlock(SpecialDispatchState s)
    {
        // Set off with no attacker (by a chained trigger, say), there is nothing to swap with.
        if (s.Targets?.FirstOrDefault() is not { } attacker) return Flow.Stop;
        var unit = s.Unit;
        // The MarkedToDie flag and the visible marker are both asked, so either one alone is
        // enough to call off the swap.
        if (!attacker.IsAlive() || attacker.MarkedToDie || unit.MarkedToDie || ShowsWillDie(attacker) || ShowsWillDie(unit)) return Flow.Stop;
        await Enact(s, async () =>
        {
            var theirs = attacker.CharacterData!;
            var mine = s.Record;
            // Both values must be read before the first write, because the two records are changed
            // in place below.
            int a = theirs.Attack, b = mine.Attack;
            theirs.Attack = 0;
            attacker.SetCharacterData(theirs, false);
            await attacker.Buff(attacker, b, 0, unit.attackDisplay?.GameObject, true, true);
            mine.Attack = 0;
            unit.SetCharacterData(mine, false);
            await unit.Buff(unit, a, 0, attacker.attackDisplay?.GameObject, true, true);
            await Wait(300);
            // This is the last step of the effect, so an effect that is not run, or that throws
            // midway, leaves the flag unset.
            s.Fired = true;
        });
        return Flow.Next;
    }

    private static async Task<Flow> BuffCell5Block(SpecialDispatchState s)
    {
        // Cell numbers start at 1 and list indexes at 0, so cell 5 is index 4.
        var target = s.RequireBoard().GridSpots[4].AssignedCharacter;
        // A unit dying in cell 5 would be its own target, so its death ends the dispatch; an empty
        // cell does not match here and goes on to the next test.
        if (s.Data.Trigger == AbilityTrigger.Death && target == s.Unit) return Flow.Stop;
        if (target is null) return Flow.Next;
        var (health, attack) = AbilityValue.Both(s.Data.Value);
        // Stays 0 when the effect does not run, and the wait after the enactment is then for 0 ms.
        float waitTime = 0;
        await Enact(s, async () => waitTime = await s.Unit.Buff(target, attack, health));
        await Wait(waitTime);
        return Flow.Next;
    }

    private static async Task<Flow> BuffAdjacentBlock(SpecialDispatchState s)
    {
        if (s.Cell is null) return Flow.Next;
        var allies = UnitsOf(AdjacentCells(s)).Where(static u => !u.MarkedToDie).ToList();
        if (allies.Count == 0) return Flow.Next;
        await Enact(s, async () =>
        {
            var (attack, health) = AbilityValue.Both(s.Data.Value);
            // Each buff's time is waited out before the next ally is buffed, whereas the row block
            // adds the times up and waits once.
            foreach (var ally in allies) await Wait(await s.Unit.Buff(ally, attack, health));
            ClearLineText(s);
        });
        return Flow.Next;
    }

    /// <summary>
    /// Only the newest of the caller's targets counts. If it has no cell, or its cell is not next
    /// to the unit's, nothing is buffed, even when an older summon is adjacent.
    /// </summary>
    private static async Task<Flow> BuffNewestSummonBlock(SpecialDispatchState s)
    {
        if (s.Targets is not { Count: > 0 } targets || NewestSummon(targets) is not { AssignedGridSpot: { } summonCell } newest
            || s.Cell is not { } cell || !GridLookups.CellToAdjacentCellsLookup[summonCell.CellNumber].Contains(cell.CellNumber))
            return Flow.Next;
        float waitTime = 0;
        await Enact(s, async () =>
        {
            var (attack, health) = AbilityValue.Both(s.Data.Value);
            waitTime = await s.Unit.Buff(newest, attack, health);
        });
        await Wait(waitTime);
        return Flow.Next;
    }

    private static async Task<Flow> BuffSelfBlock(SpecialDispatchState s)
    {
        var (attack, health) = AbilityValue.SecondOptional(s.Data.Value);
        float waitTime = 0;
        bool ran = await Enact(s, async () => waitTime = await s.Unit.Buff(s.Unit, attack, health));
        await Wait(waitTime);
        if (ran) s.Fired = true;
        return Flow.Next;
    }

    private static async Task<Flow> BuffWithEssenceBlock(SpecialDispatchState s)
    {
        var (attack, health) = AbilityValue.Both(s.Data.Value);
        float waitTime = 0;
        // This effect returns its own bool, so it can report that it did nothing when there is no
        // store or no gold.
        bool ran = await Enact(s, async () =>
        {
            var store = AbilityStore.Current;
            if (s.Board is not { } board || !store.HasStore(board)) return false;
            if (store.Gold(board) < 1)
            {
                store.IndicateNotEnoughMoney(board);
                return false;
            }
            // The price of 1 is taken before the buff, after the check above has made sure that at
            // least 1 is there.
            await store.ChangeGoldByAmountAndUpdateDisplay(board, -1, s.Unit, false, 20);
            await Wait(500);
            waitTime = await s.Unit.Buff(s.Unit, attack, health);
            return true;
        });
        await Wait(waitTime);
        if (ran) s.Fired = true;
        return Flow.Next;
    }

    /// <summary>
    /// Replaces the unit's attack with the sum of its row allies' attacks, each times the
    /// multiplier. With allies at 2 and 3 and a multiplier of 2, the attack goes to 0 and is then
    /// buffed by 4 and by 6.
    /// </summary>
    private static async Task<Flow> AttackFromRowBlock(SpecialDispatchState s)
    {
        int multiplier = AbilityValue.First(s.Data.Value);
        var rowAllies = RowCells(s).Where(c => c.AssignedCharacter is { } u && u != s.Unit).ToList();
        // Leaving here, before the attack is set to 0, lets a unit alone in its row keep the
        // attack it has.
        if (rowAllies.Count == 0) return Flow.Stop;
        float waitTime = 0;
        bool ran = await Enact(s, async () =>
        {
            s.Record.Attack = 0;
            s.Unit.UpdateDisplayNumbers();
            foreach (var cell in rowAllies)
            {
                // Buffs are awaited between cells, so a cell that held an ally when the list was
                // made may be empty by now.
                if (cell.AssignedCharacter is not { CharacterData: { } ally } allyCard) continue;
                waitTime += await s.Unit.Buff(s.Unit, unchecked(ally.Attack * multiplier), 0, allyCard.attackDisplay?.GameObject, true, true);
            }
        });
        await Wait(waitTime);
        if (ran) s.Fired = true;
        return Flow.Next;
    }

    private static async Task<Flow> BuffRandomAllyBlock(SpecialDispatchState s)
    {
        var board = s.RequireBoard();
        // The unit itself can be a candidate. A holder of the KillAlly item is left out only while
        // its health is above 0.
        var candidates = board.GridSpots.Where(static c => c.AssignedCharacter is { CharacterData: { } d }
            && !(d.Health > 0 && (d.Items ?? []).Any(static i => i?.Id == ItemId.KillAlly))).ToList();
        if (candidates.Count == 0) return Flow.Next;
        var gm = GameManager.Instance;
        // A pick left from an earlier ability would end the wait in PickTarget at once, so it is
        // cleared first.
        if (gm is not null) gm.BuffTargetPicked = null;
        CharacterManager? target;
        if (gm is { ShouldLetYouPickAttackOrMove: true } && s.Unit.ParentGrid == gm.PlayerGrid)
            target = await PickTarget(s, " to buff", () => gm.BuffTargetPicked) ?? candidates[board.SeededRandom.Next(0, candidates.Count)].AssignedCharacter;
        else target = candidates[board.SeededRandom.Next(0, candidates.Count)].AssignedCharacter;
        if (target is null) return Flow.Next;
        await Enact(s, async () =>
        {
            int amount = AbilityValue.Whole(s.Data.Value);
            await s.Unit.Buff(target, amount, amount);
        });
        await Wait(150);
        return Flow.Next;
    }

    private static async Task<Flow> BuffRandomAdjacentBlock(SpecialDispatchState s)
    {
        var disallowed = s.Data.DisallowedTargetCharacters;
        // The order comes from a generator other than the board's SeededRandom, so this choice
        // takes no draw from the board's sequence.
        var candidates = AbilityRandom.Shuffle(UnitsOf(AdjacentCells(s)), AbilityRandom.Fresh()).Where(u => !disallowed.Contains(u)).ToList();
        var (amount, times) = AbilityValue.SecondOptional(s.Data.Value);
        // Walking the shuffled list gives each target one buff at most: 3 times with 2 candidates
        // makes 2 buffs.
        for (int t = 0; t < times && t < candidates.Count; t++)
        {
            var target = candidates[t];
            await Enact(s, async () =>
            {
                // Only the two single-stat types buff here; for the other buff types the target
                // stays as it is and the wait is 0.
                float waitTime = s.Data.Type switch
                {
                    AbilityType.BuffHealth => await s.Unit.Buff(target, 0, amount),
                    AbilityType.BuffAttack => await s.Unit.Buff(target, amount, 0),
                    _ => 0,
                };
                await Wait(waitTime);
            });
            if (!s.Unit.IsAlive()) break;
        }
        return Flow.Next;
    }

    private static async Task<Flow> BuffRowBlock(SpecialDispatchState s)
    {
        var (attack, health) = AbilityValue.SecondOptional(s.Data.Value, ',');
        if (s.Cell is null) return Flow.Stop;
        var rowAllies = RowCells(s).Where(c => c.AssignedCharacter is { } u && u != s.Unit).ToList();
        if (rowAllies.Count == 0) return Flow.Stop;
        float waitTime = 0;
        bool ran = await Enact(s, async () =>
        {
            // The times are summed and waited out together after the enactment.
            foreach (var cell in rowAllies)
                if (cell.AssignedCharacter is { } ally) waitTime += await s.Unit.Buff(ally, attack, health, s.Unit.GameObject);
        });
        await Wait(waitTime);
        if (ran) s.Fired = true;
        return Flow.Next;
    }

    private static async Task<Flow> BuffShopUnitsBlock(SpecialDispatchState s)
    {
        if (GameManager.Instance is { CurrentPhase: GamePhase.Battle }) return Flow.Stop;
        var (attack, health) = AbilityValue.SecondOptional(s.Data.Value);
        // The buffs are started and not awaited, so the effect ends, and Fired may be set, while
        // they are still running.
        bool ran = await Enact(s, () =>
        {
            if (s.Board is { } board)
                foreach (var offer in AbilityStore.Current.OfferedUnits(board))
                    if (offer is not null) BuffOffer(s.Unit, board, offer, attack, health).Forget(s.Unit);
            return Task.CompletedTask;
        });
        await Wait(100);
        if (ran) s.Fired = true;
        return Flow.Next;
    }

    /// <summary>Buffs one offered unit, then writes its changed record back into the store's offers.</summary>
    private static async Task BuffOffer(CharacterManager buffer, GridManager board, CharacterManager offer, int attack, int health)
    {
        // The write-back has to follow the finished buff, or the store would be given the record
        // without the change.
        await buffer.Buff(offer, attack, health, buffer.GameObject);
        AbilityStore.Current.WriteBackOffer(board, offer);
    }

    /// <summary>
    /// The pick mode: the board's line asks for a target and the step waits for the press; it gives up when the
    /// scene's manager is gone, so the caller falls back to a random target.
    /// </summary>
    private static async Task<CharacterManager?> PickTarget(SpecialDispatchState s, string purpose, Func<GridSpot?> picked)
    {
        if (GameManager.Instance is not { } gm || !gm.IsAlive()) return null;
        s.Board?.SetPlayByPlayText("Experimental:\nChoose any target for " + s.Record.LocalizedUnitDisplayName + purpose, PlayByPlayTextTypes.None, null, "");
        gm.PickingIsHappening = true;
        // The unit's death also ends the wait, which then gives null if nothing was picked. The
        // full name is needed because this class has a Wait method of its own that would be found
        // first.
        await Quillmarch.Engine.Async.Wait.Until(() => !gm.IsAlive() || !s.Unit.IsAlive() || picked() is not null);
        // With the manager gone there is no flag left to reset.
        if (!gm.IsAlive()) return null;
        gm.PickingIsHappening = false;
        (s.Board?.AdvanceButton ?? AdvanceButton.Instance)?.Advance();
        // A picked cell without a unit gives null as well, and the caller then draws at random.
        return picked()?.AssignedCharacter;
    }
}
