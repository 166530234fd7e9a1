/*
 * Takes the selected unit into this offer slot from the grid, the bench or another offer slot.
 * Interact picks the branch by which spot the unit is assigned to, seats it, records the move and
 * relinks both sides, then finishes with steps common to the three. Slot and unit point at each
 * other, so each move must update both links, and the board is saved only once they agree.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Store;

/// <summary>A unit offer slot: holds one offered unit card; a held unit dropped on it moves there (swapping where it is occupied).</summary>
public class CharacterBuySpot : StoreSlot, UI.Navigation.IUnitOfferSlot
{
    private CharacterManager? _assignedCharacter;

    /// <summary>
    /// A destroyed card reads as null, so the slot then counts as empty.
    /// </summary>
    public CharacterManager? AssignedCharacter
    {
        get => _assignedCharacter.IsAlive() ? _assignedCharacter : null;
        set => _assignedCharacter = value;
    }

    protected override bool Occupied => AssignedCharacter is not null;

    protected override void Update()
    {
        base.Update();
        if (AssignedCharacter?.CharacterData is { } data)
        {
            // The price stays hidden during tutorial step 0.
            if (StoreTutorial.Current.tutorialStep == 0) ShowPriceObject(false);
            else ShowPrice(data.BuyPrice);
        }
    }

    public override void Interact()
    {
        if (GameManager.Instance is not { SelectedCharacter: { } unit } gm || StoreManager is not { } store) return;
        // The slot's position in the store's array identifies it in the recorded action; a slot
        // outside the array accepts nothing.
        int index = Array.IndexOf(store.CharacterBuySpots, this);
        if (index < 0) return;
        // Kept before the slot is reassigned at the end, as the swaps below still need the old
        // card.
        var occupant = AssignedCharacter;
        if (unit.AssignedGridSpot is { } cell)
        {
            // A board unit goes only into an empty slot: an occupant would have nowhere to go.
            if (occupant is not null) return;
            Seat(unit.Transform);
            // CellNumber is lowered by one for the record, so cell 1 is stored as 0.
            StoreManager.AppendStoreAction(StoreActionType.MoveToBuySpotFromGrid, cell.CellNumber - 1, index);
            // Started while the unit is still linked to its cell; the links are cut just after.
            unit.CheckForPrepareAndEnactSpecialAbility(unit.CurrentAbility, AbilityTrigger.WhenRemovedFromGrid, null).Forget(unit);
            cell.AssignedCharacter = null;
            unit.AssignedGridSpot = null;
        }
        else if (unit.AssignedHoldSpot is { } bench)
        {
            Seat(unit.Transform);
            StoreManager.AppendStoreAction(StoreActionType.MoveToBuySpotFromHold, 0, index);
            // The bench takes the former occupant, or null, which empties it. If A comes from the
            // bench onto C, C gets the bench and A gets this slot.
            bench.AssignedCharacter = occupant;
            if (occupant is not null)
            {
                occupant.AssignedCharacterBuySpot = null;
                occupant.AssignedHoldSpot = bench;
                SlideTo(occupant.Transform, bench.Transform);
            }
            unit.AssignedHoldSpot = null;
        }
        else if (unit.AssignedCharacterBuySpot is { } old)
        {
            Seat(unit.Transform);
            // A unit dropped on its own slot is only seated again: no move is recorded and nothing
            // is swapped, but the common steps below still run.
            if (old != this)
            {
                StoreManager.AppendStoreAction(StoreActionType.MoveToBuySpotFromOtherBuySpot, Array.IndexOf(store.CharacterBuySpots, old), index);
                old.AssignedCharacter = occupant;
                if (occupant is not null)
                {
                    occupant.AssignedCharacterBuySpot = old;
                    SlideTo(occupant.Transform, old.Transform);
                }
            }
        }
        else return;

        AudioController.Instance?.PlayButtonClick();
        // Assigned after the branches, so that clearing or swapping the old spot cannot overwrite
        // the new link.
        AssignedCharacter = unit;
        unit.AssignedCharacterBuySpot = this;
        gm.SelectedCharacter = null;
        store.SaveBoard();
    }
}
