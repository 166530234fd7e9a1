using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Units;

/// <summary>
/// The card's answer to presses in preparation: picking the unit up, handing the press to the cell, offer slot or
/// bench slot under it, pushing its unit aside for a bought one, or giving it the held item.
/// </summary>
public partial class CharacterManager : IPointerDownHandler, IPointerUpHandler, IPointerOverHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public const string DontTouchTerm = "dont-touch-my-units";
    public const string MakeRoomTerm = "make-room";
    public const string AddItemsTutorialStep = "TutorialAddItems";

    /// <summary>Where a lifted card waits, out of view, until it is placed or put back.</summary>
    public static readonly Vector3 LiftedPosition = new(1000, 1000, 1000);

    public bool LockedInPlaceMessageAllowed = true;
    public bool DontTouchUnitMessageAllowed = true;
    public GameObject? DescriptionPanel;

    /// <summary>The lock picture of a card that cannot move, and its rest position.</summary>
    public Transform? LockedInPlaceLock;
    public Vector3 LockedInPlaceLockOGPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Interact(false);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || InputManager.GamepadInUse) return;
        UniversalDeselector.instance?.DoDeselectionNextFrame();
        DontTouchUnitMessageAllowed = false;
        LockedInPlaceMessageAllowed = true;
    }

    public void OnPointerOver(PointerEventData eventData)
    {
        if (Input.GetMouseButtonUp(0)) Interact(true);
    }

    public void OnPointerEnter(PointerEventData eventData) => HoverIn();

    public void OnPointerExit(PointerEventData eventData) => HoverOut();

    public void OnSelect(BaseEventData eventData) => HoverIn();

    public void OnDeselect(BaseEventData eventData) => HoverOut();

    public void OnSubmit(BaseEventData eventData) => Interact(false);

    /// <summary>With a gamepad, the card shows its information while the show-information button is held.</summary>
    public bool canPressButtonToShowInfo;

    private void HoverIn()
    {
        LockedInPlaceMessageAllowed = true;
        DontTouchUnitMessageAllowed = false;
        if (CompendiumMode) return;
        if (GetAssociatedStore() is { } store && GameManager.Instance is { SelectedItem: null, SelectedCharacter: null })
        {
            ShowHoverColors(true);
            if (InputManager.GamepadInUse) canPressButtonToShowInfo = true;
            store.Grid?.InfoOnHover?.ShowCharacterInfo(this);
            if (AssignedCharacterBuySpot is { } slot)
            {
                slot.hovering = true;
                Plate(slot.UnderDinger, GridSpot.HoverColor);
            }
        }
        if (AssignedGridSpot is not { } cell) return;
        cell.hovering = true;
        if (cell.UnderDinger.IsAlive()) cell.UnderDinger.Color = GridSpot.HoverColor;
        if (cell.PositiveCellEffect != PositiveCellEffect.None || cell.NegativeCellEffect != NegativeCellEffect.None) cell.ShowCellEffectsDescriptionBox();
    }

    private void HoverOut()
    {
        canPressButtonToShowInfo = false;
        ShowHoverColors(false);
        if (GetAssociatedStore() is { } store) store.Grid?.InfoOnHover?.HideInfo();
        if (AssignedCharacterBuySpot is { } slot && GameManager.Instance?.SelectedCharacter != this)
        {
            slot.hovering = false;
            Plate(slot.UnderDinger, GridSpot.RestColor);
        }
        if (CompendiumMode || AssignedGridSpot is not { } cell) return;
        cell.hovering = false;
        if (cell.UnderDinger.IsAlive() && GameManager.Instance?.SelectedCharacter != this) cell.UnderDinger.Color = GridSpot.RestColor;
        if (GetAssociatedStore() is not null) cell.HideCellEffectsDescriptionBox();
    }

    /// <summary>
    /// The hovered card's inner backing is lit, and under the pad or the keys its frame pulses a gold outline (there is
    /// no pointer to show which card is selected); both end with the hover.
    /// </summary>
    private void ShowHoverColors(bool hovered)
    {
        UI.Navigation.CardSelection.Show(CardBacking, hovered && UI.Navigation.GamepadPanelUI.Navigating);
        if (!InnerCardBacking.IsAlive()) return;
        if (!hovered) InnerCardBacking.Color = ogInnerCardBackingColor;
        else if (U.tils is { } tils) InnerCardBacking.Color = tils.CharacterInnerBackingOnHover;
    }

    /// <summary>The card's press; <paramref name="mouseUp"/> for a release over it (a drop). Nothing waits for it.</summary>
    public void Interact(bool mouseUp) => InteractWrapped(mouseUp).Forget(this);

    private async Task InteractWrapped(bool mouseUp)
    {
        if (!interactable || CompendiumMode || GameManager.Instance is not { } gm || CharacterData is not { } d) return;
        if (ParentGrid is { } parent && parent == gm.EnemyGrid) gm.AttackTargetPicked = AssignedGridSpot;
        if (ParentGrid is { } own && own == gm.PlayerGrid) gm.BuffTargetPicked = AssignedGridSpot;
        var store = GetAssociatedStore();
        if (store?.Grid is { } storeGrid && storeGrid == gm.EnemyGrid)
        {
            if (gm.SelectedCharacter is null && DontTouchUnitMessageAllowed && (!mouseUp || gm.SelectedItem is not null))
            {
                DontTouchUnitMessageAllowed = false;
                AudioController.Instance?.PlayDeny();
                DoInfoPopup(GameText.Translate(DontTouchTerm));
            }
            return;
        }
        if (ParentGrid is { IsPreviewGrid: true } || gm.CurrentPhase == GamePhase.Battle || (d.Items ?? []).Any(static i => i?.Id == ItemId.KillAlly)
            || (store?.Grid?.IndulgencePicker is { } picker && picker.GameObject.ActiveInHierarchy)) return;
        int held = d.Items?.Length ?? 0;
        if (held < ItemSpotGameObjects.Length && ItemSpotGameObjects[held].GetComponent<SpriteRenderer>() is { } nextSlot) nextSlot.Color = Color.White;
        if (store is null) return;
        if (gm.SelectedItem is { } item) await GiveSelectedItem(gm, store, item);
        else if (gm.SelectedCharacter is { } selected) PlaceSelected(gm, store, selected);
        else Select(gm, store, mouseUp);
    }

    /// <summary>The held item goes to this unit: free onto an offer or bench unit (added to its price), paid onto a board unit.</summary>
    private async Task GiveSelectedItem(GameManager gm, StoreManager store, Item item)
    {
        var d = Data;
        if (d.MaxItemCount == 0 || item.ItemData is not { } record) return;
        var freeRow = FreeGiftAction(store, item);
        if (freeRow is { } action)
        {
            StoreManager.AppendStoreAction(action.Type, action.From, action.To);
            store.PlaySoundNum(0);
            gm.SelectedItem = null;
            await GiveCharacterItem(item, 0, null, true, null, false);
            return;
        }
        if (AssignedGridSpot is null || (item.AssignedItemBuySpot is null && item.AssignedHoldSpot is null && item.AssignedDistillSpot is null)) return;
        int cost = record.BuyPrice;
        if (!store.Buy(cost, store.GoldDisplay?.Transform, Transform)) return;
        foreach (var unit in store.Grid?.GetCharacters() ?? [])
        {
            try { unit.infiniteStopper = 0; }
            catch (Exception e) { Log.Warning($"{unit.Name}: the loop guard could not be reset: {e.Message}"); }
        }
        store.PlaySoundNum(0);
        await GiveCharacterItem(item, cost, null, true, null, false, playerPurchase: true);
        if (StoreTutorial.Current.CurrentStepName == AddItemsTutorialStep) StoreTutorial.Current.SetTutorialStep(StoreTutorial.Current.tutorialStep + 1);
    }

    /// <summary>The log entry of a gift onto a unit still for sale, by where the unit stands and where the item lies; none otherwise.</summary>
    private (StoreActionType Type, int From, int To)? FreeGiftAction(StoreManager store, Item item)
    {
        int itemSlot = Array.IndexOf(store.ItemBuySpots, item.AssignedItemBuySpot);
        if (AssignedCharacterBuySpot is { } offer)
        {
            int unitSlot = Array.IndexOf(store.CharacterBuySpots, offer);
            if (item.AssignedItemBuySpot is not null) return (StoreActionType.PutItemFromItemBuySpotOntoUnitInCharacterBuySpot, itemSlot, unitSlot);
            if (item.AssignedHoldSpot is not null) return (StoreActionType.PutItemFromHoldOntoUnitInCharacterBuySpot, 0, unitSlot);
            if (item.AssignedDistillSpot is not null) return (StoreActionType.PutItemFromDistillOntoUnitInCharacterBuySpot, 0, unitSlot);
        }
        else if (AssignedHoldSpot is not null)
        {
            if (item.AssignedItemBuySpot is not null) return (StoreActionType.PutItemFromItemBuySpotOntoUnitInHoldSpot, itemSlot, 0);
            if (item.AssignedDistillSpot is not null) return (StoreActionType.PutItemFromDistillOntoUnitInHoldSpot, 0, 0);
        }
        return null;
    }

    /// <summary>The held unit is dropped on this card: a move or swap on the board, a purchase into this unit's cell, or a slot change.</summary>
    private void PlaceSelected(GameManager gm, StoreManager store, CharacterManager selected)
    {
        if (AssignedGridSpot is { } cell)
        {
            if (selected.AssignedGridSpot is not null)
            {
                if (Data.Locked)
                {
                    UniversalDeselector.DoDeselection();
                    AudioController.Instance?.PlayCantMove();
                    DoInfoPopup(GameText.Translate(GridSpot.CannotBeMovedTerm));
                }
                cell.Interact();
            }
            else if (selected.AssignedCharacterBuySpot is not null || selected.AssignedHoldSpot is not null)
            {
                var cellStore = cell.Grid?.AssociatedStore ?? store;
                if (cellStore.Gold - (selected.CharacterData?.BuyPrice ?? 0) < 0) cellStore.IndicateNotEnoughMoney();
                else if (TryScoot()) cell.Interact();
            }
        }
        else if (AssignedCharacterBuySpot is { } slot && (selected.AssignedCharacterBuySpot is not null || selected.AssignedHoldSpot is not null))
            slot.Interact();
        else if (AssignedHoldSpot is { } bench && selected.AssignedCharacterBuySpot is not null)
            bench.Interact(true);
    }

    /// <summary>Nothing held: the unit is picked up, unless it is locked in place on its board.</summary>
    private void Select(GameManager gm, StoreManager store, bool mouseUp)
    {
        var d = Data;
        if (AssignedGridSpot is { Grid: { } board } && !MayBePickedUp(board))
        {
            if (LockedInPlaceMessageAllowed && !mouseUp) RefuseLocked();
            return;
        }
        gm.SelectedCharacter = this;
        gm.SelectedItem = null;
        foreach (var slot in store.ItemBuySpots) Plate(slot.UnderDinger, GridSpot.RestColor);
        if (AssignedCharacterBuySpot is { } own)
        {
            DescriptionPanel.SetActiveIfAlive(false);
            foreach (var slot in store.CharacterBuySpots) Plate(slot.UnderDinger, slot == own ? GridSpot.HoverColor : GridSpot.RestColor);
            foreach (var cell in store.Grid?.GridSpots ?? []) Plate(cell.UnderDinger, GridSpot.RestColor);
        }
        else if (AssignedHoldSpot is not null) DescriptionPanel.SetActiveIfAlive(false);
        Transform.Position = LiftedPosition;
        // The selection mark stays with the spot, not with the lifted card.
        UI.Navigation.CardSelection.Show(CardBacking, false);
        if (store.SellButtonLocalize.IsAlive())
        {
            var label = store.SellButtonLocalize.GetComponent<TextRenderer>();
            if (AssignedGridSpot is not null || AssignedHoldSpot is not null)
            {
                // The amount first: setting the term shows the text with the amount it then has.
                store.SellButtonPriceParamsManager?.SetParameterValue(StoreTerms.AmountParameter, d.SellPrice.ToString(CultureInfo.InvariantCulture), false);
                store.SellButtonLocalize.Term = StoreTerms.DiscardWithAmount;
                if (label is not null) StoreManager.SetAlpha(label, 1f);
            }
            else
            {
                store.SellButtonLocalize.Term = StoreTerms.Discard;
                if (label is not null) StoreManager.SetAlpha(label, 0.3f);
            }
        }
        if (AssignedGridSpot is not null && store.DistillSpot is { } distill && distill.GameObject.ActiveSelf && distill.LabelText.IsAlive())
            StoreManager.SetAlpha(distill.LabelText, 1f);
    }

    /// <summary>A board unit may be picked up while placed units may move and it is not locked, or with an unused movement allower or item.</summary>
    public bool MayBePickedUp(GridManager board) =>
        (board.ShouldAllowMovementAfterPlacement() && !Data.Locked) || board.HasMovementAllowerIndulgencesThatHaventBeenUsedThisTurn() || HasMovementAllowerItem();

    private void RefuseLocked()
    {
        if (LockedInPlaceLock.IsAlive())
        {
            Tweens.Kill(LockedInPlaceLock);
            LockedInPlaceLock.LocalPosition = LockedInPlaceLockOGPosition;
            _ = LockedInPlaceLock.TweenShakePosition(0.2f, new Vector3(0.1f), 10, 90);
        }
        AudioController.Instance?.PlayCantMove();
        DoInfoPopup(GameText.Translate(GridSpot.CannotBeMovedTerm));
        LockedInPlaceMessageAllowed = false;
    }

    private static void Plate(SpriteRenderer? plate, Color color)
    {
        if (plate.IsAlive()) plate.Color = color;
    }

    /// <summary>
    /// Moves this unit from its cell to the first free adjacent cell (else the first free cell) so that its cell is
    /// free for a bought unit; false when it cannot move or the board is full.
    /// </summary>
    public bool TryScoot()
    {
        if (AssignedGridSpot is not { Grid: { } board } cell) return false;
        if (Data.Locked)
        {
            UniversalDeselector.DoDeselection();
            AudioController.Instance?.PlayCantMove();
            DoInfoPopup(GameText.Translate(GridSpot.CannotBeMovedTerm));
            return false;
        }
        var destination = GridLookups.CellToAdjacentCellsLookup[cell.CellNumber].Select(n => board.GridSpots[n - 1]).FirstOrDefault(static s => !s.HasUnit)
            ?? board.GridSpots.FirstOrDefault(static s => !s.HasUnit);
        if (destination is null)
        {
            UniversalDeselector.DoDeselection();
            AudioController.Instance?.PlayDeny();
            DoInfoPopup(GameText.Translate(MakeRoomTerm));
            return false;
        }
        cell.AssignedCharacter = null;
        destination.UpdateCharacterPosition(this, true);
        destination.CheckAndLevelUp(this).Forget(destination);
        return true;
    }

    /// <summary>Room round a popup's words inside its backing.</summary>
    public static readonly Vector2 InfoPopupPadding = new(0.05f, 0.035f);

    /// <summary>A short message over the card on the framed backing of the cells' floating boxes, so it reads over any
    /// card or cell: it rises a little and fades.</summary>
    public void DoInfoPopup(string text)
    {
        var popup = UnitCardKit.Text(null, "Info Popup", Transform.Position + new Vector3(0, 0.12f, -3), UnitCardKit.SmallText, UnitCardKit.Ink);
        popup.Text = text;
        popup.SortingLayerName = "Popup";
        popup.SortingOrder = 1;
        if (Application.IsDrawn && TextureAtlas.Shared.TryGetSprite("card-frame", out var frame))
        {
            var size = popup.GetPreferredSize() + 2 * InfoPopupPadding;
            var backing = UnitCardKit.Sprite(popup.Transform, "Backing", frame, Vector3.Zero, size);
            backing.SortingLayerName = "Popup";
            backing.TweenFade(0, 0.7f).SetDelay(0.5f).SetRealTime();
        }
        _ = popup.Transform.TweenPosition(popup.Transform.Position + new Vector3(0, 0.1f, 0), 1.2f).SetRealTime();
        popup.TweenFade(0, 0.7f).SetDelay(0.5f).SetRealTime().OnComplete(() => Destroy(popup.GameObject));
    }
}
