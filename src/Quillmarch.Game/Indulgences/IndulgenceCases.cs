/*
 * Decides which effect an indulgence runs for an ability row, and whether it can run now. Find
 * matches the row's effect type and targeting strategy to an entry of Table, which pairs a
 * precondition with a body from IndulgenceEffects. Both receive the same IndulgenceCall. Many
 * preconditions also store the chosen cells, units or amounts on that call for the body to read,
 * so FiresWhen must return true before Body runs. A precondition that returns false may already
 * have written to the call.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using static Quillmarch.Game.Data.AbilityType;
using static Quillmarch.Game.Data.TargetingStrategy;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// One case of the indulgence dispatch: the row's effect type, the targeting strategies it answers (none listed:
/// any), the precondition that also prepares the body's inputs, and the effect body.
/// </summary>
public sealed record IndulgenceCase(AbilityType Type, TargetingStrategy[]? Strategies, Func<IndulgenceCall, bool> FiresWhen, Func<IndulgenceCall, Task> Body)
{
    /// <summary>
    /// Only null is the wildcard; an empty array would match no strategy at all.
    /// </summary>
    public bool Answers(AbilityType type, TargetingStrategy strategy) => Type == type && (Strategies is null || Strategies.Contains(strategy));
}

/// <summary>Every (effect type, targeting strategy) pair an indulgence can fire with; every pair not listed never fires.</summary>
public static class IndulgenceCases
{
    /// <summary>
    /// No two rows answer the same pair, so their order does not matter now; an overlapping row
    /// would be hidden by the earlier one. Rows may share a body that branches on the type:
    /// BuffUnitThatLevelled puts the value on attack, on health, or splits it into a pair.
    /// </summary>
    public static readonly IReadOnlyList<IndulgenceCase> Table =
    [
        new(Attack, [EnemyThatMoved], Always, IndulgenceEffects.StrikeTheUnitThatMoved),
        new(BuffAttackAndDefenseEqually, [Cell5, Cell1, Cell9], NamedCellHoldsAUnit, IndulgenceEffects.BuffNamedCell),
        new(BuffAttackAndDefenseEqually, [UnitInHoldSpot], BenchSlotOneHoldsAUnit, IndulgenceEffects.BuffBenchUnit),
        new(BuffAttackAndDefenseEqually, [UnitsWithoutSpecialAbilities], Always, IndulgenceEffects.BuffUnitsWithoutSpecialAbilities),
        new(BuffAttackAndDefenseEqually, [UnitThatLevelled], Always, IndulgenceEffects.BuffUnitThatLevelled),
        new(BuffAttackAndDefenseEqually, [UnitThatGotItem], AffectedUnitStandsOnACell, IndulgenceEffects.BuffUnitThatGotItem),
        new(Summon, [RandomOpposingCell], OpposingBoardHasAnEmptyCell, IndulgenceEffects.DropARock),
        new(BuffHealth, [TargetingStrategy.Random, RandomEnemy], RandomUnitAndAmount, IndulgenceEffects.BuffRandomUnit),
        new(BuffHealth, [AlliedSummons], Always, IndulgenceEffects.BuffSummon),
        new(BuffHealth, [UnitThatLevelled], Always, IndulgenceEffects.BuffUnitThatLevelled),
        new(GetRandomItems, [TargetingStrategy.Random], UnitsWithOpenItemSlots, IndulgenceEffects.RandomItem),
        new(BuffAttack, [TargetingStrategy.Random, RandomEnemy], RandomUnitAndAmount, IndulgenceEffects.BuffRandomUnit),
        new(BuffAttack, [AlliedSummons], Always, IndulgenceEffects.BuffSummon),
        new(BuffAttack, [UnitThatLevelled], Always, IndulgenceEffects.BuffUnitThatLevelled),
        new(GainEssence, [TargetingStrategy.None], Always, IndulgenceEffects.GainEssenceOnce),
        new(GainEssence, [Self], Always, IndulgenceEffects.GainEssenceAndWait),
        new(GainEssence, [Value], Always, IndulgenceEffects.GainEssenceOneByOne),
        new(GainEssence, [EnemyEssence], Always, IndulgenceEffects.TakeEnemyEssence),
        new(GainLevel, [TargetingStrategy.Random], UnitsBelowTheHighestLevel, IndulgenceEffects.GainALevel),
        new(LeftoverEssenceAttack, [TargetingStrategy.Random], EssenceLeftAndAnOpposingUnit, IndulgenceEffects.StrikeWithLeftoverEssence),
        new(CreatePositiveCellEffect, [RandomCell], CellsWithoutEffects, IndulgenceEffects.PositiveCellEffect),
        new(AbilityType.RefundItemPurchase, [TargetingStrategy.None], AffectedUnitStandsOnACell, IndulgenceEffects.RefundItemPurchase),
        new(AddItemSlot, [TargetingStrategy.None], Always, IndulgenceEffects.MoreItemSlots),
        new(GiveUnitsAttack, [UnitInHoldSpot], BenchSlotOneHoldsAUnit, IndulgenceEffects.GiveBenchUnitTheAffectedUnitsNumber),
        new(GiveUnitsDefense, [UnitInHoldSpot], BenchSlotOneHoldsAUnit, IndulgenceEffects.GiveBenchUnitTheAffectedUnitsNumber),
        new(LockUnit, [TargetingStrategy.Random], OpposingUnitsToLock, IndulgenceEffects.LockAUnit),
        new(CreateNegativeCellEffect, [TargetingStrategy.Random], OpposingCellsWithoutEffects, IndulgenceEffects.NegativeCellEffect),
        new(ChangePrice, null, DrawAgainPriceBelowItsCap, IndulgenceEffects.RaiseDrawAgainPrice),
        new(GiveItem, [RandomOpposingUnit], AnOpposingUnitWithItemSlots, IndulgenceEffects.GiveAnItem),
        new(OneLessUnitToBuy, null, Always, IndulgenceEffects.ReportOnly),
    ];

    /// <summary>The case of a row, or none.</summary>
    public static IndulgenceCase? Find(AbilityType type, TargetingStrategy strategy)
    {
        foreach (var row in Table)
            if (row.Answers(type, strategy)) return row;
        return null;
    }

    /// <summary>
    /// Prepares nothing, so a body paired with it must cope with missing inputs itself:
    /// StrikeTheUnitThatMoved returns without firing when its unit is gone, while
    /// BuffUnitThatLevelled throws.
    /// </summary>
    private static bool Always(IndulgenceCall c) => true;

    private static bool NamedCellHoldsAUnit(IndulgenceCall c)
    {
        // Cell names count from 1 and the list from 0, so Cell9 reads index 8. The default arm
        // serves Cell1, the only other strategy the table sends here.
        int cell = c.abilityData.TargetingStrategy switch { Cell5 => 5, Cell9 => 9, _ => 1 };
        c.gridSpot = c.Board.GridSpots[cell - 1];
        return c.gridSpot.AssignedCharacter is not null;
    }

    /// <summary>
    /// Reads the store through the board because c.Store throws when there is none; here a missing
    /// store just means the case does not fire.
    /// </summary>
    private static bool BenchSlotOneHoldsAUnit(IndulgenceCall c) => c.Board.IndulgenceStore?.UnitInFirstHoldSpot is not null;

    /// <summary>
    /// Keeps a dead unit from reaching BuffUnitThatGotItem, where Buff would throw.
    /// </summary>
    private static bool AffectedUnitStandsOnACell(IndulgenceCall c) => c.affectedCharacter.IsAlive() && c.affectedCharacter.AssignedGridSpot is not null;

    private static bool OpposingBoardHasAnEmptyCell(IndulgenceCall c)
    {
        // A missing opposing board counts as one without cells. DropARock draws an index from this
        // list, so it must not be empty.
        c.emptyOpposingGridSpots = [.. (c.OpposingBoard?.GridSpots ?? []).Where(static s => !s.HasUnit)];
        return c.emptyOpposingGridSpots.Count > 0;
    }

    /// <summary>A unit of the slot's own board, and the amount: the value, or the run's wins for a random enemy.</summary>
    private static bool RandomUnitAndAmount(IndulgenceCall c)
    {
        c.targetCharacter = c.Board.FindRandomTargetCharacter();
        int amount = c.IntValue;
        if (c.abilityData.TargetingStrategy == RandomEnemy) amount = GameDataManager.GameData.Wins;
        // The other number stays at 0, so BuffRandomUnit can pass both. A BuffHealth row for
        // RandomEnemy after 3 wins gives attack 0 and health 3; with 0 wins it does not fire.
        if (c.abilityData.Type == BuffHealth) c.healthBuffValue = amount;
        else c.attackBuffValue = amount;
        return c.targetCharacter is not null && amount != 0;
    }

    private static bool UnitsWithOpenItemSlots(IndulgenceCall c)
    {
        // A null item array counts as no items held. With a maximum of 3, a unit holding 2
        // qualifies and one holding 3 does not.
        c.charactersWithOpenItemSpots = [.. c.Board.GetCharacters().Where(static u => u.CharacterData is { } d && (d.Items ?? []).Length < d.MaxItemCount && !u.MarkedToDie)];
        return c.charactersWithOpenItemSpots.Count > 0;
    }

    private static bool UnitsBelowTheHighestLevel(IndulgenceCall c)
    {
        c.possibleCharacters = [.. c.Board.GetCharacters().Where(static u => u.CharacterData is { } d
            && d.Level < GameManager.MAX_ALLOWED_CHARACTER_LEVEL && !u.MarkedToDie && d.Health > 0)];
        return c.possibleCharacters.Count > 0;
    }

    private static bool EssenceLeftAndAnOpposingUnit(IndulgenceCall c)
    {
        // Covers both a missing store and one with no gold, before any target is drawn.
        if (c.Board.IndulgenceStore is not { Gold: > 0 } store) return false;
        // The damage is fixed here; StrikeWithLeftoverEssence uses this number, not the gold at
        // the time the token lands.
        c.essenceAmt = store.Gold;
        c.targetCharacter = c.OpposingBoard?.FindRandomTargetCharacter();
        return c.targetCharacter is not null;
    }

    private static bool CellsWithoutEffects(IndulgenceCall c)
    {
        var bare = c.Board.GridSpots.Where(static s => s.PositiveCellEffect == PositiveCellEffect.None && s.NegativeCellEffect == NegativeCellEffect.None).ToList();
        var empty = bare.Where(static s => !s.HasUnit).ToList();
        // Unoccupied cells are preferred, but if every bare cell holds a unit the list falls back
        // to those, so emptySpots can contain occupied cells.
        c.emptySpots = empty.Count > 0 ? empty : bare;
        return c.emptySpots.Count > 0;
    }

    private static bool OpposingUnitsToLock(IndulgenceCall c)
    {
        // A unit without character data fails the pattern and is left out, as are units already
        // locked.
        c.notLockedCharacters = [.. (c.OpposingBoard?.GetCharacters() ?? []).Where(static u => u.CharacterData is { Locked: false } && !u.HasMovementAllowerItem())];
        return c.notLockedCharacters.Count > 0;
    }

    private static bool OpposingCellsWithoutEffects(IndulgenceCall c)
    {
        // Occupied cells count equally here, with no preference for unoccupied ones.
        c.goodSpots = [.. (c.OpposingBoard?.GridSpots ?? []).Where(static s => s.PositiveCellEffect == PositiveCellEffect.None && s.NegativeCellEffect == NegativeCellEffect.None)];
        return c.goodSpots.Count > 0;
    }

    /// <summary>
    /// The draw-again price rises at most once per record, and only while the price is below the cap the board's
    /// draw-again curses allow (k × the rise + 1).
    /// </summary>
    private static bool DrawAgainPriceBelowItsCap(IndulgenceCall c)
    {
        // A slot without a record fails as well as one whose record has already triggered.
        if (c.Slot.indulgence is not { wasTriggeredAtAll: false }) return false;
        c.costAddition = c.IntValue;
        int k = c.Board.Indulgences.Count(static i => i?.Id == IndulgenceId.CurseDrawingAgain);
        // With 2 such curses and a rise of 2 the cap is 2 × 2 + 1 = 5: a price of 4 passes, 5 does
        // not. Without a curse the cap is 1.
        return GameDataManager.GameData.RollCost < k * c.costAddition + 1;
    }

    private static bool AnOpposingUnitWithItemSlots(IndulgenceCall c)
    {
        // Tests the unit's item capacity, not how many items it holds.
        var candidates = (c.OpposingBoard?.GetCharacters() ?? []).Where(static u => u.CharacterData is { MaxItemCount: > 0 }).ToList();
        if (candidates.Count == 0) return false;
        // The unit is drawn here rather than in the body; GiveAnItem throws if none was set.
        c.unit = candidates[EngineRandom.Range(0, candidates.Count)];
        return true;
    }
}
