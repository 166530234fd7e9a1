/*
 * Covers abilities that move items, change item slots, spend or gain essence, and lock units. Most
 * tests offer a unit's row through the AbilityBoards fixture, while the storing rules are checked
 * straight on ItemSlots.Store. Items carry the time they were added, which decides which one is
 * dropped when slots run out. Tests that draw random items first narrow the run's item pool in the
 * static GameDataManager to a single id, so the outcome does not depend on the draw.
 */
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class ItemAndEssenceAbilityTests
{
    private const AbilityTrigger Start = AbilityTrigger.BeforeBattle;

    /// <summary>
    /// Builds an item without any effect. It hides the unit builder of the same name from
    /// AbilityBoards, which is why plain units are written AbilityBoards.Plain in this class.
    /// </summary>
    private static SerializableItemData Plain(ItemId id, long time = 0) => Item(id, AbilityTrigger.None, AbilityType.None, TargetingStrategy.None, "", timeAdded: time);

    [Fact]
    public void Each_theft_takes_the_next_item_still_held()
    {
        using var f = new AbilityBoards();
        var thief = f.Place(f.Player, 1, Unit(Start, AbilityType.StealItem, TargetingStrategy.Random, "2"));
        // Three slots are more than the two thefts need, so the thief's room does not limit the
        // result.
        thief.CharacterData!.MaxItemCount = 3;
        var victim = f.Place(f.Enemy, 4, Unit(Start, AbilityType.None, TargetingStrategy.None, ""));
        victim.CharacterData!.MaxItemCount = 3;
        // The thefts go in the order held: OrbHealth, then OrbAttack. A second theft that still
        // looked at the old list would take OrbHealth twice.
        victim.CharacterData.Items = [Plain(ItemId.OrbHealth, 1), Plain(ItemId.OrbAttack, 2), Plain(ItemId.AlarmBracelet, 3)];
        f.Offer(thief);
        Assert.Equal([ItemId.OrbHealth, ItemId.OrbAttack], thief.CharacterData.Items.Select(static i => i.Id));
        Assert.Equal([ItemId.AlarmBracelet], victim.CharacterData.Items.Select(static i => i.Id));
    }

    [Fact]
    public void A_steal_with_nothing_to_take_is_not_enacted()
    {
        using var f = new AbilityBoards();
        var thief = f.Place(f.Player, 1, Unit(Start, AbilityType.StealItem, TargetingStrategy.Random, "2"));
        // The enemy is a valid unit but holds no items, so the steal finds a target and still has
        // nothing to take.
        f.Place(f.Enemy, 1, Unit(Start, AbilityType.None, TargetingStrategy.None, ""));
        Assert.False(f.Offer(thief));
        Assert.Empty(thief.CharacterData!.Items);
    }

    /// <summary>
    /// The second column is not read by the test. In the third row a unit with one slot holds three
    /// items, so storing a fourth drops all three older ones and keeps time 4. With no slots,
    /// nothing is stored.
    /// </summary>
    public static TheoryData<int, int, int[], int, int[]> StoreCases => new()
    {
        // slots, items held (times), new item time, expected slots afterwards, kept times
        { 2, 2, [1, 2], 3, [2, 3] },
        { 2, 2, [1], 3, [1, 3] },
        { 1, 1, [1, 2, 3], 4, [4] },
        { 0, 0, [], 3, [] },
    };

    [Theory]
    [MemberData(nameof(StoreCases))]
    public void A_stored_item_takes_a_slot_dropping_the_oldest_and_a_unit_without_slots_takes_nothing(int slots, int _, int[] held, int time, int[] kept)
    {
        var unit = new CharacterData { MaxItemCount = slots, Items = [.. held.Select(t => Plain(ItemId.OrbHealth, t))] };
        // The new item is built with time 0, so finding the given time among the kept items shows
        // that Store stamps it.
        ItemSlots.Store(unit, Plain(ItemId.OrbAttack), time);
        Assert.Equal(kept, unit.Items.Select(static i => (int)i.TimeAdded));
        var consumable = Item(ItemId.OrbAttack, AbilityTrigger.Immediate, AbilityType.None, TargetingStrategy.None, "", consumable: true);
        // An immediate consumable takes no slot, and Store answers -1 for it.
        Assert.Equal(-1, ItemSlots.Store(unit, consumable, time + 1));
    }

    [Fact]
    public void Getting_random_items_sets_three_slots_keeping_the_newest_items()
    {
        using var f = new AbilityBoards();
        GameDataManager.GameData.AvailableItemIdsForThisRun = [ItemId.AlarmBracelet];
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.GetRandomItems, TargetingStrategy.Self, "4"));
        unit.CharacterData!.MaxItemCount = 4;
        // The times 1 to 4 make TargetRandom the oldest. The unit goes from four slots down to
        // three, so that item cannot stay once new ones arrive.
        unit.CharacterData.Items = [Plain(ItemId.TargetRandom, 1), Plain(ItemId.OrbHealth, 2), Plain(ItemId.LevelUp, 3), Plain(ItemId.KillAlly, 4)];
        f.Offer(unit);
        // The log is used as the failure message because the dispatch logs exceptions instead of
        // throwing them; without it a failed effect would show only as a wrong count.
        Assert.True(unit.CharacterData.MaxItemCount == 3, string.Join("\n", f.Log.Entries.Select(e => e.Message + e.Exception)));
        Assert.True(unit.CharacterData.Items.Length == 3 && unit.CharacterData.Items.Any(static i => i.Id == ItemId.AlarmBracelet), string.Join("\n", f.Log.Entries.Select(e => e.Message + e.Exception)));
        Assert.Equal(3, unit.CharacterData.Items.Length);
        Assert.DoesNotContain(unit.CharacterData.Items, static i => i.Id == ItemId.TargetRandom);
        Assert.Contains(unit.CharacterData.Items, static i => i.Id == ItemId.AlarmBracelet);
    }

    [Fact]
    public void Giving_random_items_raises_the_slots_of_the_chosen_neighbours()
    {
        using var f = new AbilityBoards();
        GameDataManager.GameData.AvailableItemIdsForThisRun = [ItemId.AlarmBracelet];
        // The value gives three items to each of two units. Three neighbours are placed, so
        // exactly two of them must end with three slots and three items, whichever are chosen.
        var giver = f.Place(f.Player, 5, Unit(Start, AbilityType.GiveRandomItems, TargetingStrategy.AdjacentCells, "3/2"));
        var neighbours = new[] { 1, 2, 3 }.Select(c => f.Place(f.Player, c, AbilityBoards.Plain())).ToList();
        f.Offer(giver);
        Assert.Equal(2, neighbours.Count(static n => n.CharacterData!.MaxItemCount == 3 && n.CharacterData.Items.Length == 3));
        Assert.Empty(giver.CharacterData!.Items);
    }

    /// <summary>
    /// Taking 4 from 1 stops at 0, since there is no further token to take. Gaining -2 runs no
    /// steps, so the essence stays at 1 instead of falling.
    /// </summary>
    [Theory]
    [InlineData(AbilityType.GainEssence, TargetingStrategy.Self, "3", 2, 5)]
    [InlineData(AbilityType.TakeEssence, TargetingStrategy.Value, "2", 5, 3)]
    [InlineData(AbilityType.TakeEssence, TargetingStrategy.Value, "4", 1, 0)]
    [InlineData(AbilityType.GainEssence, TargetingStrategy.Self, "-2", 1, 1)]
    public void Essence_moves_one_token_at_a_time_and_never_below_zero(AbilityType type, TargetingStrategy strategy, string value, int before, int after)
    {
        using var f = new AbilityBoards(GamePhase.Store);
        var store = f.UseStore(before);
        var unit = f.Place(f.Player, 1, Unit(Start, type, strategy, value));
        f.Offer(unit);
        Assert.Equal(after, store.Essence);
    }

    [Fact]
    public void A_lock_without_a_target_does_nothing_and_with_one_locks_it()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Enemy, 1, Unit(AbilityTrigger.EnemyMovesCell, AbilityType.LockUnit, TargetingStrategy.EnemyThatMoved, ""));
        var moved = f.Place(f.Player, 1, AbilityBoards.Plain());
        // A missing target list and an empty one are both ordinary cases here: nothing is locked
        // and no error is logged.
        Assert.False(f.Offer(unit));
        Assert.False(f.Offer(unit, []));
        Assert.False(f.LoggedQmError);
        f.Offer(unit, [moved]);
        Assert.True(moved.CharacterData!.Locked);
    }
}
