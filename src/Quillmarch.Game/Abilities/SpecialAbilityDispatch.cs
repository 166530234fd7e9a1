/*
 * Decides which blocks answer a unit's special ability and runs them. The public entry tests the
 * trigger and the unit, enters the nesting guard and catches failures; the wrapped method builds
 * one SpecialDispatchState and walks Blocks in list order, running each block that matches. Blocks
 * share that state, read cells and units through the helpers below, and send their effects through
 * Enact. A block that returns Stop ends the dispatch with false, and otherwise the result is the
 * Fired flag.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Abilities;

/// <summary>Whether the chain goes on with the next block or the whole dispatch ends with false.</summary>
public enum Flow
{
    Next,
    /// <summary>
    /// Discards the fired flag too: the dispatch reports false even if an earlier block had set it.
    /// </summary>
    Stop,
}

/// <summary>One special-ability dispatch: the unit, its row, the offered trigger, the caller's targets and the fired flag.</summary>
public sealed class SpecialDispatchState(CharacterManager unit, AbilityData data, AbilityTrigger offered, List<CharacterManager>? targets)
{
    public CharacterManager Unit { get; } = unit;
    public AbilityData Data { get; } = data;
    public AbilityTrigger Offered { get; } = offered;
    /// <summary>
    /// Can be replaced during the dispatch, and blocks tested later then see the new list.
    /// </summary>
    public List<CharacterManager>? Targets { get; set; } = targets;
    /// <summary>
    /// Starts as false and becomes the result of the dispatch when no block stops it.
    /// </summary>
    public bool Fired;

    /// <summary>
    /// Read afresh from the unit at each use, so a record replaced during an await is seen; a unit
    /// without one throws, which the public entry turns into a logged false.
    /// </summary>
    public CharacterData Record => Unit.CharacterData ?? throw new InvalidOperationException($"{Unit.Name} has no unit record.");

    /// <summary>The unit's board (the board of its store).</summary>
    public GridManager? Board => Unit.ParentGrid;

    /// <summary>
    /// Null when the unit has no board or its board has no opponent; OpposingUnits and
    /// OpposingRowCells turn that into an empty list.
    /// </summary>
    public GridManager? Opposing => Board?.OpposingGrid;

    public GridSpot? Cell => Unit.AssignedGridSpot;

    /// <summary>The unit's cell, for blocks that read it without asking first.</summary>
    public GridSpot RequireCell() => Cell ?? throw new InvalidOperationException($"{Unit.Name} has no cell for its {Data.Type} ability.");

    /// <summary>
    /// For blocks that cannot work without a board. The exception ends the dispatch, whereas a
    /// block that tests Board itself can return a Flow.
    /// </summary>
    public GridManager RequireBoard() => Board ?? throw new InvalidOperationException($"{Unit.Name} has no board for its {Data.Type} ability.");
}

/// <summary>
/// The special-ability dispatch: the gate on the offered trigger, then the chain of blocks in their fixed order;
/// each block that acts chooses its targets and hands its effect to the enactment.
/// </summary>
public static partial class SpecialAbilityDispatch
{
    /// <summary>One block of the chain: the ability types and targeting strategies it answers (none = any strategy).</summary>
    public sealed record Block(int Number, AbilityType[] Types, TargetingStrategy[]? Strategies, Func<SpecialDispatchState, Task<Flow>> Run,
        Func<SpecialDispatchState, bool>? ExtraGate = null)
    {
        /// <summary>
        /// The extra gate is asked last, only once type and strategy fit.
        /// </summary>
        public bool Matches(SpecialDispatchState s) =>
            Types.Contains(s.Data.Type) && (Strategies is null || Strategies.Contains(s.Data.TargetingStrategy)) && (ExtraGate?.Invoke(s) ?? true);
    }

    /// <summary>The six buff types that blocks 2 to 11 answer.</summary>
    public static readonly AbilityType[] BuffTypes =
    [
        AbilityType.BuffAttackAndDefenseEqually, AbilityType.SelfBuffAttackAndDefenseEqually, AbilityType.SelfBuffAttack,
        AbilityType.BuffHealth, AbilityType.BuffAttack, AbilityType.BuffAttackAndDefenseDifferently,
    ];

    /// <summary>
    /// Static initializers run from top to bottom, and Blocks reads these arrays in its own, so
    /// they must stay above it. Below it, SelfOrWithNeighbours would still be null there, and
    /// blocks 37 and 38 would match any strategy.
    /// </summary>
    private static readonly AbilityType[] GoatsOrKnights = [AbilityType.SummonNGoats, AbilityType.SummonNKnights];
    private static readonly TargetingStrategy[] SelfOrWithNeighbours = [TargetingStrategy.Self, TargetingStrategy.SelfAndAdjacentCells];

    /// <summary>
    /// Covers the common case of one type and one strategy; blocks with several strategies, none or
    /// an extra gate call the constructor directly.
    /// </summary>
    private static Block B(int number, AbilityType type, TargetingStrategy strategy, Func<SpecialDispatchState, Task<Flow>> run) => new(number, [type], [strategy], run);

    private static Block B(int number, AbilityType[] types, TargetingStrategy strategy, Func<SpecialDispatchState, Task<Flow>> run) => new(number, types, [strategy], run);

    /// <summary>The chain, in the order it is tested. Every (type, strategy) pair it answers is read from here.</summary>
    public static readonly IReadOnlyList<Block> Blocks =
    [
        B(1, AbilityType.SwapAttack, TargetingStrategy.Attacker, SwapAttackBlock),
        B(2, BuffTypes, TargetingStrategy.Cell5, BuffCell5Block),
        B(3, BuffTypes, TargetingStrategy.AdjacentCells, BuffAdjacentBlock),
        B(4, BuffTypes, TargetingStrategy.AdjacentAlliedSummons, BuffNewestSummonBlock),
        B(5, BuffTypes, TargetingStrategy.Self, BuffSelfBlock),
        B(6, BuffTypes, TargetingStrategy.Essence, BuffWithEssenceBlock),
        B(7, BuffTypes, TargetingStrategy.SelfFromRow, AttackFromRowBlock),
        B(8, BuffTypes, TargetingStrategy.Random, BuffRandomAllyBlock),
        B(9, BuffTypes, TargetingStrategy.NAdjacentCells, BuffRandomAdjacentBlock),
        B(10, BuffTypes, TargetingStrategy.AlliesInSameRow, BuffRowBlock),
        B(11, BuffTypes, TargetingStrategy.ShopUnits, BuffShopUnitsBlock),
        B(12, GoatsOrKnights, TargetingStrategy.RandomEmptyAdjacentCell, GoatsToAdjacentBlock),
        B(13, GoatsOrKnights, TargetingStrategy.EmptyCellsInCharactersAlliedColumn, GoatsDownColumnBlock),
        B(14, AbilityType.Summon, TargetingStrategy.EmptyCellsInCharactersAlliedRow, SummonRowBlock),
        new(15, [AbilityType.Summon], [TargetingStrategy.RandomEmptyAdjacentCell, TargetingStrategy.AdjacentCells], SummonRunUnitsBlock),
        B(16, AbilityType.Attack, TargetingStrategy.Random, AttackRandomBlock),
        B(17, AbilityType.Attack, TargetingStrategy.EnemyThatMoved, AttackMovedBlock),
        B(18, AbilityType.Attack, TargetingStrategy.Attacker, RetaliateBlock),
        new(19, [AbilityType.Attack], null, ResolveOpposingBlock, static s => s.Offered == AbilityTrigger.OtherUnitSpecialAbility),
        B(20, AbilityType.Attack, TargetingStrategy.LockedUnits, AttackLockedBlock),
        B(21, AbilityType.Attack, TargetingStrategy.AdjacentCells, AttackAdjacentBlock),
        B(22, AbilityType.Attack, TargetingStrategy.RandomOpposingUnitInSameRow, AttackRandomInRowBlock),
        B(23, AbilityType.TriggerAttack, TargetingStrategy.AdjacentAlliedSummons, NewestSummonAttacksBlock),
        B(24, AbilityType.AttackNUnits, TargetingStrategy.Random, AttackNRandomBlock),
        B(25, AbilityType.AttackNUnits, TargetingStrategy.LowestCell, AttackLowestCellsBlock),
        B(26, AbilityType.AttackNUnits, TargetingStrategy.UnitsInMatchingRow, AttackRowBlock),
        B(27, AbilityType.StealItem, TargetingStrategy.Random, StealBlock),
        B(28, AbilityType.StealItem, TargetingStrategy.RandomOpposingUnitInSameRow, StealBlock),
        B(29, AbilityType.GetRandomItems, TargetingStrategy.Self, GetRandomItemsBlock),
        B(30, AbilityType.GiveRandomItems, TargetingStrategy.AdjacentCells, GiveRandomItemsBlock),
        B(31, AbilityType.GiveRandomItems, TargetingStrategy.UnitInCell, GiveRandomItemsBlock),
        B(32, AbilityType.GainEssence, TargetingStrategy.Self, GainEssenceBlock),
        B(33, AbilityType.TakeEssence, TargetingStrategy.Value, TakeEssenceBlock),
        new(34, [AbilityType.LockUnit], null, LockUnitBlock),
        new(35, [AbilityType.CreateNegativeCellEffect], null, NegativeCellEffectsBlock),
        B(36, AbilityType.TriggerSpecialAbility, TargetingStrategy.NAdjacentCells, TriggerAdjacentAbilitiesBlock),
        new(37, [AbilityType.CreatePositiveCellEffect], SelfOrWithNeighbours, PositiveCellEffectsBlock),
        new(38, [AbilityType.TriggerCellEffect], SelfOrWithNeighbours, TriggerCellEffectsBlock),
        B(39, AbilityType.TriggerIndulgence, TargetingStrategy.Random, TriggerIndulgencesBlock),
        B(40, AbilityType.TriggerItem, TargetingStrategy.AdjacentAlliesWithItem, TriggerAdjacentItemsBlock),
        B(41, AbilityType.CopyUnit, TargetingStrategy.Self, CopyUnitBlock),
        B(42, AbilityType.ReduceIncomingDamage, TargetingStrategy.Self, ReduceIncomingDamageBlock),
        B(43, AbilityType.TakeAttack, TargetingStrategy.HighestAttack, TakeAttackBlock),
        B(44, AbilityType.SwapSpots, TargetingStrategy.MatchingCell, SwapSpotsBlock),
        B(45, AbilityType.ChangeTypeOfUnit, TargetingStrategy.HighestCell, TransformBlock),
        B(46, AbilityType.PullUnitsToSide, TargetingStrategy.LowestCell, PullBlock),
    ];

    /// <summary>The public entry: the dispatch inside a catch-all that logs, clears the eye lines and reports false.</summary>
    public static async Task<bool> CheckForPrepareAndEnactSpecialAbility(CharacterManager unit, AbilityData? abilityData, AbilityTrigger triggerToMatch,
        List<CharacterManager>? targetCharacters)
    {
        // These tests come before the nesting guard, so an ability that is missing, waits for
        // another trigger or belongs to a dead unit never enters it.
        if (abilityData is null || abilityData.Trigger != triggerToMatch || !unit.IsAlive()) return false;
        // Held until the method returns, across all awaits, so abilities set off by this one run
        // while it is still entered.
        using var nesting = AbilityNesting.Enter(unit, abilityData.Type);
        if (!nesting.Allowed) return false;
        try
        {
            // The await is needed here: returning the bare task would leave the try block and the
            // nesting guard before the dispatch had finished, and its later exceptions would miss
            // the catch.
            return await CheckForPrepareAndEnactSpecialAbilityWrapped(unit, abilityData, triggerToMatch, targetCharacters);
        }
        catch (Exception e)
        {
            Log.Error("QMERROR");
            Log.Exception(e, unit);
            // The failure may have come after the unit was destroyed, so its eye lines are touched
            // only while it is alive.
            if (unit.IsAlive()) unit.ClearAllEyelines();
            return false;
        }
    }

    /// <summary>The dispatch proper; failures escape to the entry.</summary>
    public static async Task<bool> CheckForPrepareAndEnactSpecialAbilityWrapped(CharacterManager unit, AbilityData abilityData, AbilityTrigger triggerToMatch,
        List<CharacterManager>? targetCharacters)
    {
        // Tested again because this method is public too and can be called without the entry.
        if (abilityData.Trigger != triggerToMatch) return false;
        var s = new SpecialDispatchState(unit, abilityData, triggerToMatch, targetCharacters);
        // The "or" belongs to the type pattern, so the count applies to both attack types. Without
        // an opposing board the list is empty, and the attack ends here as well.
        if (abilityData.Type is AbilityType.Attack or AbilityType.AttackNUnits && OpposingUnits(s).Count == 0) return false;
        // More than one block can run. An Attack with the Random strategy, offered as
        // OtherUnitSpecialAbility, matches block 16 and then block 19, provided 16 returns Next
        // and the unit lives.
        foreach (var block in Blocks)
        {
            // Asked only when the block's turn comes, so it sees what earlier blocks did to the
            // state.
            if (!block.Matches(s)) continue;
            if (await block.Run(s) == Flow.Stop) return false;
            // Unlike Stop, the unit's death keeps the flag: a block that fired before its unit
            // died still makes the dispatch report true.
            if (!unit.IsAlive()) break;
        }
        return s.Fired;
    }

    /// <summary>Enacts the effect; the fired mark of the blocks that give it follows only an effect that ran.</summary>
    private static Task<bool> Enact(SpecialDispatchState s, Func<Task<bool>> effect) => AbilityEnactment.EnactAbility(s.Unit, s.Data, effect);

    /// <summary>
    /// For effects without a result of their own. They count as done whenever they finish, even by
    /// an early return; an effect that must report doing nothing has to return a bool and use the
    /// other overload.
    /// </summary>
    private static Task<bool> Enact(SpecialDispatchState s, Func<Task> effect) =>
        AbilityEnactment.EnactAbility(s.Unit, s.Data, async () =>
        {
            await effect();
            return true;
        });

    // Places.

    private static List<GridSpot> AdjacentCells(SpecialDispatchState s)
    {
        // A unit off the board has no neighbours, so callers get an empty list and need no null
        // test.
        if (s.Cell is not { } cell || s.Board is not { } board) return [];
        // The lookup gives cell numbers from 1, so neighbour 5 is read from GridSpots[4].
        return [.. GridLookups.CellToAdjacentCellsLookup[cell.CellNumber].Select(n => board.GridSpots[n - 1])];
    }

    /// <summary>
    /// Empty cells drop out at OfType, so the result can be shorter than the cells given, and keeps
    /// their order.
    /// </summary>
    private static List<CharacterManager> UnitsOf(IEnumerable<GridSpot> cells) =>
        [.. cells.Select(static c => c.AssignedCharacter).OfType<CharacterManager>()];

    private static List<CharacterManager> OpposingUnits(SpecialDispatchState s) => s.Opposing?.GetCharacters() ?? [];

    /// <summary>The cells of the opposing board in the unit's row, in cell order.</summary>
    private static List<GridSpot> OpposingRowCells(SpecialDispatchState s)
    {
        // Throws for a unit without a cell, even when there is no opposing board; RowCells gives
        // an empty list in that case.
        var row = GridLookups.CellToRowLookup[s.RequireCell().CellNumber];
        return s.Opposing is { } opposing ? [.. opposing.GridSpots.Where(c => row.Contains(c.CellNumber))] : [];
    }

    /// <summary>The unit's row on its board, in the row lookup's order.</summary>
    private static List<GridSpot> RowCells(SpecialDispatchState s) =>
        s.Cell is { } cell && s.Board is { } board && board.cellToRowLookup.TryGetValue(cell.CellNumber, out var row) ? [.. row] : [];

    /// <summary>The round of the player's board, and the acting cell index when the round is above 0.</summary>
    public static (int Round, int Index) RoundAndIndex()
    {
        var player = GameManager.Instance?.PlayerGrid;
        int round = player?.CurrentRound ?? 0;
        // A round above 0 can only have come from a player board, which is why player is not null
        // here. With no manager, no board or round 0 the result has index 0.
        return (round, round > 0 ? player!.CurrentlyActiveSpotIndex : 0);
    }

    private static void ClearLine(SpecialDispatchState s) => s.Board?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");

    /// <summary>
    /// Empties the text of the display directly, and does nothing when the display is missing or
    /// destroyed, while ClearLine goes through the board's SetPlayByPlayText.
    /// </summary>
    private static void ClearLineText(SpecialDispatchState s)
    {
        if (s.Board?.PlayByPlayDisplay is { } line && line.IsAlive()) line.Text = "";
    }

    private static string LineText(SpecialDispatchState s) => s.Board?.PlayByPlayDisplay is { } line && line.IsAlive() ? line.Text : "";

    private static Task Wait(float ms) => U.TimeScaleWait(ms);

    /// <summary>
    /// A marker that exists but is hidden, itself or through a parent, does not count.
    /// </summary>
    private static bool ShowsWillDie(CharacterManager unit) => unit.WillDieSignifier is { } marker && marker.IsAlive() && marker.GameObject.ActiveInHierarchy;

    /// <summary>The unit of the list with the greatest summon time; the first wins a tie.</summary>
    private static CharacterManager? NewestSummon(IEnumerable<CharacterManager> units)
    {
        // Stays null when no unit in the list is alive with a record. The strict comparison below
        // keeps the earlier unit on equal times: for 4, 7 and 7 the second unit is returned.
        CharacterManager? newest = null;
        foreach (var unit in units)
            if (unit.IsAlive() && unit.CharacterData is { } d && (newest is null || d.summonedAt > newest.CharacterData!.summonedAt)) newest = unit;
        return newest;
    }
}
