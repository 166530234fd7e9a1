using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>One item-ability dispatch: the holder, the item, the offered trigger, the item's slot, its row and the fired flag.</summary>
public sealed class ItemDispatchState(CharacterManager holder, SerializableItemData item, AbilityTrigger offered, int itemIndex)
{
    public CharacterManager Holder { get; } = holder;
    public SerializableItemData Item { get; } = item;
    public AbilityTrigger Offered { get; } = offered;
    public int ItemIndex { get; } = itemIndex;
    public AbilityData Data { get; } = item.GetAbilityData();
    public bool Fired;

    public CharacterData Record => Holder.CharacterData ?? throw new InvalidOperationException($"{Holder.Name} has no unit record.");

    public GridManager? Board => Holder.ParentGrid;

    public GridManager? Opposing => Board?.OpposingGrid;
}

/// <summary>
/// The item-ability dispatch: the gate on the item's trigger, then the case of its (type, strategy) pair with its
/// precondition and inputs, enacted beside the item's slot. Also the item's pre-add self-buff and the gain indulgences.
/// </summary>
public static partial class ItemAbilityDispatch
{
    /// <summary>One case: the types and strategies it answers (none = any strategy), its precondition and its enactment.</summary>
    public sealed record Case(AbilityType[] Types, TargetingStrategy[]? Strategies, Func<ItemDispatchState, bool> Precondition, Func<ItemDispatchState, Task> Run)
    {
        public bool Matches(AbilityData d) => Types.Contains(d.Type) && (Strategies is null || Strategies.Contains(d.TargetingStrategy));
    }

    private static readonly AbilityType[] StatBuffs = [AbilityType.BuffHealth, AbilityType.BuffAttack];

    private static bool Always(ItemDispatchState s) => true;

    /// <summary>The cases, in the order they are tested. Every (type, strategy) pair the items answer is read from here.</summary>
    public static readonly IReadOnlyList<Case> Cases =
    [
        new([AbilityType.None], [TargetingStrategy.MovementAllower], static s => s.Record.Locked, LockBreakCase),
        new([AbilityType.Attack], [TargetingStrategy.RandomIfInCell5, TargetingStrategy.Random], static s => s.Holder.AssignedGridSpot is { CellNumber: 5 }, Cell5StrikeCase),
        new([AbilityType.Attack], [TargetingStrategy.SelfAndAdjacentCells], StandsAndLives, static s => NeighbourStrikeCase(s, true)),
        new([AbilityType.Attack], [TargetingStrategy.AdjacentCells], StandsAndLives, static s => NeighbourStrikeCase(s, false)),
        new([AbilityType.Summon], [TargetingStrategy.Random], Always, SummonCase),
        new([AbilityType.InstantKill], null, Always, InstantDeathCase),
        new(StatBuffs, [TargetingStrategy.AlliesInColumn], Always, ColumnBuffCase),
        new(StatBuffs, [TargetingStrategy.Self], Always, SelfBuffCase),
        new([AbilityType.GainLevel], null, static s => s.Record.Level < GameManager.MAX_ALLOWED_CHARACTER_LEVEL, LevelGainCase),
        new([AbilityType.TriggerSpecialAbility], null, Always, TriggerSpecialAbilityCase),
        new([AbilityType.Distillation_TriggerSpecialAbility], null, Always, DistillationCase),
        new([AbilityType.TriggerCellEffect], null, static s => s.Holder.AssignedGridSpot is { } c
            && (c.PositiveCellEffect != PositiveCellEffect.None || c.NegativeCellEffect != NegativeCellEffect.None), CellEffectCase),
        new([AbilityType.SwapAttackAndDefense], [TargetingStrategy.Self], Always, AttackHealthSwapCase),
        new([AbilityType.ChangeTypeOfUnit], [TargetingStrategy.Self], Always, ChangeKindCase),
        new([AbilityType.TakeAttack], [TargetingStrategy.HighestAttack], static s => s.Opposing?.GetCharacters().Count > 0, AttackTheftCase),
    ];

    private static bool StandsAndLives(ItemDispatchState s) => s.Holder.AssignedGridSpot is not null && !s.Holder.MarkedToDie;

    /// <summary>The public entry: the dispatch inside a catch-all that logs, clears the eye lines and reports false.</summary>
    public static async Task<bool> CheckForPrepareAndEnactItemAbility(CharacterManager holder, SerializableItemData? itemData, AbilityTrigger triggerToMatch,
        int itemIndex)
    {
        if (itemData is null || !holder.IsAlive() || itemData.AbilityTriggers.ElementAtOrDefault(0) != triggerToMatch) return false;
        using var nesting = AbilityNesting.Enter(holder, itemData.AbilityTypes.ElementAtOrDefault(0));
        if (!nesting.Allowed) return false;
        try
        {
            return await CheckForPrepareAndEnactItemAbilityWrapped(holder, itemData, triggerToMatch, itemIndex);
        }
        catch (Exception e)
        {
            Log.Error("QMERROR");
            Log.Exception(e, holder);
            if (holder.IsAlive()) holder.ClearAllEyelines();
            return false;
        }
    }

    public static async Task<bool> CheckForPrepareAndEnactItemAbilityWrapped(CharacterManager holder, SerializableItemData itemData, AbilityTrigger triggerToMatch,
        int itemIndex)
    {
        var s = new ItemDispatchState(holder, itemData, triggerToMatch, itemIndex);
        if (s.Data.Trigger != triggerToMatch) return false;
        var match = Cases.FirstOrDefault(c => c.Matches(s.Data));
        if (match is null || !match.Precondition(s)) return false;
        await match.Run(s);
        return s.Fired;
    }

    private static Task Enact(ItemDispatchState s, Func<Task> effect) => AbilityEnactment.EnactItemAbility(s.Holder, s.Item, s.ItemIndex, effect);

    /// <summary>The item's immediate self-buff, applied before the item is stored: every such row of the item adds its numbers.</summary>
    public static Task ApplyItemEffectToBeRunBeforeActuallyPuttingItInItemArray(CharacterManager holder, SerializableItemData itemData)
    {
        if (holder.CharacterData is not { } d) return Task.CompletedTask;
        for (int i = 0; i < itemData.AbilityTriggers.Length; i++)
        {
            if (itemData.AbilityTriggers[i] != AbilityTrigger.Immediate || itemData.AbilityTypes.ElementAtOrDefault(i) != AbilityType.SelfBuffAttackAndDefenseEqually
                || itemData.AbilityTargetingStrategies.ElementAtOrDefault(i) != TargetingStrategy.Self) continue;
            // An equal buff may name its one number once.
            string value = itemData.AbilityValues.ElementAtOrDefault(i) ?? "";
            var (attack, health) = value.Contains('/') ? AbilityValue.Both(value) : (AbilityValue.Whole(value), AbilityValue.Whole(value));
            if (attack > 0) holder.AnimateLilAttackNum(attack, true);
            if (health > 0) holder.AnimateLilHealthNum(health, true);
            d.Attack = unchecked(d.Attack + attack);
            d.Health = unchecked(d.Health + health);
            holder.UpdateDisplayNumbers();
        }
        return Task.CompletedTask;
    }

    /// <summary>The board's indulgences that react to a unit gaining an item.</summary>
    public static async Task DoGainItemAbilities(CharacterManager holder)
    {
        if (holder.ParentGrid is not { } board) return;
        for (int i = 0; i < board.Indulgences.Count && holder.IsAlive(); i++)
            await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(board, i, board.Indulgences[i], AbilityTrigger.WhenUnitGainsItem, null, holder);
    }
}
