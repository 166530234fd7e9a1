/*
 * Adapts a live board to what GameDataManager.SaveGridCharacterData stores in a run record.
 * Nothing is cached: each property reads the board or the current stores again on access, so later
 * changes show through.
 */
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Run;

/// <summary>A board of the game scene as a snapshot reads it: its cells, its indulgences, and its store's bench and offers.</summary>
public sealed class BoardSnapshot(GridManager board) : IBoardSnapshotSource
{
    /// <summary>
    /// Without a running manager, the board's own player flag decides.
    /// </summary>
    public bool IsEnemyBoard => GameManager.Instance is { } gm ? gm.EnemyGrid == board : !board.IsPlayerGrid;

    /// <summary>
    /// One entry per grid spot, null where no unit stands; the effect lists below share this order,
    /// so index i means the same cell in all three.
    /// </summary>
    public IReadOnlyList<CharacterData?> CellUnits => [.. board.GridSpots.Select(static s => s.AssignedCharacter?.CharacterData)];

    public IReadOnlyList<NegativeCellEffect> CellNegativeEffects => [.. board.GridSpots.Select(static s => s.NegativeCellEffect)];

    public IReadOnlyList<PositiveCellEffect> CellPositiveEffects => [.. board.GridSpots.Select(static s => s.PositiveCellEffect)];

    public List<SerializableIndulgenceData> Indulgences => board.Indulgences;

    public IEnumerable<CharacterData> BenchUnits => PreparationStores.Current.BenchUnits(board);

    public IEnumerable<SerializableItemData> BenchItems => PreparationStores.Current.BenchItems(board);

    /// <summary>
    /// Empty for the enemy board, so its record carries no player offers.
    /// </summary>
    public IEnumerable<CharacterData?> PlayerStoreUnitOffers => IsEnemyBoard ? [] : PreparationStores.Current.UnitOffers(board);

    public IEnumerable<SerializableItemData?> PlayerStoreItemOffers => IsEnemyBoard ? [] : PreparationStores.Current.ItemOffers(board);

    public SerializableItemData? PlayerDistillItem => IsEnemyBoard ? null : PreparationStores.Current.DistillItem(board);
}
