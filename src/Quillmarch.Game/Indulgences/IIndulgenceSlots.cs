using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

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

/// <summary>The slots the boards use; until the indulgence effects are built in, no indulgence answers a trigger.</summary>
public static class IndulgenceSlots
{
    public static IIndulgenceSlots Current { get; set; } = new NoIndulgenceEffects();

    private sealed class NoIndulgenceEffects : IIndulgenceSlots
    {
        public void Activate(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence)
        {
        }

        public Task<bool> CheckForPrepareAndEnactIndulgenceAbility(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence,
            AbilityTrigger _triggerToMatch, GridSpot? affectedCell, CharacterManager? affectedUnit) => Task.FromResult(false);

        public Task AnimateLilIndulgenceAbilityExclamation(GridManager board, int slotIndex, bool item, float customWait) =>
            customWait > 0 ? Utilities.U.TimeScaleWait(customWait) : Task.CompletedTask;
    }
}
