using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>
/// An item card: shows one item wherever it lies (an offer slot, the distill slot, the bench, the compendium).
/// Pressed it is taken (the card follows the pointer with its collider off, so the place under it takes the release).
/// </summary>
public class Item : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerOverHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler, IHeldItemHome
{
    public const string BorderColorProperty = "_ColorChangeNewCol";
    public const int HeldSortingOrder = 200;

    /// <summary>The item's live record.</summary>
    public SerializableItemData? ItemData;

    private ItemBuySpot? _assignedItemBuySpot;
    private HoldSpot? _assignedHoldSpot;
    private DistillSpot? _assignedDistillSpot;

    public ItemBuySpot? AssignedItemBuySpot { get => _assignedItemBuySpot.IsAlive() ? _assignedItemBuySpot : null; set => _assignedItemBuySpot = value; }

    /// <summary>A wearer; never set by the game's code.</summary>
    public Units.CharacterManager? AssignedCharacter;

    public HoldSpot? AssignedHoldSpot { get => _assignedHoldSpot.IsAlive() ? _assignedHoldSpot : null; set => _assignedHoldSpot = value; }

    public DistillSpot? AssignedDistillSpot { get => _assignedDistillSpot.IsAlive() ? _assignedDistillSpot : null; set => _assignedDistillSpot = value; }

    Transform? IHeldItemHome.OfferSpot => AssignedItemBuySpot?.Transform;

    IBenchPlacement? IHeldItemHome.BenchSpot => AssignedHoldSpot;

    Transform? IHeldItemHome.DistillBacking => AssignedDistillSpot is { } distill ? distill.UnitBacking ?? distill.Transform : null;

    public GameObject? DescriptionPanel;

    /// <summary>One child per picture, named as its sprite; only the shown item's is active.</summary>
    public Transform? SpritesParent;

    /// <summary>Makes the picture child of a sprite name when the holder has none yet.</summary>
    public Func<string, GameObject>? SpriteFactory;

    public TextRenderer? NameDisplay;
    public SpriteRenderer? InnerCardBacking;
    public SpriteRenderer? OuterCardBacking;
    public Color ogInnerCardBackingColor;
    public bool CompendiumMode;
    public GameObject? LockForCompendium;
    public GameObject? JustUnlockedMark;
    public GameObject? QuestionMarkForCompendium;
    public GameObject? NotAvailableMark;
    public Color ogCardBorder = Color.White;
    public bool canPressButtonToShowInfo;

    private int _restingOrder;

    protected override void Awake()
    {
        if (InnerCardBacking.IsAlive()) ogInnerCardBackingColor = InnerCardBacking.Color;
    }

    protected override void OnEnable() => DescriptionPanel.SetActiveIfAlive(false);

    public void SetItemData(SerializableItemData itemData, bool compendiumMode)
    {
        CompendiumMode = compendiumMode;
        ItemData = itemData;
        if (NameDisplay.IsAlive()) NameDisplay.Text = itemData.LocalizedItemDisplayName;
        if (!SpritesParent.IsAlive()) return;
        string name = CatalogueArt.ItemIcon(itemData);
        if (SpritesParent.Find(name) is null && SpriteFactory is { } make)
        {
            var picture = make(name);
            picture.Name = name;
            picture.Transform.SetParent(SpritesParent, worldPositionStays: false);
        }
        for (int i = 0; i < SpritesParent.ChildCount; i++)
        {
            var child = SpritesParent.GetChild(i).GameObject;
            child.SetActive(child.Name == name);
        }
    }

    public AbilityData GetAbilityData() => (ItemData ?? new SerializableItemData()).GetAbilityData();

    public GameObject? GetActiveSpriteGameObjectForCharacter() =>
        SpritesParent.IsAlive() && ItemData is { } d ? SpritesParent.Find(CatalogueArt.ItemIcon(d))?.GameObject : null;

    public StoreManager? GetAssociatedStore() =>
        AssignedCharacter?.ParentGrid?.AssociatedStore
        ?? AssignedItemBuySpot?.StoreManager
        ?? AssignedHoldSpot?.AssociatedStore
        ?? AssignedDistillSpot?.AssociatedStore;

    public void SetSortingOrderOfEverything(int sortingOrder)
    {
        _restingOrder = sortingOrder;
        if (InnerCardBacking.IsAlive()) InnerCardBacking.SortingOrder = sortingOrder;
        if (OuterCardBacking.IsAlive()) OuterCardBacking.SortingOrder = sortingOrder + 1;
        if (SpritesParent.IsAlive())
            foreach (var r in SpritesParent.GameObject.GetComponentsInChildren<Renderer>(true)) r.SortingOrder = sortingOrder + 2;
        if (NameDisplay.IsAlive()) NameDisplay.SortingOrder = sortingOrder + 3;
    }

    private bool IsSelected => GameManager.Instance is { } gm && gm.SelectedItem == this;

