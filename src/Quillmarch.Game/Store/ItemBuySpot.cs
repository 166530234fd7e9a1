/*
 * Shows the price of the offered item and accepts a held item from the bench, the distill slot or
 * another offer slot. Interact works out the source from the item's own Assigned links, logs the
 * move, unlinks the source (handing it the occupant in a swap), and only then seats the item here.
 * Slot and card point at each other, so both sides of a link must change together.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Store;

/// <summary>An item offer slot: holds one offered item card; a held item dropped on it moves there (swapping where it is occupied).</summary>
public class ItemBuySpot : StoreSlot, UI.Navigation.IItemOfferSlot
{
    private Item? _assignedItem;

    public Item? AssignedItem
    {
        get => _assignedItem.IsAlive() ? _assignedItem : null;
        set => _assignedItem = value;
    }

    protected override bool Occupied => AssignedItem is not null;

    protected override void Update()
    {
        base.Update();
        if (AssignedItem?.ItemData is { } data) ShowPrice(data.BuyPrice);
    }

    public override void Interact()
    {
        if (GameManager.Instance is not { SelectedItem: { } item } gm || StoreManager is not { } store) return;
        // The position in the store's array identifies this slot in the action log; a slot the
        // store doesn't list takes nothing.
        int index = Array.IndexOf(store.ItemBuySpots, this);
        if (index < 0) return;
        var occupant = AssignedItem;
        if (item.AssignedHoldSpot is { } bench)
        {
            StoreManager.AppendStoreAction(StoreActionType.MoveItemFromHoldSpotToBuySpot, 0, index);
            // With no occupant this assigns null, which empties the bench; otherwise the two cards
            // trade places.
            bench.AssignedItem = occupant;
            if (occupant is not null)
            {
                occupant.AssignedItemBuySpot = null;
                occupant.AssignedHoldSpot = bench;
                SlideTo(occupant.Transform, bench.Transform);
            }
            item.AssignedHoldSpot = null;
        }
        else if (item.AssignedDistillSpot is { } distill)
        {
            // The distill slot takes nothing back: the distillation goes only into an empty slot.
            if (occupant is not null) return;
            StoreManager.AppendStoreAction(StoreActionType.MoveItemFromDistillSpotToBuySpot, 0, index);
            distill.AssignedItem = null;
            item.AssignedDistillSpot = null;
        }
        else if (item.AssignedItemBuySpot is { } old)
        {
            // Dropped back on its own slot, the item logs nothing and swaps nothing, but is still
            // seated and released below.
            if (old != this)
            {
                // Logged as source, then target: from slot 0 onto slot 2 gives 0 and 2, and any
                // card in slot 2 slides to slot 0.
                StoreManager.AppendStoreAction(StoreActionType.MoveItemToBuySpotFromOtherBuySpot, Array.IndexOf(store.ItemBuySpots, old), index);
                old.AssignedItem = occupant;
                if (occupant is not null)
                {
                    occupant.AssignedItemBuySpot = old;
                    SlideTo(occupant.Transform, old.Transform);
                }
            }
        }
        else return;

        Seat(item.Transform);
        // Turns the card's collider back on and restores its resting layer, both changed when it
        // was taken.
        item.Release();
        AudioController.Instance?.PlayButtonClick();
        AssignedItem = item;
        item.AssignedItemBuySpot = this;
        // Ends the card's following of the pointer, which lasts as long as it is selected.
        gm.SelectedItem = null;
        store.SaveBoard();
    }
}
