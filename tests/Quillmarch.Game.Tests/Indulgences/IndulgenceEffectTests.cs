/*
 * Runs one indulgence record at a time against a test board and checks what it changes. Each test
 * builds its own BattleFixture, places units, makes a record with Rec, binds it to a slot with
 * Give and offers it a trigger with Offer, whose result says whether the record fired. Settle then
 * steps the host so that gains still on their way land before stats are read. Firing and marking
 * are checked apart: wasTriggeredOnLevel starts at -1 and some effects fire without changing it.
 * Wins and RollCost live in the static GameDataManager.GameData, so a test sets them after the
 * fixture is built and before the offer.
 */
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Tests.Board;
using static Quillmarch.Game.Tests.Board.BattleFixture;
using static Quillmarch.Game.Tests.Indulgences.IndulgenceFixture;

namespace Quillmarch.Game.Tests.Indulgences;

public class IndulgenceEffectTests
{
    private const AbilityTrigger Start = AbilityTrigger.StartOfPreparation;

    /// <summary>
    /// A value such as "2/3" is split into attack and health, so the 2/2 unit in cell 5 ends at
    /// 4/5. The RandomEnemy rows depend on wins as well as on the value: "1" with 4 wins adds 4
    /// attack, while "1" with 0 wins adds nothing and the record does not fire.
    /// </summary>
    [Theory]
    [InlineData(AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.Cell5, "2/3", 5, 0, 2, 3, true)]
    [InlineData(AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.Cell9, "1/1", 9, 0, 1, 1, true)]
    [InlineData(AbilityType.BuffAttack, TargetingStrategy.RandomEnemy, "1", 1, 4, 4, 0, true)]
    [InlineData(AbilityType.BuffHealth, TargetingStrategy.Random, "2", 1, 0, 0, 2, true)]
    [InlineData(AbilityType.BuffAttack, TargetingStrategy.RandomEnemy, "1", 1, 0, 0, 0, false)]
    public void Buffs_of_a_named_cell_or_a_random_unit_add_their_amounts_and_mark_the_record(AbilityType type, TargetingStrategy strategy, string value,
        int cell, int wins, int attackGain, int healthGain, bool fires)
    {
        using var fx = new BattleFixture(authored: true);
        GameDataManager.GameData.Wins = wins;
        fx.Place(fx.Player, (cell, Unit(CharacterId.SentryDroid, 2, 2)));
        var record = Rec(Start, type, strategy, value);
        int slot = fx.Give(fx.Player, record);
        Assert.Equal(fires, fx.Offer(fx.Player, slot, Start));
        fx.Settle();
        var d = fx.At(fx.Player, cell).CharacterData!;
        // Both stats are compared in each row, so a buff meant for attack that also touched health
        // would fail here, and the row that does not fire must leave the unit at 2/2.
        Assert.Equal((2 + attackGain, 2 + healthGain), (d.Attack, d.Health));
        // Rec starts the mark at -1, so 0 can only come from the effect, and -1 shows that an
        // offer that did not fire left the record unmarked.
        Assert.Equal(fires ? 0 : -1, record.wasTriggeredOnLevel);
    }

