/*
 * Lets the run's preparation drive a board's store through an adapter that keeps no state. RunView
 * takes the board with each call, looks up its AssociatedStore at that moment and forwards to it.
 * Without a store the call does nothing or gives a neutral answer: 0, false, null, an empty
 * sequence or a finished task; BenchUnits and BenchItems ask a StoreBoardSnapshot of the board
 * instead. SetGold, ShowRollPrice and HideAdvancedControls act on the store itself, and RunView's
 * members of the same names only pass on to them.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Store;

/// <summary>The store as the run's preparation drives it: each call goes to the board's own store; a board without one has no essence and no offers.</summary>
public partial class StoreManager
{
    /// <summary>Sets the essence and shows it at once, without tokens.</summary>
    public void SetGold(int gold)
    {
        // A negative amount is stored as 0: SetGold(-3) leaves Gold at 0, and the display gets
        // that clamped value, not the argument.
        Gold = Math.Max(gold, 0);
        SetShownGold(Gold);
    }

    /// <summary>Shows the draw-again price warning: the broken coin and the pulsing price while the draw is dearer, the understanding icon while the first is free.</summary>
    public void ShowRollPrice(bool dearer, bool firstFree)
    {
        if (!RollButton.IsAlive() || RollButton.GetComponent<RollButton>() is not { } button) return;
        button.BrokenCoinIcon.SetActiveIfAlive(dearer);
        button.UnderstandingIcon.SetActiveIfAlive(firstFree);
        // The price is read from the run record, not handed in, so RollCost must already hold the
        // new price when this runs.
        if (dearer) button.ShowRisenPrice(GameDataManager.GameData.RollCost);
    }

    /// <summary>Hides the cell-effect, draw-again and discard buttons and every bench slot.</summary>
    public void HideAdvancedControls()
    {
        CellEffectButtonGameObject.SetActiveIfAlive(false);
        RollButton.SetActiveIfAlive(false);
        SellButton.SetActiveIfAlive(false);
        // Only the slot objects are switched off; nothing here clears their assigned cards, so
        // FirstHeldUnit can still find a held unit.
        foreach (var bench in HoldSpots)
            if (bench.IsAlive()) bench.GameObject.SetActive(false);
    }

    /// <summary>The run's view of every board's store.</summary>
    public sealed class RunView : IPreparationStore
    {
        public void SetShown(GridManager board, bool shown) => board.AssociatedStore?.GameObject.SetActive(shown);

        public int GetGold(GridManager board) => board.AssociatedStore?.Gold ?? 0;

        public void SetGold(GridManager board, int gold) => board.AssociatedStore?.SetGold(gold);

        /// <summary>
        /// With no store the conditional call yields a null task, and awaiting null throws; hence
        /// the finished task here and in the other members that return a task.
        /// </summary>
        public Task DoInitialGold(GridManager board, int amount) => board.AssociatedStore?.DoInitialGold(amount) ?? Task.CompletedTask;

        public void AnimateLilGoldNum(GridManager board, int amount, bool playSound) => board.AssociatedStore?.AnimateLilGoldNum(amount, playSound);

        public void PlaceCharacterInHoldSpot(GridManager board, CharacterData unit, int slot, bool asEnemy) =>
            board.AssociatedStore?.PlaceCharacterInHoldSpot(unit, slot, asEnemy);

        public void PlaceItemInHoldSpot(GridManager board, SerializableItemData item, int slot, bool asEnemy) =>
            board.AssociatedStore?.PlaceItemInHoldSpot(item, slot, asEnemy);

        /// <summary>
        /// Looks at bench slot 0 only, the one Roll copies into the run record's HoldCharacters.
        /// </summary>
        public CharacterManager? FirstHeldUnit(GridManager board) => board.AssociatedStore?.HoldSpots.ElementAtOrDefault(0)?.AssignedCharacter;

        public void HideEssencePanel(GridManager board)
        {
            // Climbs from the essence text to its grandparent, the display's root. Unlike
            // EssenceRoot, this does not fall back to the store's own object, so a missing link
            // hides nothing rather than the whole store.
            if (board.AssociatedStore?.GoldDisplay?.Transform.Parent?.Parent is { } panel) panel.GameObject.SetActive(false);
        }

        public void HideAdvancedControls(GridManager board) => board.AssociatedStore?.HideAdvancedControls();

        public void SetCellEffectButtonPressable(GridManager board, bool pressable)
        {
            if (board.AssociatedStore?.CellEffectButtonGameObject?.GetComponent<CellEffectButton>() is { } button) button.interactable = pressable;
        }

        public void SetBattleButtonShown(GridManager board, bool shown) => board.AssociatedStore?.BattleButton.SetActiveIfAlive(shown);

        public void ShowRollPrice(GridManager board, bool dearer, bool firstFree) => board.AssociatedStore?.ShowRollPrice(dearer, firstFree);

        public void LoadStoreAlliesAndItemsFromGameData(GridManager board)
        {
            // Started but not awaited: the caller goes on while the offers may still be loading.
            if (board.AssociatedStore is { } store) store.LoadStoreAlliesAndItemsFromGameData().Forget(store);
        }

        public Task ChangeGoldByAmountAndUpdateDisplay(GridManager board, int amount) =>
            board.AssociatedStore?.ChangeGoldByAmountAndUpdateDisplay(amount, null, null, true, false, true, -1) ?? Task.CompletedTask;

        public Task Activate(GridManager board, bool skipAnimation) => board.AssociatedStore?.Activate(skipAnimation) ?? Task.CompletedTask;

        /// <summary>
        /// The task also ends normally when the store refuses the draw (one is running, or essence
        /// is short), so its end does not prove that the offers changed.
        /// </summary>
        public Task Roll(GridManager board, int cost, bool playSound, bool debug) => board.AssociatedStore?.Roll(cost) ?? Task.CompletedTask;

        public Task<bool> CellEffectButton(GridManager board, int cost) => board.AssociatedStore?.CellEffectButton(cost) ?? Task.FromResult(false);

        /// <summary>
        /// A missing store counts as a failed purchase, even at a cost of 0.
        /// </summary>
        public bool Buy(GridManager board, int cost) => board.AssociatedStore?.Buy(cost, null, null) ?? false;

        public Task AnimateOut(GridManager board) => board.AssociatedStore?.AnimateOut() ?? Task.CompletedTask;

        public IEnumerable<CharacterData> BenchUnits(GridManager board) => new StoreBoardSnapshot(board).BenchUnits;

        public IEnumerable<SerializableItemData> BenchItems(GridManager board) => new StoreBoardSnapshot(board).BenchItems;

        /// <summary>
        /// Gives one entry per slot, null for an empty one, so an entry's index is its slot index.
        /// The sequence is lazy and reads the cards when enumerated; copy it before changing the
        /// offers.
        /// </summary>
        public IEnumerable<CharacterData?> UnitOffers(GridManager board) =>
            (board.AssociatedStore?.CharacterBuySpots ?? []).Select(static s => s.AssignedCharacter?.CharacterData);

        public IEnumerable<SerializableItemData?> ItemOffers(GridManager board) =>
            (board.AssociatedStore?.ItemBuySpots ?? []).Select(static s => s.AssignedItem?.ItemData);

        public SerializableItemData? DistillItem(GridManager board) => board.AssociatedStore?.DistillSpot?.AssignedItem?.ItemData;

        public void PlaceItemInDistillSpot(GridManager board, SerializableItemData item) => board.AssociatedStore?.PlaceItemInDistillSpot(item);
    }
}
