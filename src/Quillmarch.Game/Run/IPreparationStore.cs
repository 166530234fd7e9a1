using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Run;

/// <summary>What the run uses of a board's preparation-phase store: its essence, its opening and closing, its draws and its bench.</summary>
public interface IPreparationStore
{
    /// <summary>Switches the board's store object on or off.</summary>
    void SetShown(GridManager board, bool shown);

    int GetGold(GridManager board);

    /// <summary>Sets the store's essence and shows it.</summary>
    void SetGold(GridManager board, int gold);

    /// <summary>The essence tokens flying in; an animation only, no count changes.</summary>
    Task DoInitialGold(GridManager board, int amount);

    void AnimateLilGoldNum(GridManager board, int amount, bool playSound);

    void PlaceCharacterInHoldSpot(GridManager board, CharacterData unit, int slot, bool asEnemy);

    void PlaceItemInHoldSpot(GridManager board, SerializableItemData item, int slot, bool asEnemy);

    /// <summary>The unit in the first bench slot, if any.</summary>
    CharacterManager? FirstHeldUnit(GridManager board);

    /// <summary>Hides the essence panel (the enemy's store shows none).</summary>
    void HideEssencePanel(GridManager board);

    /// <summary>Hides the cell-effect, draw-again and discard buttons and every bench slot (the early rank degrees).</summary>
    void HideAdvancedControls(GridManager board);

    void SetCellEffectButtonPressable(GridManager board, bool pressable);

    void SetBattleButtonShown(GridManager board, bool shown);

    /// <summary>The draw-again button's warning: broken coin and blinking price while the draw is dearer, or the understanding icon when the first draw is free.</summary>
    void ShowRollPrice(GridManager board, bool dearer, bool firstFree);

    void LoadStoreAlliesAndItemsFromGameData(GridManager board);

    Task ChangeGoldByAmountAndUpdateDisplay(GridManager board, int amount);

    /// <summary>Shows and opens the store.</summary>
    Task Activate(GridManager board, bool skipAnimation);

    Task Roll(GridManager board, int cost, bool playSound, bool debug);

    /// <summary>Buys a random positive cell effect for the cost; false when it cannot be paid or no cell qualifies.</summary>
    Task<bool> CellEffectButton(GridManager board, int cost);

    /// <summary>Spends the cost and mirrors the run; false (with the not-enough-essence signal) when it cannot be paid.</summary>
    bool Buy(GridManager board, int cost);

    Task AnimateOut(GridManager board);

    /// <summary>The units and items of the bench slots and the unit and item offers, in slot order, for a board snapshot.</summary>
    IEnumerable<CharacterData> BenchUnits(GridManager board);

    IEnumerable<SerializableItemData> BenchItems(GridManager board);

    IEnumerable<CharacterData?> UnitOffers(GridManager board);

    IEnumerable<SerializableItemData?> ItemOffers(GridManager board);

    /// <summary>The item waiting in the board's distill slot, if any.</summary>
    SerializableItemData? DistillItem(GridManager board);

    /// <summary>Puts a saved distillation item back into the board's distill slot.</summary>
    void PlaceItemInDistillSpot(GridManager board, SerializableItemData item);
}

/// <summary>The stores the run uses: each board's own <see cref="StoreManager"/>.</summary>
public static class PreparationStores
{
    public static IPreparationStore Current { get; set; } = new StoreManager.RunView();
}
