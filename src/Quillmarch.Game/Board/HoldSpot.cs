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
public class HoldSpot : Behaviour, IBenchPlacement, Quillmarch.Game.UI.Navigation.IBenchSlot, Engine.Input.IPointerOverHandler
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

    /// <summary>Hidden while the slot holds something.</summary>
    public GameObject? LockedDisplay;

    protected override void OnEnable()
    {
        if (LabelText.IsAlive()) LabelText.Color = LabelText.Color with { A = 0.3f };
    }

    protected override void Update()
    {
        bool occupied = AssignedCharacter is not null || AssignedItem is not null;
        if (occupied) LockedDisplay.SetActiveIfAlive(false);
        var gm = GameManager.Instance;
        if (!occupied)
        {
            bool open = gm is { SelectedItem: not null } || gm?.SelectedCharacter is { AssignedGridSpot: null };
            if (open) ShowOpen();
            else ShowClosed();
            return;
        }
        ShowPricePlate(true);
        LockedDisplay.SetActiveIfAlive(false);
        int price = AssignedCharacter?.CharacterData?.BuyPrice ?? AssignedItem?.ItemData?.BuyPrice ?? 0;
        if (PriceTextMeshPro.IsAlive()) PriceTextMeshPro.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LabelText.IsAlive()) LabelText.Color = LabelText.Color with { A = 1f };
    }

    public void OnPointerOver(Engine.Input.PointerEventData eventData)
    {
        if (Engine.Input.Input.GetMouseButtonUp(0)) Interact(false);
    }

    /// <summary>The slot invites a drop: price plate hidden.</summary>
    public void ShowOpen() => ShowPricePlate(false);

    public void ShowClosed() => ShowPricePlate(false);

    public void ShowPricePlate(bool shown)
    {
        if (PriceTextMeshPro.IsAlive()) (PriceTextMeshPro.Transform.Parent?.GameObject ?? PriceTextMeshPro.GameObject).SetActive(shown);
    }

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
            distill.LockedDisplay.SetActiveIfAlive(true);
        }
        else return;
        PlaceItemHere(item);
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
            StoreManager.AppendStoreAction(StoreActionType.MoveCharacterToHoldFromGrid, cell.CellNumber - 1, 0, 0, GameDataManager.GameData.Gold);
            unit.CheckForPrepareAndEnactSpecialAbility(unit.CurrentAbility, AbilityTrigger.WhenRemovedFromGrid, null).Forget(unit);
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
        }
        else return;
        PlaceCharacterHere(unit);
        gm.SelectedCharacter = null;
        store.SaveBoard();
    }

    /// <summary>
    /// Puts the unit on the slot: it leaves its offer slot or its cell (a unit from the board loses its purchase price,
    /// so buying it back costs nothing).
    /// </summary>
    public void PlaceCharacterHere(CharacterManager unit)
    {
        if (unit.AssignedCharacterBuySpot is { } slot)
        {
            if (slot.AssignedCharacter == unit) slot.AssignedCharacter = null;
            unit.AssignedCharacterBuySpot = null;
            // Taking the unit lit its slot as where it can go back; it has gone elsewhere.
            if (slot.UnderDinger.IsAlive()) slot.UnderDinger.Color = GridSpot.RestColor;
        }
        if (unit.AssignedGridSpot is { } cell)
        {
            cell.AssignedCharacter = null;
            unit.AssignedGridSpot = null;
            if (unit.CharacterData is { } d) d.BuyPrice = 0;
        }
        Place(unit.Transform, Transform);
        unit.AssignedHoldSpot = this;
        Audio.AudioController.Instance?.PlayButtonClick();
        AssignedCharacter = unit;
    }

    /// <summary>Puts the item on the slot; it leaves its offer slot or the distill slot.</summary>
    public void PlaceItemHere(Item item)
    {
        if (item.AssignedItemBuySpot is { } slot && slot.AssignedItem == item) slot.AssignedItem = null;
        if (item.AssignedDistillSpot is { } distill && distill.AssignedItem == item) distill.AssignedItem = null;
        item.AssignedItemBuySpot = null;
        item.AssignedDistillSpot = null;
        Place(item.Transform, Transform);
        item.AssignedHoldSpot = this;
        Audio.AudioController.Instance?.PlayButtonClick();
        AssignedItem = item;
    }

    private static void Place(Transform card, Transform place)
    {
        card.SetParent(place, true);
        card.Position = place.Position + new System.Numerics.Vector3(0, 0, -1);
    }
}
