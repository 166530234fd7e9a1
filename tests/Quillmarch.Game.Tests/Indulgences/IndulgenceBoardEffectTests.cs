/*
 * Exercises single boon and curse effects on a battle board. The usual path is to place units,
 * give a record to one side, offer a trigger to the slot index that Give returned, and then check
 * the units and the record's level mark. Offer returns whether the effect fired. A mark of -1
 * means not yet fired, and most effects here set it to the current level, 0, so tests put it back
 * to -1 before offering the same record again.
 */
using Quillmarch.Game.Run;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Tests.Board;
using static Quillmarch.Game.Tests.Board.BattleFixture;
using static Quillmarch.Game.Tests.Indulgences.IndulgenceFixture;

namespace Quillmarch.Game.Tests.Indulgences;

/// <summary>
/// Random targets are made predictable by leaving just one valid choice, or by asserting something
/// that holds whichever choice is drawn.
/// </summary>
public class IndulgenceBoardEffectTests
{
    /// <summary>
    /// Used both as the record's trigger and as the offered one, so the trigger matches and the
    /// effect's own conditions decide the outcome.
    /// </summary>
    private const AbilityTrigger Start = AbilityTrigger.StartOfPreparation;

    /// <summary>
    /// A value of 3 against 5 health leaves the unit alive, 3 against 3 reaches zero and kills it,
    /// and 9 against 1 shows that overshooting also kills.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true, false)]
    [InlineData(3, 3, true, true)]
    [InlineData(9, 1, true, true)]
    public void The_unit_that_moved_is_struck_by_the_value_and_dies_at_zero_and_the_record_stays_unmarked(int value, int health, bool fires, bool dies)
    {
        using var fx = new BattleFixture(authored: true);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, health)));
        var moved = fx.At(fx.Player, 1);
        var record = Rec(AbilityTrigger.EnemyMovesCell, AbilityType.Attack, TargetingStrategy.EnemyThatMoved, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int slot = fx.Give(fx.Enemy, record);
        Assert.Equal(fires, fx.Offer(fx.Enemy, slot, AbilityTrigger.EnemyMovesCell, null, moved));
        fx.Settle();
        Assert.Equal(dies, !moved.IsAlive());
        // Unlike the preparation effects below, this one leaves its mark at -1 after firing, so
        // the level mark does not stop it from answering another move on the same level.
        Assert.Equal(-1, record.wasTriggeredOnLevel);
    }

    [Fact]
    public void A_unit_that_moved_and_is_gone_is_not_struck_and_the_boon_does_not_fire()
    {
        using var fx = new BattleFixture(authored: true);
        using var log = new CaptureLogSink();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 5)));
        var moved = fx.At(fx.Player, 1);
        var record = Rec(AbilityTrigger.EnemyMovesCell, AbilityType.Attack, TargetingStrategy.EnemyThatMoved, "3");
        int slot = fx.Give(fx.Enemy, record);
        // The unit is destroyed before the offer, but its reference is still passed in as the one
        // that moved. The effect has to notice this, refuse, and log no error.
        EngineObject.Destroy(moved.GameObject);
        fx.Settle();
        Assert.False(fx.Offer(fx.Enemy, slot, AbilityTrigger.EnemyMovesCell, null, moved));
        fx.Settle();
        Assert.DoesNotContain(log.Entries, static e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Leftover_essence_strikes_a_random_opposing_unit_kills_it_at_zero_and_spends_nothing()
    {
        using var fx = new BattleFixture(authored: true);
        // The damage equals the essence left over, so 7 gold exactly kills a unit with 7 health.
        // The gold is read but not spent and still stands at 7 afterwards.
        var store = fx.Store(fx.Player, 7);
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 7)));
        var record = Rec(AbilityTrigger.EndOfPreparation, AbilityType.LeftoverEssenceAttack, TargetingStrategy.Random);
        int slot = fx.Give(fx.Player, record);
        var target = fx.At(fx.Enemy, 1);
        Assert.True(fx.Offer(fx.Player, slot, AbilityTrigger.EndOfPreparation));
        fx.Settle();
        Assert.False(target.IsAlive());
        Assert.Equal(7, store.Gold);
        Assert.Equal(0, record.wasTriggeredOnLevel);

        store.Gold = 0;
        // Clearing the mark ensures that the refusal with no gold is not merely the once-per-level
        // rule.
        record.wasTriggeredOnLevel = -1;
        Assert.False(fx.Offer(fx.Player, slot, AbilityTrigger.EndOfPreparation));
    }

    [Fact]
    public void Leftover_essence_whose_target_is_gone_before_it_lands_strikes_nothing_and_does_not_fire()
    {
        using var fx = new BattleFixture(authored: true);
        using var log = new CaptureLogSink();
        var store = fx.Store(fx.Player, 7);
        // With 20 health the unit would outlast a 7-point strike, so its disappearance comes from
        // the destruction set up below and not from the attack.
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 20)));
        var target = fx.At(fx.Enemy, 1);
        var record = Rec(AbilityTrigger.EndOfPreparation, AbilityType.LeftoverEssenceAttack, TargetingStrategy.Random);
        int slot = fx.Give(fx.Player, record);
        // The token leaves as the essence display bursts; the target goes while it flies.
        store.OnChange = () => EngineObject.Destroy(target.GameObject);
        Assert.False(fx.Offer(fx.Player, slot, AbilityTrigger.EndOfPreparation));
        fx.Settle();
        // A strike that lands on nothing does not use up the boon: the mark stays at -1 for this
        // level.
        Assert.Equal(-1, record.wasTriggeredOnLevel);
        Assert.DoesNotContain(log.Entries, static e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_rock_lands_on_the_only_empty_opposing_cell_even_from_a_board_without_units_and_a_full_board_gets_none()
    {
        using var fx = new BattleFixture(authored: true);
        // Cells are numbered from 1 in Place and At but from 0 in GridSpots. Filling cells 1 to 8
        // leaves index 8 as the only place a rock can land.
        fx.Place(fx.Player, [.. Enumerable.Range(1, 8).Select(c => (c, Unit(CharacterId.SentryDroid, 1, 1)))]);
        var record = Rec(Start, AbilityType.Summon, TargetingStrategy.RandomOpposingCell, id: IndulgenceId.CurseRocks);
        int slot = fx.Give(fx.Enemy, record);
        // The curse's own board is empty on purpose, as the summon must not depend on having a
        // unit there.
        Assert.Empty(fx.Enemy.GetCharacters());

        Assert.True(fx.Offer(fx.Enemy, slot, Start));
        fx.Settle();
        Assert.Equal(CharacterId.JustARock, fx.Player.GridSpots[8].AssignedCharacter?.CharacterData?.Id);
        Assert.Equal(0, record.wasTriggeredOnLevel);

        // The rock has taken the ninth cell. With the mark cleared, the full board is the only
        // reason left to refuse, and a refusal leaves the mark alone.
        record.wasTriggeredOnLevel = -1;
        Assert.False(fx.Offer(fx.Enemy, slot, Start));
        Assert.Equal(-1, record.wasTriggeredOnLevel);
    }

    [Fact]
    public void Cell_effects_go_to_cells_without_one_and_are_always_one_of_the_nine_effects()
    {
        using var fx = new BattleFixture(authored: true);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)));
        // Starts at index 1, so only the occupied cell at index 0 is free of effects. A negative
        // effect also blocks a positive one from being placed on the same cell.
        for (int c = 1; c < 9; c++) fx.Player.GridSpots[c].NegativeCellEffect = NegativeCellEffect.DoubleDamageCellEffect;
        int positive = fx.Give(fx.Player, Rec(Start, AbilityType.CreatePositiveCellEffect, TargetingStrategy.RandomCell));
        // Every empty cell carries an effect: the occupied cell without one receives it.
        Assert.True(fx.Offer(fx.Player, positive, Start));
        Assert.InRange((int)fx.Player.GridSpots[0].PositiveCellEffect, 1, 9);
        // Index 0 now has its effect too, so no cell is left and the offer is refused even with a
        // cleared mark.
        fx.Player.Indulgences[positive].wasTriggeredOnLevel = -1;
        Assert.False(fx.Offer(fx.Player, positive, Start));

        int negative = fx.Give(fx.Player, Rec(Start, AbilityType.CreateNegativeCellEffect, TargetingStrategy.Random));
        // Nine rounds must fill nine cells. If any round picked a cell that already had an effect,
        // another would stay at 0 and fall outside the range 1 to 9 checked below. The next offer
        // then finds no cell and is refused.
        for (int round = 0; round < 9; round++)
        {
            fx.Player.Indulgences[negative].wasTriggeredOnLevel = -1;
            Assert.True(fx.Offer(fx.Player, negative, Start));
        }
        Assert.All(fx.Enemy.GridSpots, s => Assert.InRange((int)s.NegativeCellEffect, 1, 9));
        fx.Player.Indulgences[negative].wasTriggeredOnLevel = -1;
        Assert.False(fx.Offer(fx.Player, negative, Start));
    }

    [Fact]
    public void A_lock_never_picks_a_locked_unit_or_one_holding_a_movement_allower()
    {
        using var fx = new BattleFixture(authored: true);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)), (2, Unit(CharacterId.Welder, 1, 1)), (3, Unit(CharacterId.SentryDroid, 1, 1)));
        // Unit 1 is already locked and unit 2 holds the movement allower, which leaves unit 3 as
        // the only valid pick. Once it is locked, nobody qualifies and the second offer fails.
        fx.At(fx.Player, 1).CharacterData!.Locked = true;
        fx.At(fx.Player, 2).CharacterData!.Items = [new SerializableItemData { Id = ItemId.MovementAllower }];
        var record = Rec(Start, AbilityType.LockUnit, TargetingStrategy.Random, id: IndulgenceId.CurseLock);
        int slot = fx.Give(fx.Enemy, record);
        Assert.True(fx.Offer(fx.Enemy, slot, Start));
        Assert.True(fx.At(fx.Player, 3).CharacterData!.Locked);
        Assert.False(fx.At(fx.Player, 2).CharacterData!.Locked);
        record.wasTriggeredOnLevel = -1;
        Assert.False(fx.Offer(fx.Enemy, slot, Start));
    }

    /// <summary>
    /// The value must be the name of an item kind. The row "5" matters because .NET enum parsing
    /// also accepts numeric text, so parsing alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("RottenEgg", true)]
    [InlineData("5", false)]
    [InlineData("NoSuchItem", false)]
    public void A_given_item_is_named_by_its_kind_and_a_value_naming_no_kind_gives_nothing(string value, bool fires)
    {
        using var fx = new BattleFixture(authored: true);
        using var log = new CaptureLogSink();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)));
        var unit = fx.At(fx.Player, 1).CharacterData!;
        // The only slot is already full, so a gift that fires replaces the held item. A refused
        // one leaves the allower in place and logs QMERROR.
        unit.MaxItemCount = 1;
        unit.Items = [new SerializableItemData { Id = ItemId.MovementAllower }];
        int slot = fx.Give(fx.Enemy, Rec(Start, AbilityType.GiveItem, TargetingStrategy.RandomOpposingUnit, value, IndulgenceId.CurseRottenEgg));
        Assert.Equal(fires, fx.Offer(fx.Enemy, slot, Start));
        Assert.Equal(fires ? ItemId.RottenEgg : ItemId.MovementAllower, Assert.Single(unit.Items!).Id);
        Assert.Equal(!fires, log.Contains("QMERROR"));
    }

    [Fact]
    public void A_random_item_goes_to_a_unit_with_a_free_slot_and_with_every_slot_full_nothing_fires()
    {
        using var fx = new BattleFixture(authored: true);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)));
        var unit = fx.At(fx.Player, 1).CharacterData!;
        unit.MaxItemCount = 1;
        unit.Items = [];
        // The run's pool is cut to a single kind so that there is something to draw. It is set
        // before the offer because the draw happens during it.
        GameDataManager.GameData.AvailableItemIdsForThisRun = [ItemId.AlarmBracelet];
        var record = Rec(Start, AbilityType.GetRandomItems, TargetingStrategy.Random);
        int slot = fx.Give(fx.Player, record);
        Assert.True(fx.Offer(fx.Player, slot, Start));
        Assert.Single(unit.Items!);
        // The first gift filled the only slot. Clearing the mark makes the full slot, not the
        // level rule, the cause of this refusal.
        record.wasTriggeredOnLevel = -1;
        Assert.False(fx.Offer(fx.Player, slot, Start));
    }
}
