using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Async;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Board;

/// <summary>A bench slot of a store: holds at most one unit card and at most one item card between levels.</summary>
public class HoldSpot : Behaviour, IBenchPlacement
{
    private CharacterManager? _assignedCharacter;
    private Item? _assignedItem;

    /// <summary>The unit on the slot; a destroyed card reads as none.</summary>
    public CharacterManager? AssignedCharacter
    {
        get => _assignedCharacter.IsAlive() ? _assignedCharacter : null;
        set => _assignedCharacter = value;
    }

    /// <summary>The item on the slot; a destroyed card reads as none.</summary>
    public Item? AssignedItem
    {
        get => _assignedItem.IsAlive() ? _assignedItem : null;
        set => _assignedItem = value;
    }

    public StoreManager? AssociatedStore;
    public TextRenderer? PriceTextMeshPro;
    public TextRenderer? LabelText;

    /// <summary>
    /// Moves the selected unit or item onto the slot and clears the selection. An occupied slot takes nothing unless
    /// <paramref name="swap"/>, when its occupant goes to the offer slot the selection came from.
    /// </summary>
    public void Interact(bool swap)
    {
        if (GameManager.Instance is not { } gm || AssociatedStore is not { } store) return;
        if (gm.SelectedItem is { } item) PutItem(gm, store, item, swap);
        else if (gm.SelectedCharacter is { } unit) PutUnit(gm, store, unit, swap);
    }

    private void PutItem(GameManager gm, StoreManager store, Item item, bool swap)
    {
        var occupant = AssignedItem;
        var fromSlot = item.AssignedItemBuySpot;
        if (occupant is not null && (!swap || fromSlot is null)) return;
        if (fromSlot is not null)
        {
            StoreManager.AppendStoreAction(StoreActionType.MoveItemToHoldFromStore, Array.IndexOf(store.ItemBuySpots, fromSlot), 0, 0, GameDataManager.GameData.Gold);
            fromSlot.AssignedItem = occupant;
            if (occupant is not null)
            {
                occupant.AssignedHoldSpot = null;
                occupant.AssignedItemBuySpot = fromSlot;
                Place(occupant.Transform, fromSlot.Transform);
            }
        }
        else if (item.AssignedDistillSpot is { } distill)
        {
            StoreManager.AppendStoreAction(StoreActionType.MoveItemToHoldFromDistill, 0, 0, 0, GameDataManager.GameData.Gold);
            distill.AssignedItem = null;
        }
        else return;
        item.AssignedItemBuySpot = null;
        item.AssignedDistillSpot = null;
        item.AssignedHoldSpot = this;
        AssignedItem = item;
        Place(item.Transform, Transform);
        item.Release();
        gm.SelectedItem = null;
        store.SaveBoard();
    }

    private void PutUnit(GameManager gm, StoreManager store, CharacterManager unit, bool swap)
    {
        var occupant = AssignedCharacter;
        var fromSlot = unit.AssignedCharacterBuySpot;
        if (occupant is not null && (!swap || fromSlot is null)) return;
        if (unit.AssignedGridSpot is { } cell)
        {
            StoreManager.AppendStoreAction(StoreActionType.MoveCharacterToHoldFromGrid, cell.CellNumber - 1);
            unit.CheckForPrepareAndEnactSpecialAbility(unit.CurrentAbility, AbilityTrigger.WhenRemovedFromGrid, null).Forget(unit);
            cell.AssignedCharacter = null;
            unit.AssignedGridSpot = null;
        }
        else if (fromSlot is not null)
        {
            StoreManager.AppendStoreAction(StoreActionType.MoveCharacterToHoldFromStore, Array.IndexOf(store.CharacterBuySpots, fromSlot), 0, 0, GameDataManager.GameData.Gold);
            fromSlot.AssignedCharacter = occupant;
            if (occupant is not null)
            {
                occupant.AssignedHoldSpot = null;
                occupant.AssignedCharacterBuySpot = fromSlot;
                Place(occupant.Transform, fromSlot.Transform);
            }
            unit.AssignedCharacterBuySpot = null;
        }
        else return;
        unit.AssignedHoldSpot = this;
        AssignedCharacter = unit;
        Place(unit.Transform, Transform);
        gm.SelectedCharacter = null;
        store.SaveBoard();
    }

    /// <summary>Puts a card that comes back to this slot in its place.</summary>
    public void PlaceCharacterHere(CharacterManager unit) => Place(unit.Transform, Transform);

    public void PlaceItemHere(Item item) => Place(item.Transform, Transform);

    private static void Place(Transform card, Transform place)
    {
        card.SetParent(place, true);
        card.Position = place.Position + new System.Numerics.Vector3(0, 0, -1);
    }
}
