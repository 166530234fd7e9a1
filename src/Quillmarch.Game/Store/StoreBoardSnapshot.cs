/*
 * Reads a board's state on demand: nothing is cached, so each property goes back to its source
 * when read. Cells, effects and bench contents come from the grid passed in, while the offers and
 * the distill item come from the player's store, whichever board was given. Without a player store
 * those three fall back to GameDataManager.GameData.
 */
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Store;

/// <summary>What a board snapshot reads of a board, its store's bench and the cards of the player's offers.</summary>
public sealed class StoreBoardSnapshot(GridManager grid) : IBoardSnapshotSource
{
    public bool IsEnemyBoard => !grid.IsPlayerGrid;

    /// <summary>
    /// Has one entry per grid spot, null for an empty cell, so an index here matches the same index
    /// in both effect lists.
    /// </summary>
    public IReadOnlyList<CharacterData?> CellUnits => grid.GridSpots.Select(static s => s.AssignedCharacter?.CharacterData).ToList();

    public IReadOnlyList<NegativeCellEffect> CellNegativeEffects => grid.GridSpots.Select(static s => s.NegativeCellEffect).ToList();

    public IReadOnlyList<PositiveCellEffect> CellPositiveEffects => grid.GridSpots.Select(static s => s.PositiveCellEffect).ToList();

    public List<SerializableIndulgenceData> Indulgences => grid.Indulgences;

    /// <summary>
    /// OfType drops empty spots, so positions on the bench are lost; without a store the sequence
    /// is empty.
    /// </summary>
    public IEnumerable<CharacterData> BenchUnits =>
        (grid.AssociatedStore?.HoldSpots ?? []).Select(static h => h.AssignedCharacter?.CharacterData).OfType<CharacterData>();

    public IEnumerable<SerializableItemData> BenchItems =>
        (grid.AssociatedStore?.HoldSpots ?? []).Select(static h => h.AssignedItem?.ItemData).OfType<SerializableItemData>();

    private static StoreManager? PlayerStore => GameManager.Instance?.PlayerGrid?.AssociatedStore;

    /// <summary>The cards of the player's unit offers; the run record's own list in a scene without a player store.</summary>
    public IEnumerable<CharacterData?> PlayerStoreUnitOffers => PlayerStore is { } store
        ? store.CharacterBuySpots.Select(static s => s.AssignedCharacter?.CharacterData)
        : GameDataManager.GameData.StoreCharacters;

    public IEnumerable<SerializableItemData?> PlayerStoreItemOffers => PlayerStore is { } store
        ? store.ItemBuySpots.Select(static s => s.AssignedItem?.ItemData)
        : GameDataManager.GameData.StoreItems;

    /// <summary>
    /// With a store present, an empty distill slot gives null and does not fall back to the run
    /// record.
    /// </summary>
    public SerializableItemData? PlayerDistillItem => PlayerStore is { } store
        ? store.DistillSpot?.AssignedItem?.ItemData
        : GameDataManager.GameData.DistillItem;
}
