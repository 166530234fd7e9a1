/*
 * Exercises moves between the store's offer slots, bench, board and distill spot. A move takes two
 * steps: a unit or item becomes the manager's selection, then Interact on the target slot drops it
 * there. The tests compare what the slots hold with the last logged store action and with the run
 * record, since a move has to keep these in agreement. Other tests cover slot lighting, the
 * discard label and the write-back of a changed offer.
 */
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Store;

public class SlotTests
{
    /// <summary>
    /// Stands in for the ability system and notes which unit was offered which trigger. It answers
    /// false throughout, so no ability is reported as enacted, and item offers are answered without
    /// being noted.
    /// </summary>
    private sealed class RecordingDispatch : IAbilityDispatch
    {
        public List<(CharacterManager Unit, AbilityTrigger Trigger)> Offers { get; } = [];

        public Task<bool> CheckForPrepareAndEnactSpecialAbility(CharacterManager unit, AbilityData? _abilityData, AbilityTrigger _triggerToMatch,
            List<CharacterManager>? _targetCharacters)
        {
            Offers.Add((unit, _triggerToMatch));
            return Task.FromResult(false);
        }

        public Task<bool> CheckForPrepareAndEnactItemAbility(CharacterManager unit, SerializableItemData? _itemData, AbilityTrigger _triggerToMatch, int _itemIndex) =>
            Task.FromResult(false);

        public Task AnimateLilAbilityExclamation(CharacterManager unit, int itemIndex, bool normalAttack) => Task.CompletedTask;
    }

    [Fact]
    public void Offered_units_move_between_slots_swapping_and_a_drop_on_their_own_slot_logs_nothing()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        var a = f.OfferedUnit(0)!;
        var b = f.OfferedUnit(2)!;
        // Counted after the roll, so the checks below measure only what the two drops add to the
        // log.
        int before = StoreFixture.Actions.Count;

        f.Manager.SelectedCharacter = a;
        f.Store.CharacterBuySpots[0].Interact();
        Assert.Equal(before, StoreFixture.Actions.Count);
        Assert.Same(a, f.OfferedUnit(0));

