using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// The state of one dispatch call, shared by the case's precondition and its effect body: the arguments, the
/// ability row, the inputs the case prepares, and whether the body has acted.
/// </summary>
public sealed class IndulgenceCall(IndulgenceSpot slot, SerializableIndulgenceData indulgenceData, int indulgenceIndex,
    GridSpot? affectedGridSpot, CharacterManager? affectedCharacter)
{
    public IndulgenceSpot Slot { get; } = slot;
    public SerializableIndulgenceData indulgenceData { get; } = indulgenceData;
    public int indulgenceIndex { get; } = indulgenceIndex;
    public GridSpot? affectedGridSpot { get; } = affectedGridSpot;
    public CharacterManager? affectedCharacter { get; } = affectedCharacter;
    public AbilityData abilityData { get; set; } = new();

    /// <summary>Set by a body that has acted; the call then reports fired.</summary>
    public bool abilityTriggered;

    public List<CharacterManager> possibleCharacters = [];
    public List<GridSpot> emptySpots = [];
    public List<GridSpot> goodSpots = [];
    public List<CharacterManager> charactersWithOpenItemSpots = [];
    public CharacterManager? unit;
    public List<CharacterManager> notLockedCharacters = [];
    public CharacterManager? targetCharacter;
    public int essenceAmt;
    public int attackBuffValue;
    public int healthBuffValue;
    public GridSpot? gridSpot;
    public int costAddition;
    public List<GridSpot> emptyOpposingGridSpots = [];

    /// <summary>The slot's board; a slot outside a board cannot act on one.</summary>
    public GridManager Board => Slot.Grid ?? throw new InvalidOperationException("The indulgence slot has no board.");

    public GridManager? OpposingBoard => Slot.Grid?.OpposingGrid;

    /// <summary>The slot's board's store.</summary>
    public IIndulgenceStore Store => Board.IndulgenceStore ?? throw new InvalidOperationException($"{Board.Name} has no store.");

    /// <summary>The whole-number value of the row.</summary>
    public int IntValue => IndulgenceValues.Int(abilityData.Value);

    /// <summary>Marks the slot's record as fired in the current level.</summary>
    public void MarkSlotRecord()
    {
        if (Slot.indulgence is { } record) record.wasTriggeredOnLevel = GameDataManager.GameData.Level;
    }

    /// <summary>Marks the dispatched record (a copy for a call of another unit's special ability).</summary>
    public void MarkDispatchedRecord() => indulgenceData.wasTriggeredOnLevel = GameDataManager.GameData.Level;
}
