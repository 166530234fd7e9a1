/*
 * Checks how a dispatched unit ability reaches indulgences, cell effects and enemy units. Each
 * test builds an AbilityBoards fixture, places an acting unit with one ability row, offers that
 * row and compares what was reached with what the row names. The indulgence and cell effect tests
 * swap a recording double into a static Current property first, so the calls can be read back
 * without running real effects. That property is shared state, so both tests put the old value
 * back in a finally block.
 */
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Units;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class BoardEffectSeamTests
{
    private const AbilityTrigger Start = AbilityTrigger.BeforeBattle;

    /// <summary>
    /// Notes each offer and answers that it fired, so a test sees which slots the dispatch reached
    /// and with which trigger.
    /// </summary>
    private sealed class RecordingSlots : IIndulgenceSlots
    {
        public readonly List<(int Slot, AbilityTrigger Offered, AbilityTrigger CopyTrigger)> Offers = [];

        public void Activate(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence)
        {
        }

        public Task<bool> CheckForPrepareAndEnactIndulgenceAbility(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence,
            AbilityTrigger _triggerToMatch, GridSpot? affectedCell, CharacterManager? affectedUnit)
        {
            // The indulgence's own first trigger is kept next to the offered one, which lets the
            // test tell a rewritten copy from the board's record. A null indulgence or an empty
            // trigger array would throw here.
            Offers.Add((slotIndex, _triggerToMatch, indulgence!.AbilityTriggers[0]));
            return Task.FromResult(true);
        }

        public Task AnimateLilIndulgenceAbilityExclamation(GridManager board, int slotIndex, bool item, float customWait) => Task.CompletedTask;
    }

    private sealed class RecordingCells : ICellEffectEnactment
    {
        public readonly List<int> Fired = [];

        public Task DoStartOfBattleCellEffects(GridManager board) => Task.CompletedTask;

        public Task<bool> DoCellEffect(GridSpot cell)
        {
            Fired.Add(cell.CellNumber);
            return Task.FromResult(true);
        }
    }

    [Fact]
    public void Triggered_indulgences_are_distinct_slots_offered_copies_and_the_boards_records_stay()
    {
        var old = IndulgenceSlots.Current;
        var slots = new RecordingSlots();
        IndulgenceSlots.Current = slots;
        try
        {
            using var f = new AbilityBoards();
            // The three records carry EnterStore, a trigger the ability never offers. If the
            // dispatch rewrote the board's records instead of copies, the last assertion would
            // find OtherUnitSpecialAbility in them.
            f.Player.Indulgences = [.. Enumerable.Range(0, 3).Select(static _ => new SerializableIndulgenceData { AbilityTriggers = [AbilityTrigger.EnterStore] })];
            // The value asks for 5 but there are three indulgences, so the expected slots 0, 1 and
            // 2 show that none is offered twice to make up the number.
            var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.TriggerIndulgence, TargetingStrategy.Random, "5"));
            f.Offer(unit);
            Assert.Equal([0, 1, 2], slots.Offers.Select(static o => o.Slot).Order());
            Assert.All(slots.Offers, static o => Assert.Equal((AbilityTrigger.OtherUnitSpecialAbility, AbilityTrigger.OtherUnitSpecialAbility), (o.Offered, o.CopyTrigger)));
            Assert.All(f.Player.Indulgences, static i => Assert.Equal(AbilityTrigger.EnterStore, i.AbilityTriggers[0]));
        }
        finally
        {
            IndulgenceSlots.Current = old;
        }
    }

    [Fact]
    public void Triggered_cell_effects_skip_the_own_start_of_battle_effect_and_fire_the_neighbours()
    {
        var old = CellEffectEnactment.Current;
        var cells = new RecordingCells();
        CellEffectEnactment.Current = cells;
        try
        {
            using var f = new AbilityBoards();
            var unit = f.Place(f.Player, 5, Unit(Start, AbilityType.TriggerCellEffect, TargetingStrategy.SelfAndAdjacentCells, "3"));
            // GridSpots counts from zero while cells count from one, so index 4 is cell 5, where
            // the acting unit stands.
            f.Player.GridSpots[4].PositiveCellEffect = PositiveCellEffect.StartOfBattleDoSpecialAbility;
            Assert.False(f.Offer(unit));
            Assert.Empty(cells.Fired);
            // Cell 4 gets both a unit and a start of battle effect, while cell 5 keeps its own.
            // Recording just 4 shows that the acting unit's cell is still passed over.
            f.Place(f.Player, 4, Plain());
            f.Player.GridSpots[3].PositiveCellEffect = PositiveCellEffect.StartOfBattlePlusHealth;
            f.Offer(unit);
            Assert.Equal([4], cells.Fired);
        }
        finally
        {
            CellEffectEnactment.Current = old;
        }
    }

    public static TheoryData<TargetingStrategy, string, int[], int[]> EnemyAttackCases => new()
    {
        // strategy, value, enemy cells, cells expected to be hit (the acting unit stands in cell 4; cell 7 holds a locked enemy)
        { TargetingStrategy.LockedUnits, "2", [1, 7], [7] },
        { TargetingStrategy.RandomOpposingUnitInSameRow, "1/2", [2, 7], [7] },
        { TargetingStrategy.EnemyThatMoved, "1/2", [1, 7], [1] },
    };

    [Theory]
    [MemberData(nameof(EnemyAttackCases))]
    public void Attack_rows_hit_the_enemies_their_strategy_names(TargetingStrategy strategy, string value, int[] enemyCells, int[] hit)
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 4, Unit(Start, AbilityType.Attack, strategy, value));
        // The enemies have 10 health, so a hit of 2 leaves them standing and their received damage
        // can still be read.
        var enemies = enemyCells.ToDictionary(static c => c, c => f.Place(f.Enemy, c, Plain(0, 10)));
        if (enemies.TryGetValue(7, out var locked)) locked.CharacterData!.Locked = true;
        // EnemyThatMoved reads its target from the list passed with the offer; the other
        // strategies get null and find theirs on the board.
        f.Offer(unit, strategy == TargetingStrategy.EnemyThatMoved ? [enemies[1]] : null);
        Assert.Equal(hit, enemies.Where(static e => e.Value.AttackReceivedData is { amount: 2 }).Select(static e => e.Key));
    }

    [Fact]
    public void N_random_attacks_in_preparation_stop_once_no_enemy_is_left()
    {
        using var f = new AbilityBoards(GamePhase.Store);
        // Both numbers in the value are at least 3, so one hit kills an enemy of 3 health and more
        // attacks are allowed than the two enemies present. The spare attack must end quietly,
        // without a logged error.
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.AttackNUnits, TargetingStrategy.Random, "5/3"));
        f.Place(f.Enemy, 1, Plain(0, 3));
        f.Place(f.Enemy, 2, Plain(0, 3));
        f.Offer(unit);
        f.Settle(300);
        Assert.Empty(f.Enemy.GetCharacters());
        Assert.False(f.LoggedQmError);
    }
}
