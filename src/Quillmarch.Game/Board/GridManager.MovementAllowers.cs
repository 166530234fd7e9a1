using Quillmarch.Engine.Async;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Board;

/// <summary>The indulgences that let a placed unit move once per preparation.</summary>
public partial class GridManager
{
    /// <summary>Placed units may move while the rank degree is below the lock-in-place degree.</summary>
    public bool ShouldAllowMovementAfterPlacement() => GameManager.CurrentRankDegree() < GameManager.START_LOCK_IN_PLACE_ON_LEVEL;

    public bool HasMovementAllowerIndulgencesThatHaventBeenUsedThisTurn() => FirstUnusedMovementAllower() >= 0;

    /// <summary>Uses up the first movement-allowing indulgence not used in this preparation, with its exclamation.</summary>
    public void TriggerFirstAvailableMovementAllowerIndulgence()
    {
        int slot = FirstUnusedMovementAllower();
        if (slot < 0) return;
        // The mark is written before anything else, so the caller's save right after already holds it.
        Indulgences[slot].wasTriggeredOnLevel = GameDataManager.GameData.Level + 1;
        AssociatedStore?.PlaySoundNum(0);
        IndulgenceSlots.Current.AnimateLilIndulgenceAbilityExclamation(this, slot, false, 500).Forget(this);
    }

    private int FirstUnusedMovementAllower() => Indulgences.FindIndex(static i => i is not null
        && i.AbilityTriggers.ElementAtOrDefault(0) == AbilityTrigger.MoveAllyInStore
        && i.wasTriggeredOnLevel != GameDataManager.GameData.Level + 1);
}
