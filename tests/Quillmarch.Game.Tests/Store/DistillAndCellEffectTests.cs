/*
 * Checks the two store actions that change a thing or a cell: distilling a unit or an item into a
 * distillation item, and buying a cell effect. A distillation takes what is selected, so each test
 * selects first, then interacts with the distill spot and steps the host before reading the
 * result. The outcome is compared in the store, on the player's grid and in the run record or
 * action log, which have to agree.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Tests.Store;

public class DistillAndCellEffectTests
{
    /// <summary>
    /// The only real trigger sits in the third place behind two empty ones, so the distillation has
    /// to look for it. The buy price of 4 makes the zero price of the result meaningful.
    /// </summary>
    private static CharacterData OnKillUnit(int level, params AbilityTrigger[] itemTriggers) => new()
    {
        Id = CharacterId.Friar,
        Level = level,
        BuyPrice = 4,
        AbilityTriggers = [AbilityTrigger.None, AbilityTrigger.None, AbilityTrigger.OnKill],
        Items = [.. itemTriggers.Select(t => new SerializableItemData { Id = ItemId.OrbAttack, AbilityTriggers = [t] })],
    };

    [Fact]
    public void A_board_unit_distils_into_an_item_of_its_level_plus_its_matching_items_at_base_price_zero()
    {
        using var f = new StoreFixture();
        var unit = f.PlaceOnCell(4, OnKillUnit(3, AbilityTrigger.OnKill, AbilityTrigger.OnKill, AbilityTrigger.Death));
        f.Manager.SelectedCharacter = unit;
        f.Store.DistillSpot!.Interact();
        f.Host.Step(2);

        var item = f.Store.DistillSpot.AssignedItem!.ItemData!;
        Assert.Equal(AbilityTrigger.OnKill, item.AbilityTriggers[0]);
        Assert.Equal(AbilityType.Distillation_TriggerSpecialAbility, item.AbilityTypes[0]);
        // Level 3 plus the two items that share the unit's trigger; the item with the death
        // trigger does not count.
        Assert.Equal("5", item.DescriptionReplaceValues);
        Assert.Equal("item/name/distillation5", item.DisplayName);
        Assert.Equal(0, item.BuyPrice);
        Assert.False(unit.IsAlive());
        // Cells are numbered from 1 when placing, while the grid, the log and the run record count
        // from 0: cell 4 is index 3.
        Assert.Null(f.Manager.PlayerGrid!.GridSpots[3].AssignedCharacter);
        var action = Assert.Single(StoreFixture.Actions);
        Assert.Equal((StoreActionType.DistillCharacterFromGrid, 3), (action.StoreActionType, action.FromIndex));
        // In the run record an emptied cell holds an entry with the id `None`, not null.
        Assert.Equal(CharacterId.None, StoreFixture.Run.FinalGridCharacterAndIndulgenceDatasByLevel[0].CharacterDatas[3].Id);
    }

    [Fact]
    public void An_offered_item_distils_at_its_price_and_a_cell_five_trigger_becomes_start_of_round()
    {
        using var f = new StoreFixture();
        f.Store.PlaceItemInBuySpot(new SerializableItemData { Id = ItemId.Cell5Book, BuyPrice = 3, AbilityTriggers = [AbilityTrigger.StartOfRoundIfInCell5] }, 1, false);
        f.OfferedItem(1)!.Interact();
        f.Store.DistillSpot!.Interact();
        f.Host.Step(2);

        var item = f.Store.DistillSpot.AssignedItem!.ItemData!;
        Assert.Equal(AbilityTrigger.StartOfRound, item.AbilityTriggers[0]);
        // Unlike a unit, an item passes its own price of 3 on to the distillation.
        Assert.Equal(("item/name/distillation1", 3), (item.DisplayName, item.BuyPrice));
        Assert.Equal((StoreActionType.DistillItemFromBuySpot, 1), (StoreFixture.Actions[^1].StoreActionType, StoreFixture.Actions[^1].FromIndex));
        Assert.Null(StoreFixture.Run.StoreItems[1]);
    }

    [Fact]
    public void Distilling_into_an_occupied_slot_is_refused_and_keeps_both_the_earlier_item_and_the_unit()
    {
        using var f = new StoreFixture();
        f.Manager.SelectedCharacter = f.PlaceOnCell(1, OnKillUnit(1));
        f.Store.DistillSpot!.Interact();
        f.Host.Step(2);
        var first = f.Store.DistillSpot.AssignedItem;
        var second = f.PlaceOnCell(2, OnKillUnit(2));
        f.Manager.SelectedCharacter = second;
        f.Store.DistillSpot.Interact();
        f.Host.Step(2);

        Assert.Same(first, f.Store.DistillSpot.AssignedItem);
        Assert.True(second.IsAlive());
        Assert.Same(second, f.Manager.PlayerGrid!.GridSpots[1].AssignedCharacter);
        // Only the first distillation is logged; the refused one leaves no entry.
        Assert.Single(StoreFixture.Actions);
    }

    [Fact]
    public void A_cell_effect_goes_on_a_cell_without_effects_first_replaces_a_positive_one_next_and_never_a_negative_one()
    {
        using var f = new StoreFixture(gold: 5);
        var spots = f.Manager.PlayerGrid!.GridSpots;
        foreach (var s in spots) s.PositiveCellEffect = PositiveCellEffect.StartOfBattlePlusAttack;
        // One cell without an effect leaves a single right choice, so the test does not hang on a
        // random pick.
        spots[6].PositiveCellEffect = PositiveCellEffect.None;
        // The task's result tells whether the effect was placed and paid for: 5 - 2 = 3.
        Assert.True(f.Host.RunTask(f.Store.CellEffectButton(2)));
        Assert.NotEqual(PositiveCellEffect.None, spots[6].PositiveCellEffect);
        Assert.Equal(3, f.Store.Gold);
        Assert.Equal(spots[6].PositiveCellEffect, StoreFixture.Run.FinalGridCharacterAndIndulgenceDatasByLevel[0].PositiveCellEffects![6]);

        // With a negative effect on every cell no target is left, so the purchase reports false
        // and the gold stays at 3.
        foreach (var s in spots) s.NegativeCellEffect = NegativeCellEffect.NegateSpecialAbility;
        Assert.False(f.Host.RunTask(f.Store.CellEffectButton(1)));
        Assert.Equal(3, f.Store.Gold);
    }
}