    [Fact]
    public void Units_without_a_special_ability_are_buffed_and_with_none_of_them_the_record_still_fires_unmarked()
    {
        using var fx = new BattleFixture(authored: true);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)), (2, Unit(CharacterId.Welder, 1, 1)));
        // The triggers are overwritten to make the two cases explicit: a list holding just None
        // counts as having no special ability, while BeforeBattle counts as having one and
        // excludes the Welder.
        fx.At(fx.Player, 1).CharacterData!.AbilityTriggers = [AbilityTrigger.None];
        fx.At(fx.Player, 2).CharacterData!.AbilityTriggers = [AbilityTrigger.BeforeBattle];
        var record = Rec(Start, AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.UnitsWithoutSpecialAbilities, "1/2");
        int slot = fx.Give(fx.Player, record);
        Assert.True(fx.Offer(fx.Player, slot, Start));
        fx.Settle();
        Assert.Equal((2, 3), (fx.At(fx.Player, 1).CharacterData!.Attack, fx.At(fx.Player, 1).CharacterData!.Health));
        Assert.Equal(1, fx.At(fx.Player, 2).CharacterData!.Attack);

        // Now both units have a trigger, so the strategy finds no target. The mark is put back to
        // -1 by hand, because only then can the last assertion tell an unmarked firing from the
        // mark of the first offer.
        fx.At(fx.Player, 1).CharacterData!.AbilityTriggers = [AbilityTrigger.BeforeBattle];
        record.wasTriggeredOnLevel = -1;
        Assert.True(fx.Offer(fx.Player, slot, Start));
        Assert.Equal(-1, record.wasTriggeredOnLevel);
    }

    [Fact]
    public void The_bench_unit_receives_the_affected_unit_s_attack_in_one_step_and_without_a_bench_unit_nothing_fires()
    {
        using var fx = new BattleFixture(authored: true);
        var store = fx.Store(fx.Player);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 6, 1)), (2, Unit(CharacterId.Welder, 1, 1)));
        // The value stays at Rec's default "1" and plays no part in the result: the amount given
        // is the attack of the unit passed to Offer.
        int slot = fx.Give(fx.Player, Rec(AbilityTrigger.WhenDiscardedFromGrid, AbilityType.GiveUnitsAttack, TargetingStrategy.UnitInHoldSpot));
        Assert.False(fx.Offer(fx.Player, slot, AbilityTrigger.WhenDiscardedFromGrid, null, fx.At(fx.Player, 1)));
        // The bench unit is whatever the store reports, not a matter of cell, so the unit in cell
        // 2 serves as both. The same record is offered again, which also shows that the refused
        // offer did not use it up.
        store.UnitInFirstHoldSpot = fx.At(fx.Player, 2);
        Assert.True(fx.Offer(fx.Player, slot, AbilityTrigger.WhenDiscardedFromGrid, null, fx.At(fx.Player, 1)));
        fx.Settle();
        // The receiver's 1 attack plus the discarded unit's 6 makes 7, and its health stays at 1.
        Assert.Equal((7, 1), (fx.At(fx.Player, 2).CharacterData!.Attack, fx.At(fx.Player, 2).CharacterData!.Health));
    }

    [Fact]
    public void More_item_slots_go_up_by_one_to_three_and_a_unit_brought_down_to_three_keeps_its_newest_items()
    {
        using var fx = new BattleFixture(authored: true);
        // The four cases are an empty unit, one just below three, one at three and one above it.
        // They become 1, 3, 3 and 3: a gain of one that stops at three, which also pulls the 5
        // down.
        int[] before = [0, 2, 3, 5];
        // Cells are numbered from 1, so the unit for before[i] stands in cell i + 1, and the loop
        // below has to use the same shift.
        fx.Place(fx.Player, [.. before.Select((slots, i) => (i + 1, Unit(CharacterId.SentryDroid, 1, 1)))]);
        for (int i = 0; i < before.Length; i++) fx.At(fx.Player, i + 1).CharacterData!.MaxItemCount = before[i];
        var crowded = fx.At(fx.Player, 4).CharacterData!;
        // Each item's TimeAdded equals its id, from 1 to 5, so the surviving times 3, 4 and 5
        // prove that the two oldest items were dropped and that the order was kept.
        crowded.Items = [.. Enumerable.Range(1, 5).Select(t => new SerializableItemData { Id = (ItemId)t, TimeAdded = t })];
        var record = Rec(Start, AbilityType.AddItemSlot, TargetingStrategy.None);
        int slot = fx.Give(fx.Player, record);

        Assert.True(fx.Offer(fx.Player, slot, Start));
        Assert.Equal([1, 3, 3, 3], Enumerable.Range(1, 4).Select(c => fx.At(fx.Player, c).CharacterData!.MaxItemCount));
        Assert.Equal([3, 4, 5], crowded.Items!.Select(i => (int)i.TimeAdded));
        Assert.Equal(-1, record.wasTriggeredOnLevel);
    }

    [Fact]
    public void A_level_gain_levels_a_unit_below_the_highest_level_by_the_standard_growth()
    {
        using var fx = new BattleFixture(authored: true);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 10, 12, level: 8)));
        // The growth is worked out from the template rather than written as numbers, so the test
        // still holds when the unit's base stats change. One level adds twice the template's
        // attack and health to the unit's current 10 and 12.
        var template = GridManager.FindTemplate(CharacterId.SentryDroid)!;
        int slot = fx.Give(fx.Player, Rec(Start, AbilityType.GainLevel, TargetingStrategy.Random));
        Assert.True(fx.Offer(fx.Player, slot, Start));
        fx.Settle();
        var d = fx.At(fx.Player, 1).CharacterData!;
        Assert.Equal((9, 10 + 2 * template.Attack, 12 + 2 * template.Health), (d.Level, d.Attack, d.Health));
        // The card's name line shows the new level.
        Assert.EndsWith("LVL 9</color>", fx.At(fx.Player, 1).NameDisplay!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The amount comes from the value, except under the Value strategy, where it comes from the
    /// description: value "1" with description "3" takes 1 to 4. A loss larger than the essence
    /// held stops at zero, so 2 with "-3" gives 0, and a loss from an empty store still fires.
    /// </summary>
    [Theory]
    [InlineData(AbilityType.GainEssence, TargetingStrategy.None, "2", "1", 5, 7, true)]
    [InlineData(AbilityType.GainEssence, TargetingStrategy.None, "-3", "1", 2, 0, true)]  // never below 0
    [InlineData(AbilityType.GainEssence, TargetingStrategy.Self, "-1", "1", 0, 0, false)]
    [InlineData(AbilityType.GainEssence, TargetingStrategy.Value, "1", "3", 1, 4, false)]
    [InlineData(AbilityType.RefundItemPurchase, TargetingStrategy.None, "2", "1", 0, 2, false)]
    public void Essence_rows_change_the_store_s_essence_by_their_value_and_never_take_it_below_zero(AbilityType type, TargetingStrategy strategy,
        string value, string description, int gold, int after, bool marks)
    {
        using var fx = new BattleFixture(authored: true);
        var store = fx.Store(fx.Player, gold);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)));
        var record = Rec(Start, type, strategy, value, description: description);
        int slot = fx.Give(fx.Player, record);
        Assert.True(fx.Offer(fx.Player, slot, Start, null, fx.At(fx.Player, 1)));
        fx.Settle();
        Assert.Equal(after, store.Gold);
        // FakeStore adds whatever it is told to, so the limit has to be applied before the call.
        // With 2 essence and a value of "-3", the change asked for may be no lower than -2.
        Assert.All(store.Changes, c => Assert.True(c >= -gold));
        Assert.Equal(marks ? 0 : -1, record.wasTriggeredOnLevel);
    }

    [Fact]
    public void Taking_the_enemy_s_essence_marks_the_record_before_it_reads_the_value()
    {
        using var fx = new BattleFixture(authored: true);
        var enemyStore = fx.Store(fx.Enemy, 5);
        fx.Store(fx.Player);
        var record = Rec(Start, AbilityType.GainEssence, TargetingStrategy.EnemyEssence, "-2");
        int slot = fx.Give(fx.Player, record);
        Assert.True(fx.Offer(fx.Player, slot, Start));
        // There is no Settle before this check: the enemy's essence must already have dropped from
        // 5 to 3 when the offer returns.
        Assert.Equal(3, enemyStore.Gold);

        // The value "x" is not a number, so the offer fails. The mark is still 0 afterwards, which
        // is only possible if it was set before the value was read.
        var broken = Rec(Start, AbilityType.GainEssence, TargetingStrategy.EnemyEssence, "x");
        int second = fx.Give(fx.Player, broken);
        Assert.False(fx.Offer(fx.Player, second, Start));
        Assert.Equal(0, broken.wasTriggeredOnLevel);
    }

    [Theory]
    [InlineData(1, 1, 1, 2)]
    [InlineData(2, 2, 1, 5)]  // two draw-again curses of 2: 1 → 3 → 5
    [InlineData(0, 1, 1, 1)]  // no draw-again curse on the board: never
    public void The_draw_again_price_rises_once_per_record_up_to_its_cap(int curses, int rise, int rollCost, int finalCost)
    {
        using var fx = new BattleFixture(authored: true);
        var store = fx.Store(fx.Player);
        GameDataManager.GameData.RollCost = rollCost;
        // With no curses one record is still made, but under another id. The row therefore offers
        // a real ChangePrice effect and shows that the id decides, instead of passing because
        // nothing was offered.
        var records = Enumerable.Range(0, Math.Max(curses, 1)).Select(_ => Rec(AbilityTrigger.WhenChosenButAfterStoreShows, AbilityType.ChangePrice,
            TargetingStrategy.DrawAgain, rise.ToString(System.Globalization.CultureInfo.InvariantCulture),
            curses > 0 ? IndulgenceId.CurseDrawingAgain : IndulgenceId.SellBonus)).ToList();
        var slots = records.Select(r => fx.Give(fx.Enemy, r)).ToList();
        foreach (var s in slots) fx.Offer(fx.Enemy, s, AbilityTrigger.WhenChosenButAfterStoreShows);
        // The second round must be refused for each record, and the cost is read only after it, so
        // a record that raised the price twice would show up as a wrong final cost.
        foreach (var s in slots) Assert.False(fx.Offer(fx.Enemy, s, AbilityTrigger.WhenChosenButAfterStoreShows));
        Assert.Equal(finalCost, GameDataManager.GameData.RollCost);
        Assert.Equal(curses > 0 ? finalCost : null, store.ShownRollPrice);
    }

    [Fact]
    public void While_the_first_draw_again_is_free_the_price_rises_but_the_button_keeps_its_display()
    {
        using var fx = new BattleFixture(authored: true);
        var store = fx.Store(fx.Player);
        // The flag has to be set before the offer, since the effect consults it while it runs. The
        // cost still ends at 2, but ShowRaisedRollPrice is not called, which leaves ShownRollPrice
        // null.
        BetterPrefs.SetBool(IndulgenceEffects.FirstRerollFreeKey, true);
        int slot = fx.Give(fx.Enemy, Rec(AbilityTrigger.WhenChosenButAfterStoreShows, AbilityType.ChangePrice, TargetingStrategy.DrawAgain, "1",
            IndulgenceId.CurseDrawingAgain));
        Assert.True(fx.Offer(fx.Enemy, slot, AbilityTrigger.WhenChosenButAfterStoreShows));
        Assert.Equal(2, GameDataManager.GameData.RollCost);
        Assert.Null(store.ShownRollPrice);
    }
}