        // Selected anew, so this drop doesn't depend on what the drop on the unit's own slot did
        // to the selection.
        f.Manager.SelectedCharacter = a;
        f.Store.CharacterBuySpots[2].Interact();
        // A swap is logged as one action seen from the dragged unit, here from 0 to 2. The
        // displaced unit's way back to slot 0 gets no entry of its own, hence the count of before
        // + 1.
        var move = StoreFixture.Actions[^1];
        Assert.Equal((StoreActionType.MoveToBuySpotFromOtherBuySpot, 0, 2), (move.StoreActionType, move.FromIndex, move.ToIndex));
        Assert.Equal(before + 1, StoreFixture.Actions.Count);
        Assert.Same(a, f.OfferedUnit(2));
        Assert.Same(b, f.OfferedUnit(0));
        Assert.Equal(b.CharacterData!.Id, StoreFixture.Run.StoreCharacters[0]!.Id);
        Assert.Null(f.Manager.SelectedCharacter);
    }

    [Fact]
    public void A_board_unit_into_an_empty_offer_slot_frees_its_cell_and_is_offered_the_removed_trigger()
    {
        using var f = new StoreFixture();
        var dispatch = new RecordingDispatch();
        // The dispatcher is static and shared with other tests, so the finally block puts the
        // previous one back even when an assertion throws.
        var previous = AbilityDispatch.Current;
        AbilityDispatch.Current = dispatch;
        try
        {
            var unit = f.PlaceOnCell(5, new CharacterData { Id = CharacterId.Welder, Level = 1, AbilityTriggers = [AbilityTrigger.WhenRemovedFromGrid] });
            f.Manager.SelectedCharacter = unit;
            f.Store.CharacterBuySpots[1].Interact();

            // PlaceOnCell counts cells from 1 while GridSpots and the logged FromIndex count from
            // 0, so cell 5 is index 4 in both checks.
            Assert.Null(f.Manager.PlayerGrid!.GridSpots[4].AssignedCharacter);
            Assert.Same(unit, f.OfferedUnit(1));
            Assert.Contains((unit, AbilityTrigger.WhenRemovedFromGrid), dispatch.Offers);
            var move = StoreFixture.Actions[^1];
            Assert.Equal((StoreActionType.MoveToBuySpotFromGrid, 4, 1), (move.StoreActionType, move.FromIndex, move.ToIndex));
            Assert.Equal(CharacterId.Welder, StoreFixture.Run.StoreCharacters[1]!.Id);
        }
        finally
        {
            AbilityDispatch.Current = previous;
        }
    }

    [Fact]
    public void A_bench_unit_dropped_on_an_occupied_offer_slot_sends_the_offer_to_the_bench()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        var offered = f.OfferedUnit(0)!;
        var benched = f.Store.PlaceCharacterInHoldSpot(new CharacterData { Id = CharacterId.Friar, Level = 2 }, 0, false)!;
        f.Manager.SelectedCharacter = benched;
        f.Store.CharacterBuySpots[0].Interact();

        Assert.Same(benched, f.OfferedUnit(0));
        Assert.Same(offered, f.Store.HoldSpots[0].AssignedCharacter);
        // Single proves two things at once: the displaced offer entered the bench record, and the
        // unit that left the bench is no longer in it.
        Assert.Equal(offered.CharacterData!.Id, Assert.Single(StoreFixture.Run.HoldCharacters).Id);
        Assert.Equal(StoreActionType.MoveToBuySpotFromHold, StoreFixture.Actions[^1].StoreActionType);
    }

    [Fact]
    public void An_offer_taken_to_the_bench_leaves_its_slot_unlit()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        var offered = f.OfferedUnit(0)!;
        offered.Interact(false);
        // Picking up the offered unit lights its slot. The drop on the bench then has to put the
        // resting colour back on the slot that was left, not only fill the new one.
        Assert.Equal(Game.Board.GridSpot.HoverColor, f.Store.CharacterBuySpots[0].UnderDinger!.Color);

        f.Store.HoldSpots[0].Interact(false);
        Assert.Same(offered, f.Store.HoldSpots[0].AssignedCharacter);
        Assert.Equal(Game.Board.GridSpot.RestColor, f.Store.CharacterBuySpots[0].UnderDinger!.Color);
    }

    [Fact]
    public void Items_move_between_offer_slots_and_the_distillation_goes_only_into_an_empty_one()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        var first = f.OfferedItem(0)!;
        var second = f.OfferedItem(1)!;
        // Interact on an item is what selects it, so items need no direct write to the manager's
        // selection here.
        first.Interact();
        f.Store.ItemBuySpots[1].Interact();
        Assert.Same(first, f.OfferedItem(1));
        Assert.Same(second, f.OfferedItem(0));
        Assert.Equal((StoreActionType.MoveItemToBuySpotFromOtherBuySpot, 0, 1), (StoreFixture.Actions[^1].StoreActionType, StoreFixture.Actions[^1].FromIndex, StoreFixture.Actions[^1].ToIndex));

        // After the swap the second item lies in slot 0. Distilling it empties that slot while
        // slot 1 still holds the first item, which gives one empty and one occupied target for the
        // distilled item.
        second.Interact();
        f.Store.DistillSpot!.Interact();
        f.Host.Step(2);
        var distilled = f.Store.DistillSpot.AssignedItem!;
        distilled.Interact();
        // The occupied slot refuses the distilled item: neither item moves.
        f.Store.ItemBuySpots[1].Interact();
        Assert.Same(distilled, f.Store.DistillSpot.AssignedItem);
        Assert.Same(first, f.OfferedItem(1));

        // The distilled item isn't picked up again, so the refused drop must have left it selected
        // for this one to succeed.
        f.Store.ItemBuySpots[0].Interact();
        Assert.Same(distilled, f.OfferedItem(0));
        Assert.Null(f.Store.DistillSpot.AssignedItem);
        Assert.Equal(StoreActionType.MoveItemFromDistillSpotToBuySpot, StoreFixture.Actions[^1].StoreActionType);
        Assert.Equal(distilled.ItemData!.DisplayName, StoreFixture.Run.StoreItems[0]!.DisplayName);
    }

    [Fact]
    public void Taking_an_item_sets_the_discard_label_by_where_it_lies()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        f.OfferedItem(0)!.Interact();
        Assert.Equal(StoreTerms.Discard, f.Store.SellButtonLocalize!.Term);
        Assert.Same(f.OfferedItem(0), f.Manager.SelectedItem);

        // Cleared so that the bench item below is picked up with nothing else held.
        f.Manager.SelectedItem = null;
        f.Store.PlaceItemInHoldSpot(new SerializableItemData { Id = ItemId.OrbHealth }, 0, false);
        f.Store.HoldSpots[0].AssignedItem!.Interact();
        Assert.Equal(StoreTerms.DiscardWithAmount, f.Store.SellButtonLocalize.Term);
        // The item was created with an Id alone and no price, so the amount in the label reads 0.
        Assert.Equal("0", f.Store.SellButtonPriceParamsManager!.GetParameterValue(StoreTerms.AmountParameter));
    }

    [Fact]
    public void A_buffed_offer_is_written_back_into_the_run_record()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        var offer = f.OfferedUnit(0)!;
        // Changing the card's data isn't enough by itself: WriteBackOffer is the step that must
        // carry it into the run record and the saved text.
        offer.CharacterData!.Attack += 5;
        f.Store.WriteBackOffer(offer);

        Assert.Equal(offer.CharacterData.Attack, StoreFixture.Run.StoreCharacters[0]!.Attack);
        // Looks into the stored JSON as well as the record in memory. A unit raised from 3 to 8
        // would be searched for as "Attack":8.
        Assert.Contains($"\"Attack\":{offer.CharacterData.Attack}", Quillmarch.Game.Prefs.BetterPrefs.GetString(GameDataManager.GameDataKey, ""), StringComparison.Ordinal);
    }
}
