/*
 * Carries out the attack effects of special abilities. A block reads its numbers from the ability
 * row's value, chooses targets on the opposing board, next to the unit or from the dispatch state,
 * and returns a Flow that tells the dispatcher how to go on. The hits run inside Enact, mostly
 * through StandardAttack, which gives them the same flags; retaliation calls Attack with its own
 * flags, and ResolveOpposingBlock only lets attacks land that the opposing board already holds.
 * Since units can die or move during the awaits, loops check the attacker and the target cell
 * again just before each hit.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Abilities;

/// <summary>Blocks 16 to 26: the attacks of special abilities.</summary>
public static partial class SpecialAbilityDispatch
{
    /// <summary>
    /// TriggerAdjacentAbilitiesBlock writes this trigger into the ability data it hands to a
    /// neighbour, so the answer is true for a chained ability. StandardAttack passes it on as
    /// _forceRecieveDamage.
    /// </summary>
    private static bool ForcedByChain(SpecialDispatchState s) => s.Data.Trigger == AbilityTrigger.OtherUnitSpecialAbility;

    /// <summary>The round and index an attack block reads when it creates its effect; a before-battle row uses 0 and 0.</summary>
    private static (int Round, int Index) BlockRound(SpecialDispatchState s) =>
        s.Data.Trigger == AbilityTrigger.BeforeBattle ? (0, 0) : RoundAndIndex();

    /// <summary>The standard attack of an ability on one cell: no normal pop, no retaliation.</summary>
    private static Task StandardAttack(CharacterManager attacker, GridSpot cell, int damage, int round, int index, string text, bool forced,
        bool distillation = false) =>
        attacker.Attack([cell], [damage], round, index, text, _skipNormalExclamation: true, _distillationPoweredAttack: distillation,
            _skipDefensiveDamage: true, _forceRecieveDamage: forced);

    /// <summary>
    /// Reads round and index when Enact runs it, not when the block was entered. A target without a
    /// cell is not attacked, but the ability line is still cleared.
    /// </summary>
    private static async Task AttackOne(SpecialDispatchState s, CharacterManager target, int damage)
    {
        var (round, index) = RoundAndIndex();
        if (target.AssignedGridSpot is { } cell) await StandardAttack(s.Unit, cell, damage, round, index, LineText(s), ForcedByChain(s));
        ClearLine(s);
    }

    /// <summary>
    /// The player's own pick wins over chance: a random opposing unit is taken only when no pick
    /// was offered or the pick gave null. With no target at all the block passes on without calling
    /// Enact.
    /// </summary>
    private static async Task<Flow> AttackRandomBlock(SpecialDispatchState s)
    {
        var gm = GameManager.Instance;
        // Cleared before the pick starts, because the callback below reads this same field and
        // would otherwise return a unit chosen earlier.
        if (gm is not null) gm.AttackTargetPicked = null;
        CharacterManager? target = null;
        // Only a unit standing on the player's grid may ask for a pick; units on the other grid go
        // straight to the random target.
        if (gm is { ShouldLetYouPickAttackOrMove: true } && s.Unit.ParentGrid == gm.PlayerGrid)
            target = await PickTarget(s, " to attack for before battle ability", () => gm.AttackTargetPicked);
        target ??= s.Opposing?.FindRandomTargetCharacter();
        int damage = AbilityValue.Both(s.Data.Value).M;
        if (target is null) return Flow.Next;
        target.TargettingAttackSprite.SetActiveIfAlive(true);
        await Enact(s, () => AttackOne(s, target, damage));
        return Flow.Next;
    }

    /// <summary>
    /// Needs s.Targets filled beforehand with the moved unit at index 0. A null list throws with
    /// the message below, and an empty one fails on the index.
    /// </summary>
    private static async Task<Flow> AttackMovedBlock(SpecialDispatchState s)
    {
        var target = (s.Targets ?? throw new InvalidOperationException("The attack on a moved enemy needs the moved unit."))[0];
        int damage = AbilityValue.Both(s.Data.Value).M;
        target.TargettingAttackSprite.SetActiveIfAlive(true);
        await Enact(s, () => AttackOne(s, target, damage));
        return Flow.Next;
    }

    /// <summary>
    /// Strikes back at the first unit recorded as having caused damage, with the ability's value
    /// plus the bonus of matching indulgences on the unit's board. Without a recorded attacker it
    /// passes on and enacts nothing.
    /// </summary>
    private static async Task<Flow> RetaliateBlock(SpecialDispatchState s)
    {
        if (s.Unit.AttackReceivedData is not { CharactersThatCausedDamage.Count: > 0 } received) return Flow.Next;
        // OfType drops null entries. The list is stored in the state, so it replaces whatever
        // targets were there, although only its first unit is struck below.
        s.Targets = [.. received.CharactersThatCausedDamage.OfType<CharacterManager>()];
        int damage = AbilityValue.Whole(s.Data.Value);
        int bonus = 0;
        if (s.Board is { } board)
        {
            for (int i = 0; i < board.Indulgences.Count; i++)
            {
                var row = board.Indulgences[i];
                // A row counts only if the first entry of all three arrays matches;
                // ElementAtOrDefault lets a row with an empty array be compared without throwing.
                // With an ability value of 3 and two matching rows worth 2 and 1, the blow deals
                // 6.
                if (row.AbilityTriggers.ElementAtOrDefault(0) != AbilityTrigger.OnRetaliation
                    || row.AbilityTypes.ElementAtOrDefault(0) != AbilityType.BuffAttackAndDefenseEqually
                    || row.AbilityTargetingStrategies.ElementAtOrDefault(0) != TargetingStrategy.Value) continue;
                // The animation is started and not awaited, so several matching rows play together
                // and the blow is not held up.
                IndulgenceSlots.Current.AnimateLilIndulgenceAbilityExclamation(board, i, false, 0).Forget(board);
                bonus += AbilityValue.Whole(row.AbilityValues.ElementAtOrDefault(0));
            }
        }
        // Taken before the waits inside Enact, so the blow carries the round and index of the
        // moment the block was entered.
        var (round, index) = RoundAndIndex();
        var first = s.Targets.FirstOrDefault();
        await Enact(s, async () =>
        {
            await Wait(350);
            // While freeze framing is on, the pause grows with the time scale: at 0.5 it adds 100
            // to the 350 already waited.
            if (U.tils is { IsFreezeFraming: true }) await Wait(Time.TimeScale * 200);
            // Checked only after the waits, since the attacker may have died or lost its cell
            // meanwhile. It also covers an empty target list, where first is null.
            if (!first.IsAlive() || first.AssignedGridSpot is not { } cell) return;
            // Unlike StandardAttack, this also skips abilities, the animation and the drawing of
            // attacks. The unchecked sum wraps on overflow instead of throwing.
            await s.Unit.Attack([cell], [unchecked(damage + bonus)], round, index, "", _skipAbilities: true, _skipAnimation: true,
                _skipDrawingAttacks: true, _skipDefensiveDamage: true);
        });
        return Flow.Next;
    }

    /// <summary>
    /// Makes no attack of its own and does not go through Enact. The inner await yields a set of
    /// tasks and WhenAll waits until all of them are done, so the next block starts after the
    /// damage is settled. Below round 1 the index is passed as 0.
    /// </summary>
    private static async Task<Flow> ResolveOpposingBlock(SpecialDispatchState s)
    {
        var (round, index) = RoundAndIndex();
        if (s.Opposing is { } opposing) await Task.WhenAll(await opposing.ReceiveAllAttacks(round, round < 1 ? 0 : index, false));
        return Flow.Next;
    }

    private static async Task<Flow> AttackLockedBlock(SpecialDispatchState s)
    {
        int damage = AbilityValue.Whole(s.Data.Value);
        // ToList fixes the set of cells before the first hit, so changes on the board during the
        // attacks do not disturb the loop. No opposing board counts as no locked unit.
        var locked = s.Opposing?.GridSpots.Where(static c => c.AssignedCharacter is { CharacterData.Locked: true }).ToList() ?? [];
        if (locked.Count == 0) return Flow.Stop;
        // Unlike the blocks that call RoundAndIndex within Enact, this takes the numbers before
        // Enact, with 0 and 0 for a before-battle row.
        var (round, index) = BlockRound(s);
        await Enact(s, async () =>
        {
            // An earlier hit may have emptied a later cell or cost the attacker its life, so both
            // are checked per cell. A skipped cell does not end the loop.
            foreach (var cell in locked)
                if (cell.HasUnit && s.Unit.IsAlive()) await StandardAttack(s.Unit, cell, damage, round, index, LineText(s), ForcedByChain(s));
            ClearLine(s);
        });
        return Flow.Next;
    }

    /// <summary>
    /// Hits each adjacent unit once. The list holds units, not cells, so a neighbour that has moved
    /// since is attacked on the cell it stands on now.
    /// </summary>
    private static async Task<Flow> AttackAdjacentBlock(SpecialDispatchState s)
    {
        int damage = AbilityValue.Whole(s.Data.Value);
        var neighbours = s.Unit.GetAdjacentUnits();
        if (neighbours.Count == 0) return Flow.Stop;
        var (round, index) = BlockRound(s);
        await Enact(s, async () =>
        {
            foreach (var neighbour in neighbours)
                if (neighbour.IsAlive() && neighbour.AssignedGridSpot is { } cell && s.Unit.IsAlive())
                    await StandardAttack(s.Unit, cell, damage, round, index, LineText(s), ForcedByChain(s));
            ClearLine(s);
        });
        return Flow.Next;
    }

    /// <summary>
    /// Stops without a cell of its own, since the row is worked out from it, and when that row
    /// holds no opposing unit.
    /// </summary>
    private static async Task<Flow> AttackRandomInRowBlock(SpecialDispatchState s)
    {
        int damage = AbilityValue.Both(s.Data.Value).M;
        if (s.Cell is null) return Flow.Stop;
        var candidates = UnitsOf(OpposingRowCells(s));
        if (candidates.Count == 0) return Flow.Stop;
        // The draw sits inside the lambda, so the target is chosen when Enact runs the effect,
        // from the candidates gathered before it.
        await Enact(s, () => AttackOne(s, candidates[EngineRandom.Range(0, candidates.Count)], damage));
        return Flow.Next;
    }

    /// <summary>
    /// Here the attacker is the newest unit among s.Targets, not the unit that owns the ability. No
    /// summon means passing on, while a summon with 0 attack stops the flow before anything is
    /// enacted.
    /// </summary>
    private static async Task<Flow> NewestSummonAttacksBlock(SpecialDispatchState s)
    {
        if (s.Targets is not { Count: > 0 } targets || NewestSummon(targets) is not { } newest) return Flow.Next;
        if (newest.CharacterData!.Attack == 0) return Flow.Stop;
        await Enact(s, async () =>
        {
            int times = AbilityValue.First(s.Data.Value);
            // Read again inside Enact, so an attack value changed since the check above is the one
            // that counts; all strikes of the loop then share it.
            int damage = newest.CharacterData!.Attack;
            var (round, index) = RoundAndIndex();
            for (int t = 0; t < times; t++)
            {
                // A new random target is drawn for each strike, so one unit can be hit repeatedly
                // and units killed on the way are replaced by others. The strikes end once the
                // summon is dead or no target with a cell is found.
                if (!newest.IsAlive() || s.Opposing?.FindRandomTargetCharacter() is not { AssignedGridSpot: { } cell } target) return;
                target.TargettingAttackSprite.SetActiveIfAlive(true);
                await StandardAttack(newest, cell, damage, round, index, LineText(s), true);
            }
            ClearLine(s);
        });
        return Flow.Next;
    }

    /// <summary>
    /// The value gives the number of hits and the damage of each: 3 and 2 make up to three hits of
    /// 2. Targets are drawn anew per hit, so the same unit may take several. The hits are not
    /// forced, whatever the trigger.
    /// </summary>
    private static async Task<Flow> AttackNRandomBlock(SpecialDispatchState s)
    {
        var (times, damage) = AbilityValue.Both(s.Data.Value);
        await Enact(s, async () =>
        {
            var (round, index) = RoundAndIndex();
            for (int t = 0; t < times && s.Unit.IsAlive(); t++)
            {
                // Break rather than return, so the ability line is still cleared when targets run
                // out early.
                if (s.Opposing?.FindRandomTargetCharacter() is not { AssignedGridSpot: { } cell } target) break;
                target.TargettingAttackSprite.SetActiveIfAlive(true);
                await StandardAttack(s.Unit, cell, damage, round, index, LineText(s), false, Distillation(s));
            }
            ClearLine(s);
        });
        return Flow.Next;
    }

    /// <summary>
    /// Walks the opposing cells in list order and hits the first occupied ones. With two hits and
    /// units on cells 1, 3 and 4, cells 1 and 3 are struck.
    /// </summary>
    private static async Task<Flow> AttackLowestCellsBlock(SpecialDispatchState s)
    {
        var (times, damage) = AbilityValue.Both(s.Data.Value);
        await Enact(s, async () =>
        {
            var (round, index) = RoundAndIndex();
            int made = 0;
            foreach (var cell in s.Opposing?.GridSpots ?? [])
            {
                if (made >= times || !s.Unit.IsAlive()) break;
                // Empty cells do not use up a hit. Occupancy is read as the loop arrives, so a
                // unit that died from an earlier hit and left its cell is passed over.
                if (cell.AssignedCharacter is not { } target) continue;
                target.TargettingAttackSprite.SetActiveIfAlive(true);
                await StandardAttack(s.Unit, cell, damage, round, index, LineText(s), false, Distillation(s));
                made++;
            }
            ClearLine(s);
        });
        return Flow.Next;
    }

    /// <summary>
    /// Hits up to the given number of units from the opposing row, each at most once. The row is
    /// gathered before Enact, so units entering it later are not attacked.
    /// </summary>
    private static async Task<Flow> AttackRowBlock(SpecialDispatchState s)
    {
        var (times, damage) = AbilityValue.Both(s.Data.Value);
        var inRow = UnitsOf(OpposingRowCells(s));
        if (inRow.Count == 0) return Flow.Stop;
        await Enact(s, async () =>
        {
            var (round, index) = RoundAndIndex();
            int made = 0;
            foreach (var target in inRow)
            {
                if (made >= times || !s.Unit.IsAlive()) break;
                // A unit that has lost its cell is skipped without counting, so the hit goes to
                // the next one in the row.
                if (target.AssignedGridSpot is not { } cell) continue;
                await StandardAttack(s.Unit, cell, damage, round, index, LineText(s), ForcedByChain(s), Distillation(s));
                made++;
            }
            ClearLine(s);
        });
        return Flow.Next;
    }

    private static bool Distillation(SpecialDispatchState s) => s.Data.DataType == AbilityDataType.Distillation;
}
