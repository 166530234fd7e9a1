/*
 * Discards the selected item or unit and keeps the button's label in step with what a discard
 * would yield. A release or submit reaches InteractWrapped, which detaches the selection from its
 * place, logs the action and removes the card; units go on through SellCharacter, which runs their
 * discard step, pays the refund and fires the board's indulgences. Update rewrites the label each
 * frame from the selection, going through SetTerm so that the text is rebuilt only on a change.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>The discard button: a held unit released over it is discarded for its refund; a held item is discarded for nothing.</summary>
public class SellButton : QMButton, ISubmitHandler
{
    public GridManager? Grid;
    public TextRenderer? LabelText;
    public StoreManager? AssociatedStore;
    public Animator? Poof;

    private GameObject? _characterDying;
    /// <summary>
    /// The rock record and level that _rockAmount was parsed for; RockValue parses again when
    /// either differs.
    /// </summary>
    private CharacterData? _labelledRock;
    private int _labelledRockLevel;
    private int _rockAmount;

    /// <summary>The unit being discarded on the button; none once it is gone.</summary>
    public GameObject? CharacterDying { get => _characterDying.IsAlive() ? _characterDying : null; set => _characterDying = value; }

    protected override void Start()
    {
        Grid = AssociatedStore?.Grid;
        StoreManager.SetAlpha(LabelText, 0.3f);
    }

    protected override void OnEnable()
    {
    }

    public override void OnMouseEnter()
    {
    }

    public override void OnMouseExit()
    {
    }

    public override void OnMouseDown()
    {
    }

    public override void OnMouseOver()
    {
        if (Input.GetMouseButtonUp(0)) Interact();
    }

    public void OnSubmit(BaseEventData eventData) => Interact();

    protected override void Update()
    {
        if (Grid is not { EnemyGrid: not null } || AssociatedStore is not { } store || GameManager.Instance is not { } gm) return;
        if (gm.SelectedCharacter is not { CharacterData: { } data } unit)
        {
            var item = gm.SelectedItem;
            // Item.Interact has already set the term for a distillation, so only the label's
            // opacity is raised here.
            if (item?.AssignedDistillSpot is not null)
            {
                StoreManager.SetAlpha(LabelText, 1);
                return;
            }
            // A bench item also keeps the label that Item.Interact gave it; falling through would
            // overwrite it with the plain term.
            if (item?.AssignedHoldSpot is not null) return;
            // The label isn't dimmed until the unit being discarded has been destroyed.
            if (CharacterDying is null) StoreManager.SetAlpha(LabelText, 0.3f);
            SetTerm(store, StoreTerms.Discard, null);
            return;
        }
        StoreManager.SetAlpha(LabelText, 1);
        bool onCell = unit.AssignedGridSpot is not null;
        // A rock on a cell costs gold: a parsed value of 3 is shown as -3. On the bench or in an
        // offer slot it is labelled like other units.
        if (data.Id == CharacterId.JustARock && onCell) SetTerm(store, StoreTerms.DiscardWithNegativeAmount, (-RockValue(data)).ToString(CultureInfo.InvariantCulture));
        else SetTerm(store, StoreTerms.DiscardWithAmount, (data.SellPrice + (unit.priceBonus && onCell ? 1 : 0)).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The rock's ability value for its level, read once per rock record and level.</summary>
    private int RockValue(CharacterData rock)
    {
        if (ReferenceEquals(_labelledRock, rock) && _labelledRockLevel == rock.Level) return _rockAmount;
        _labelledRock = rock;
        _labelledRockLevel = rock.Level;
        // Levels start at 1 and the array at 0, so level 2 reads entry 1. A missing or unparsable
        // entry gives 0.
        int.TryParse(rock.AbilityValues.ElementAtOrDefault(rock.Level - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out _rockAmount);
        return _rockAmount;
    }

    /// <summary>Sets the label's term and amount; the text is rebuilt only when either changed.</summary>
    private void SetTerm(StoreManager store, string term, string? amount)
    {
        var parameters = store.SellButtonPriceParamsManager;
        if (!store.SellButtonLocalize.IsAlive()) return;
        // A null amount means the term takes none, so only the term is compared.
        if (store.SellButtonLocalize.Term == term && (amount is null || amount == parameters?.GetParameterValue(StoreTerms.AmountParameter))) return;
        // The amount goes in before the term changes, so the rebuilt text already finds the new
        // value.
        if (amount is not null) parameters?.SetParameterValue(StoreTerms.AmountParameter, amount, false);
        // With the term unchanged, only the amount differs, so the rebuild is asked for
        // explicitly.
        if (store.SellButtonLocalize.Term == term) store.SellButtonLocalize.OnLocalize();
        else store.SellButtonLocalize.Term = term;
    }

    /// <summary>Discards the current selection.</summary>
    public void Interact() => InteractWrapped().Forget(this);

    private async Task InteractWrapped()
    {
        if (GameManager.Instance is not { } gm || AssociatedStore is not { } store) return;
        if (gm.SelectedItem is null && gm.SelectedCharacter is null) return;
        AudioController.Instance?.PlayButtonClick();
        var run = GameDataManager.GameData;
        // An item lying in one of the three places takes precedence over a selected unit.
        if (gm.SelectedItem is { } item && (item.AssignedHoldSpot is not null || item.AssignedDistillSpot is not null || item.AssignedItemBuySpot is not null))
        {
            if (item.AssignedHoldSpot is { } bench)
            {
                bench.AssignedItem = null;
                // Items refund nothing, so the logged price is 0 and the logged gold is the
                // current total.
                StoreManager.AppendStoreAction(StoreActionType.SellItemFromHold, 0, 0, 0, run.Gold);
            }
            else if (item.AssignedDistillSpot is { } distill)
            {
                distill.AssignedItem = null;
                StoreManager.AppendStoreAction(StoreActionType.SellItemFromDistillSpot, 0, 0, 0, run.Gold);
            }
            else if (item.AssignedItemBuySpot is { } offer)
            {
                offer.AssignedItem = null;
                StoreManager.AppendStoreAction(StoreActionType.SellItemFromBuySpot, Array.IndexOf(store.ItemBuySpots, offer), 0, 0, run.Gold);
            }
            // Cleared before the wait, because a selected card moves itself to the pointer every
            // frame and would leave the button.
            gm.SelectedItem = null;
            item.Transform.Position = Transform.Position + new Vector3(0, 0, -1);
            Poof?.SetTrigger("Play");
            await U.TimeScaleWait(200);
            // The card may have been destroyed during the wait.
            if (item.IsAlive()) Destroy(item.GameObject);
            GameDataManager.GameData.HoldItems = [];
        }
        else if (gm.SelectedCharacter is { CharacterData: { } data } unit)
        {
            unit.interactable = false;
            int price = 0;
            bool priced = true;
            if (unit.AssignedHoldSpot is { } bench)
            {
                price = data.SellPrice;
                bench.AssignedCharacter = null;
                unit.AssignedHoldSpot = null;
                // Logs the price and the total it leads to, before the gold is paid: price 2 with
                // 7 gold logs 2 and 9.
                StoreManager.AppendStoreAction(StoreActionType.SellCharacterFromHold, 0, 0, price, price + run.Gold);
                GameDataManager.GameData.HoldCharacters = [];
            }
            else if (unit.AssignedGridSpot is { } cell)
            {
                price = data.SellPrice;
                // Cell numbers start at 1 while the log counts from 0, so cell 1 is logged as 0.
                StoreManager.AppendStoreAction(StoreActionType.SellCharacter, cell.CellNumber - 1, 0, price, price + run.Gold);
                if ((data.Items ?? []).Length >= 2)
                {
                    AttainmentsController.UnlockAttainment(StoreTerms.DiscardTwoItemsGoal);
                    AttainmentsController.UnlockAchievement(StoreTerms.DiscardTwoItemsAchievement);
                }
                // Only the cell's side of the link is cut here. The unit keeps AssignedGridSpot,
                // because SellCharacter reads it to tell that the unit came from the board.
                cell.AssignedCharacter = null;
            }
            else if (unit.AssignedCharacterBuySpot is { } offer)
            {
                price = data.SellPrice;
                offer.AssignedCharacter = null;
                unit.AssignedCharacterBuySpot = null;
                StoreManager.AppendStoreAction(StoreActionType.SellCharacterFromBuySpot, Array.IndexOf(store.CharacterBuySpots, offer), 0, price, price + run.Gold);
            }
            else priced = false;
            if (priced && price >= 3) AttainmentsController.UnlockAttainment(StoreTerms.DiscardForThreeGoal);
            await SellCharacter(price, unit);
        }
        // Reached by both branches, and for a unit only after its discard step and the indulgences
        // have finished.
        store.SaveBoard();
        SetTerm(store, StoreTerms.Discard, null);
    }

    /// <summary>Discards the unit on the button, refunds <paramref name="price"/> and fires the board's after-discard indulgences.</summary>
    public async Task SellCharacter(int price, CharacterManager character)
    {
        // Must be read before the next line clears the link; it decides the bonus, the argument to
        // the discard step and whether indulgences fire.
        bool fromCell = character.AssignedGridSpot is not null;
        character.AssignedGridSpot = null;
        if (GameManager.Instance is { } gm) gm.SelectedCharacter = null;
        character.Transform.Position = Transform.Position + new Vector3(0, 0, -1);
        AudioController.Instance?.PlayButtonClick();
        character.ParentGrid = Grid;
        CharacterDying = character.GameObject;
        await U.TimeScaleWait(200);
        await UnitDiscard.Current.Discard(character, fromCell);
        Poof?.SetTrigger("Play");
        if (fromCell && character.priceBonus) price++;
        if (AssociatedStore is { } store)
            store.ChangeGoldByAmountAndUpdateDisplay(price, Transform, store.GoldDisplay?.Transform, true, false, true, -1).Forget(store);
        // Units from the bench or an offer slot stop here: only a discard from a cell sets off
        // AfterSell.
        if (!fromCell || Grid is not { } grid) return;
        // Indulgences run one after another in slot order, and Count is read again on each pass,
        // so a list changed during an await is followed.
        for (int i = 0; i < grid.Indulgences.Count; i++)
            await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(grid, i, grid.Indulgences[i], AbilityTrigger.AfterSell, null, null);
    }
}
