using Quillmarch.Engine.Async;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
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
}

/// <summary>The stores the run uses; until the store is built in, <see cref="EssenceOnlyStore"/>.</summary>
public static class PreparationStores
{
    public static IPreparationStore Current { get; set; } = new EssenceOnlyStore();
}

/// <summary>
/// A board's store while the store is not built in: it keeps the essence and offers nothing, and opening it says so
/// and ends the preparation, so that the level goes on to its battle.
/// </summary>
public class EssenceOnlyStore : IPreparationStore
{
    private readonly Dictionary<GridManager, int> _gold = new(ReferenceEqualityComparer.Instance);

    public void SetShown(GridManager board, bool shown)
    {
    }

    public int GetGold(GridManager board) => _gold.GetValueOrDefault(board);

    public void SetGold(GridManager board, int gold) => _gold[board] = gold;

    public Task DoInitialGold(GridManager board, int amount) => Task.CompletedTask;

    public void AnimateLilGoldNum(GridManager board, int amount, bool playSound)
    {
    }

    public void PlaceCharacterInHoldSpot(GridManager board, CharacterData unit, int slot, bool asEnemy) =>
        Log.Warning($"The store is not built in: the held {unit.Id} stays in the run record.");

    public void PlaceItemInHoldSpot(GridManager board, SerializableItemData item, int slot, bool asEnemy) =>
        Log.Warning($"The store is not built in: the held {item.Id} stays in the run record.");

    public CharacterManager? FirstHeldUnit(GridManager board) => null;

    public void HideEssencePanel(GridManager board)
    {
    }

    public void HideAdvancedControls(GridManager board)
    {
    }

    public void SetCellEffectButtonPressable(GridManager board, bool pressable)
    {
    }

    public void SetBattleButtonShown(GridManager board, bool shown)
    {
    }

    public void ShowRollPrice(GridManager board, bool dearer, bool firstFree)
    {
    }

    public void LoadStoreAlliesAndItemsFromGameData(GridManager board)
    {
    }

    public Task ChangeGoldByAmountAndUpdateDisplay(GridManager board, int amount)
    {
        _gold[board] = GetGold(board) + amount;
        if (board.IsPlayerGrid) GameDataManager.GameData.Gold = _gold[board];
        return Task.CompletedTask;
    }

    public virtual Task Activate(GridManager board, bool skipAnimation)
    {
        Log.Warning("The store is not built in: nothing is offered, and the preparation ends as the store opens.");
        if (GameManager.Instance is { } gm) gm.EndPreparation().Forget(gm);
        return Task.CompletedTask;
    }

    public virtual Task Roll(GridManager board, int cost, bool playSound, bool debug) => Task.CompletedTask;

    public Task<bool> CellEffectButton(GridManager board, int cost) => Task.FromResult(false);

    public bool Buy(GridManager board, int cost)
    {
        if (GetGold(board) - cost < 0) return false;
        ChangeGoldByAmountAndUpdateDisplay(board, -cost);
        GameDataManager.SaveGameData(_important: false);
        return true;
    }

    public Task AnimateOut(GridManager board) => Task.CompletedTask;

    // Without a store the bench and the offers stay as the run record holds them.
    public IEnumerable<CharacterData> BenchUnits(GridManager board) => GameDataManager.GameData.HoldCharacters;

    public IEnumerable<SerializableItemData> BenchItems(GridManager board) => GameDataManager.GameData.HoldItems;

    public IEnumerable<CharacterData?> UnitOffers(GridManager board) => GameDataManager.GameData.StoreCharacters;

    public IEnumerable<SerializableItemData?> ItemOffers(GridManager board) => GameDataManager.GameData.StoreItems;
}