    /// <summary>Takes the card: it becomes the selection and the discard label follows where it lies.</summary>
    public void Interact()
    {
        if (CompendiumMode || GameManager.Instance is not { } gm) return;
        // A lifted unit goes back to its place, wherever that is (an offer slot, a cell or the bench).
        if (gm.SelectedCharacter.IsAlive()) UniversalDeselector.DoDeselection();
        if (GetAssociatedStore() is not { } store) return;
        bool refundable = AssignedHoldSpot is not null || AssignedDistillSpot is not null;
        if (store.SellButtonLocalize.IsAlive())
        {
            if (refundable)
            {
                store.SellButtonPriceParamsManager?.SetParameterValue(StoreTerms.AmountParameter, "0", false);
                store.SellButtonLocalize.Term = StoreTerms.DiscardWithAmount;
            }
            else
            {
                if (store.SellButtonLocalize.GetComponent<TextRenderer>() is { } label) StoreManager.SetAlpha(label, 0.3f);
                store.SellButtonLocalize.Term = StoreTerms.Discard;
            }
        }
        gm.SelectedCharacter = null;
        gm.SelectedItem = this;
        UI.Navigation.CardSelection.Show(OuterCardBacking, false);
        Hold(true);
    }

    /// <summary>The card is put down where its place's step moved it: layered at rest and pressable again.</summary>
    public void Release() => Hold(false);

    private void Hold(bool held)
    {
        if (GetComponent<Collider2D>() is { } collider) collider.Enabled = !held;
        int resting = _restingOrder;
        SetSortingOrderOfEverything(held ? HeldSortingOrder : resting);
        _restingOrder = resting;
    }

    protected override void Update()
    {
        if (canPressButtonToShowInfo && GameManager.Instance is { } gm && GetAssociatedStore()?.Grid?.InfoOnHover is { } panel)
        {
            // The pad was put down as the pointer came here: the card shows its information as a pointed card does.
            if (!InputManager.GamepadInUse)
            {
                canPressButtonToShowInfo = false;
                panel.ShowItemInfo(this);
            }
            else if (gm.ShowInfoHeld) panel.ShowItemInfo(this);
            else panel.HideInfo();
        }
        if (!IsSelected) return;
        // Under the pad or the keys the held card leaves its place (the held-thing picture stands at the selection); a cancel puts it back.
        if (UI.Navigation.GamepadPanelUI.Navigating) Transform.Position = Units.CharacterManager.LiftedPosition;
        else
        {
            var p = Input.PointerWorldPosition;
            Transform.Position = new Vector3(p.X, p.Y, -2);
        }
    }

    private void HoverIn()
    {
        if (!CompendiumMode && (GetAssociatedStore() is null || GameManager.Instance is { SelectedItem: not null } or { SelectedCharacter: not null })) return;
        if (!CompendiumMode)
        {
            U.tils?.SetCursorOpenHand();
            if (InputManager.GamepadInUse) canPressButtonToShowInfo = true;
            else GetAssociatedStore()?.Grid?.InfoOnHover?.ShowItemInfo(this);
        }
        if (InnerCardBacking.IsAlive() && U.tils is { } u) InnerCardBacking.Color = u.CharacterInnerBackingOnHover;
        OuterCardBacking?.Material.SetColor(BorderColorProperty, Color.White);
        if (!CompendiumMode) UI.Navigation.CardSelection.Show(OuterCardBacking, UI.Navigation.GamepadPanelUI.Navigating);
    }

    private void HoverOut()
    {
        canPressButtonToShowInfo = false;
        if (InnerCardBacking.IsAlive()) InnerCardBacking.Color = ogInnerCardBackingColor;
        OuterCardBacking?.Material.SetColor(BorderColorProperty, ogCardBorder);
        UI.Navigation.CardSelection.Show(OuterCardBacking, false);
        if (GetAssociatedStore() is not { } store) return;
        store.Grid?.InfoOnHover?.HideInfo();
        if (!IsSelected && AssignedItemBuySpot is { } slot)
        {
            slot.hovering = false;
            if (slot.UnderDinger.IsAlive()) slot.UnderDinger.Color = new Color(1, 1, 1, 0.176f);
        }
        if (GameManager.Instance is { SelectedItem: null, SelectedCharacter: null }) U.tils?.SetCursorPointer();
    }

    /// <summary>A held item released over this card: onto the bench slot it lies on, or into its offer slot.</summary>
    private void DropOnto()
    {
        if (GameManager.Instance is not { SelectedItem: { } held } || held == this) return;
        if (AssignedHoldSpot is not null && held.AssignedItemBuySpot is not null) AssignedHoldSpot.Interact(swap: true);
        else if (AssignedItemBuySpot is { } slot && (held.AssignedHoldSpot is not null || held.AssignedItemBuySpot is not null)) slot.Interact();
    }

    public void OnPointerEnter(PointerEventData eventData) => HoverIn();

    public void OnPointerExit(PointerEventData eventData) => HoverOut();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Interact();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) UniversalDeselector.instance?.DoDeselectionNextFrame();
    }

    public void OnPointerOver(PointerEventData eventData)
    {
        if (Input.GetMouseButtonUp(0)) DropOnto();
    }

    public void OnSelect(BaseEventData eventData) => HoverIn();

    public void OnDeselect(BaseEventData eventData) => HoverOut();

    public void OnSubmit(BaseEventData eventData) => Interact();
}
