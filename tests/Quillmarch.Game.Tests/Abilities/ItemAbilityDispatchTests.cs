/*
 * Checks what an ability row does when an item carries it instead of the unit. Most tests put an
 * item from Row on a holder, offer it with OfferItem and compare both the returned flag and the
 * changed stats. The two are checked apart because they can disagree: some effects run and still
 * report that nothing fired, and a summon can report fired without adding a unit. The last test
 * calls the dispatch directly, for effects applied before an item enters the holder's item array.
 */
using Quillmarch.Game.Data;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class ItemAbilityDispatchTests
{
    private const AbilityTrigger Start = AbilityTrigger.BeforeBattle;

    /// <summary>
    /// Fixes the id and the trigger, so a test varies only the type, strategy and value. An offer
    /// under another trigger must leave the item idle.
    /// </summary>
    private static SerializableItemData Row(AbilityType type, TargetingStrategy strategy, string value = "") =>
        Item(ItemId.OrbAttack, Start, type, strategy, value);

    [Fact]
    public void An_item_offered_another_trigger_does_nothing()
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, 1, Plain());
        holder.CharacterData!.Items = [Row(AbilityType.BuffAttack, TargetingStrategy.Self, "2")];
        Assert.False(f.OfferItem(holder, 0, AbilityTrigger.Death));
        Assert.Equal(1, Attack(holder));
    }

    /// <summary>
    /// The first two rows differ only in the holder's cell, 4 against 5, which isolates the cell
    /// condition. A holder at level 9 cannot gain another, and DrawAttack has no attacker to draw
    /// from because the offer names none.
    /// </summary>
    public static TheoryData<AbilityType, TargetingStrategy, string, int, int, bool> PreconditionCases => new()
    {
        // type, strategy, value, holder's cell, holder's level, fired
        { AbilityType.Attack, TargetingStrategy.RandomIfInCell5, "2", 4, 1, false },
        { AbilityType.Attack, TargetingStrategy.RandomIfInCell5, "2", 5, 1, true },
        { AbilityType.GainLevel, TargetingStrategy.None, "", 1, 9, false },
        { AbilityType.TakeAttack, TargetingStrategy.HighestAttack, "1", 1, 1, true },
        { AbilityType.BuffHealth, TargetingStrategy.Self, "2", 1, 1, true },
        { AbilityType.DrawAttack, TargetingStrategy.Attacker, "", 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(PreconditionCases))]
    public void Item_cases_act_only_when_their_precondition_holds(AbilityType type, TargetingStrategy strategy, string value, int cell, int level, bool fired)
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, cell, Plain());
        holder.CharacterData!.Level = level;
        holder.CharacterData.Items = [Row(type, strategy, value)];
        // An enemy is there in each case, so an attack that does not fire was stopped by its
        // precondition and not by a lack of targets.
        f.Place(f.Enemy, 1, Plain(2, 9));
        Assert.Equal(fired, f.OfferItem(holder, 0));
        Assert.False(f.LoggedQmError);
    }

    [Fact]
    public void The_movement_item_breaks_only_a_lock_and_does_not_count_as_fired()
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, 1, Plain());
        holder.CharacterData!.Items = [Row(AbilityType.None, TargetingStrategy.MovementAllower)];
        // The first offer finds no lock to break and the second does. Both return false, so the
        // holder's Locked flag is the only sign that the item worked.
        Assert.False(f.OfferItem(holder, 0));
        holder.CharacterData.Locked = true;
        Assert.False(f.OfferItem(holder, 0));
        Assert.False(holder.CharacterData.Locked);
    }

    /// <summary>
    /// Old attack becomes new health. An attack of 0 or -2 gives a health of 0 or -2 and the unit
    /// dies, while 3 attack and 4 health become 4 and 3 and it lives. Negative numbers are kept,
    /// not raised to zero.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5, 0, true)]
    [InlineData(-2, 5, 5, -2, true)]
    [InlineData(3, 4, 4, 3, false)]
    public void The_attack_health_swap_dies_when_the_new_health_is_not_above_zero(int attack, int health, int newAttack, int newHealth, bool dies)
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, 1, Plain(attack, health));
        holder.CharacterData!.Items = [Row(AbilityType.SwapAttackAndDefense, TargetingStrategy.Self)];
        // The record is held on to before the offer, because a holder that dies leaves its cell
        // and its final numbers are read after that.
        var record = holder.CharacterData;
        Assert.True(f.OfferItem(holder, 0));
        f.Settle(300);
        Assert.Equal((newAttack, newHealth), (record.Attack, record.Health));
        Assert.Equal(dies, f.Player.GridSpots[0].AssignedCharacter is null);
    }

    [Fact]
    public void A_distilled_item_runs_the_holders_ability_as_many_times_as_its_strength()
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, 1, Unit(AbilityTrigger.Death, AbilityType.BuffAttack, TargetingStrategy.Self, "1"));
        // The value is the number of runs: 1 attack plus three buffs of 1 gives 4.
        holder.CharacterData!.Items = [Row(AbilityType.Distillation_TriggerSpecialAbility, TargetingStrategy.None, "3")];
        f.OfferItem(holder, 0);
        Assert.Equal(4, Attack(holder));
    }

    [Fact]
    public void The_item_triggered_ability_runs_whatever_the_rows_own_trigger()
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, 1, Unit(AbilityTrigger.Death, AbilityType.BuffAttack, TargetingStrategy.Self, "2"));
        holder.CharacterData!.Items = [Row(AbilityType.TriggerSpecialAbility, TargetingStrategy.None)];
        // The holder's ability waits for Death, yet the item runs it at the start of battle and
        // attack goes from 1 to 3. The return value is false all the same, so callers cannot use
        // it to tell whether the ability ran.
        Assert.False(f.OfferItem(holder, 0));
        Assert.Equal(3, Attack(holder));
    }

    [Fact]
    public void The_column_buff_includes_the_holder_and_skips_empty_cells()
    {
        using var f = new AbilityBoards();
        // Cells 4 to 6 form one column. Cell 5 is left empty between the holder and the unit in
        // cell 6, so the buff has to pass over a gap, and cell 1 lies in another column.
        var holder = f.Place(f.Player, 4, Plain());
        var below = f.Place(f.Player, 6, Plain());
        var elsewhere = f.Place(f.Player, 1, Plain());
        holder.CharacterData!.Items = [Row(AbilityType.BuffAttack, TargetingStrategy.AlliesInColumn, "2")];
        Assert.True(f.OfferItem(holder, 0));
        Assert.Equal((3, 3, 1), (Attack(holder), Attack(below), Attack(elsewhere)));
    }

    [Fact]
    public void An_item_summon_on_a_full_board_summons_nothing_and_still_fires()
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, 1, Plain());
        // The value holds the kind to summon, then its attack and health, here 1 and 2.
        holder.CharacterData!.Items = [Row(AbilityType.Summon, TargetingStrategy.Random, "EnemyGoat,1/2")];
        Assert.True(f.OfferItem(holder, 0));
        var goat = f.Player.GetCharacters().Single(static u => u.CharacterData!.Id == CharacterId.EnemyGoat);
        Assert.Equal((1, 2), (Attack(goat), Health(goat)));
        // Fills the free cells from 3 up and passes over the goat if it stands there. The board
        // has nine cells, so the count may not go beyond nine, and the item still reports that it
        // fired.
        for (int c = 3; c <= 9; c++) if (!f.Player.GridSpots[c - 1].HasUnit) f.Place(f.Player, c, Plain());
        Assert.True(f.OfferItem(holder, 0));
        Assert.Equal(9, f.Player.GetCharacters().Count);
    }

    [Fact]
    public void The_pre_add_self_buff_adds_every_immediate_equal_row()
    {
        using var f = new AbilityBoards();
        var holder = f.Place(f.Player, 1, Plain(1, 1));
        // Two rows of the same type and trigger sit in one item, matched by index across the four
        // arrays. The value 2/3 adds 2 attack and 3 health, and the single 1 adds 1 to both, so
        // 1/1 becomes 4/5. Stopping after the first row would give 3/4.
        var item = new SerializableItemData
        {
            AbilityTriggers = [AbilityTrigger.Immediate, AbilityTrigger.Immediate],
            AbilityTypes = [AbilityType.SelfBuffAttackAndDefenseEqually, AbilityType.SelfBuffAttackAndDefenseEqually],
            AbilityTargetingStrategies = [TargetingStrategy.Self, TargetingStrategy.Self],
            AbilityValues = ["2/3", "1"],
        };
        f.Host.RunTask(Game.Abilities.ItemAbilityDispatch.ApplyItemEffectToBeRunBeforeActuallyPuttingItInItemArray(holder, item));
        Assert.Equal((4, 5), (Attack(holder), Health(holder)));
    }
}
