using Quillmarch.Game.Data;

namespace Quillmarch.Game.Run;

/// <summary>What a board snapshot reads of one side's board, its bench and the player's store offers.</summary>
public interface IBoardSnapshotSource
{
    bool IsEnemyBoard { get; }

    /// <summary>The live unit record of each cell in cell order (index = cell number − 1); none for an empty cell.</summary>
    IReadOnlyList<CharacterData?> CellUnits { get; }

    IReadOnlyList<NegativeCellEffect> CellNegativeEffects { get; }

    IReadOnlyList<PositiveCellEffect> CellPositiveEffects { get; }

    /// <summary>The board's own indulgence list, in slot order.</summary>
    List<SerializableIndulgenceData> Indulgences { get; }

    /// <summary>The units of the bench slots that hold one, in slot order.</summary>
    IEnumerable<CharacterData> BenchUnits { get; }

    /// <summary>The items of the bench slots that hold one, in slot order.</summary>
    IEnumerable<SerializableItemData> BenchItems { get; }

    /// <summary>The player's unit offers, one entry per slot; none for an empty slot.</summary>
    IEnumerable<CharacterData?> PlayerStoreUnitOffers { get; }

    /// <summary>The player's item offers, one entry per slot; none for an empty slot.</summary>
    IEnumerable<SerializableItemData?> PlayerStoreItemOffers { get; }

    /// <summary>The item waiting in the player's distill slot; none when it is empty.</summary>
    SerializableItemData? PlayerDistillItem { get; }
}
