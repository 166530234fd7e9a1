using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Indulgences;

/// <summary>What the battle uses of a board's nine indulgence slots: binding, the trigger check and the exclamation.</summary>
public interface IIndulgenceSlots
{
    /// <summary>Binds <paramref name="indulgence"/> (none for an empty slot) to slot <paramref name="slotIndex"/> of the board.</summary>
    void Activate(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence);

    Task<bool> CheckForPrepareAndEnactIndulgenceAbility(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence,
        AbilityTrigger _triggerToMatch, GridSpot? affectedCell, CharacterManager? affectedUnit);

    /// <summary>The slot's small exclamation; with a custom wait other than 0 it lasts that many ms of game time.</summary>
    Task AnimateLilIndulgenceAbilityExclamation(GridManager board, int slotIndex, bool item, float customWait);
}

/// <summary>The slots the boards use: each board's own nine <see cref="IndulgenceSpot"/>s.</summary>
public static class IndulgenceSlots
{
    public static IIndulgenceSlots Current { get; set; } = new BoardSlots();

    private sealed class BoardSlots : IIndulgenceSlots
    {
        public void Activate(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence) =>
            board.IndulgenceSpots.ElementAtOrDefault(slotIndex)?.Activate(indulgence, board, slotIndex, false);

        public Task<bool> CheckForPrepareAndEnactIndulgenceAbility(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence,
            AbilityTrigger _triggerToMatch, GridSpot? affectedCell, CharacterManager? affectedUnit)
        {
            if (board.IndulgenceSpots.ElementAtOrDefault(slotIndex) is { } slot && slot.IsAlive())
                return slot.CheckForPrepareAndEnactIndulgenceAbility(indulgence, _triggerToMatch, slotIndex, affectedCell, affectedUnit);
            if (indulgence is not null) Log.Error($"{board.Name} has no indulgence slot {slotIndex}; its indulgence {indulgence.Id} cannot act.");
            return Task.FromResult(false);
        }

        public Task AnimateLilIndulgenceAbilityExclamation(GridManager board, int slotIndex, bool item, float customWait) =>
            board.IndulgenceSpots.ElementAtOrDefault(slotIndex) is { } slot && slot.IsAlive()
                ? slot.AnimateLilIndulgenceAbilityExclamation(customWait)
                : U.TimeScaleWait(customWait);
    }
}
