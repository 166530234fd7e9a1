using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>The board's nine indulgence slots, the offer of a trigger to all of them, and the enter-store indulgences.</summary>
public partial class GridManager
{
    /// <summary>The slots, index = position in <see cref="Indulgences"/>.</summary>
    public IndulgenceSpot[] IndulgenceSpots = [];

    /// <summary>The board's own picker, for a boon or a curse picked alone.</summary>
    public IndulgencePicker? IndulgencePicker;

    /// <summary>What the indulgences use of the board's store; none on a board without one.</summary>
    public IIndulgenceStore? IndulgenceStore;

    /// <summary>
    /// Offers <paramref name="trigger"/> to every indulgence of the board in slot order, each awaited before the next;
    /// true when any fired.
    /// </summary>
    public async Task<bool> OfferIndulgences(AbilityTrigger trigger, GridSpot? affectedGridSpot = null, CharacterManager? affectedCharacter = null)
    {
        bool any = false;
        Indulgences ??= [];
        for (int i = 0; i < Indulgences.Count; i++)
            any |= await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(this, i, Indulgences[i], trigger, affectedGridSpot, affectedCharacter);
        return any;
    }

    /// <summary>
    /// The indulgences that buff the unit in cell 5 on entering the store, once per level unless the check is skipped:
    /// the slot's exclamation, the buff, the level mark and the board saved in memory.
    /// </summary>
    public async Task DoEnterStoreIndulgences(bool skipIndulgenceLevelCheck)
    {
        Indulgences ??= [];
        for (int i = 0; i < Indulgences.Count; i++)
        {
            var indulgence = Indulgences[i];
            if (indulgence is null) continue;
            for (int t = 0; t < indulgence.AbilityTriggers.Length; t++)
            {
                if (indulgence.AbilityTriggers[t] != AbilityTrigger.EnterStore
                    || indulgence.AbilityTypes.ElementAtOrDefault(t) != AbilityType.BuffAttackAndDefenseEqually
                    || indulgence.AbilityTargetingStrategies.ElementAtOrDefault(t) != TargetingStrategy.Cell5) continue;
                if (!skipIndulgenceLevelCheck && indulgence.wasTriggeredOnLevel == GameDataManager.GameData.Level) continue;
                if (GridSpots.ElementAtOrDefault(4)?.AssignedCharacter is not { } unit) continue;
                await U.TimeScaleWait(100);
                IndulgenceSlots.Current.AnimateLilIndulgenceAbilityExclamation(this, i, false, 500).Forget(this);
                await U.TimeScaleWait(200);
                var (attack, health) = IndulgenceValues.Pair(indulgence.AbilityValues.ElementAtOrDefault(t) ?? "");
                var from = IndulgenceSpots.ElementAtOrDefault(i)?.GameObject;
                if (unit.IsAlive()) unit.Buff(unit, attack, health, from, false, false).Forget(this);
                indulgence.wasTriggeredOnLevel = GameDataManager.GameData.Level;
                IndulgenceStore?.SaveBoard();
            }
        }
    }
}
