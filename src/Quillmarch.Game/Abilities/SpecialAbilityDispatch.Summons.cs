/*
 * Puts new units on empty cells of the acting unit's board. Each block reads a count, a level or a
 * kind from the ability's value, finds the empty cells around the unit, in its column or in its
 * row, and calls SummonToGridSpot inside Enact. A summon is awaited and followed by a short pause,
 * so cells and the unit's own life can change between two summons, and several loops test them
 * again. None of these blocks sets Fired, so a summon alone does not make the dispatch report
 * true.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>Blocks 12 to 15: goats, knights, a named kind along the row and random units of the run.</summary>
public static partial class SpecialAbilityDispatch
{
    /// <summary>
    /// Any type other than SummonNKnights gives a goat, which is enough because blocks 12 and 13
    /// answer only the two types of GoatsOrKnights.
    /// </summary>
    private static CharacterId GoatOrKnight(AbilityType type) => type == AbilityType.SummonNKnights ? CharacterId.EnemyKnight : CharacterId.EnemyGoat;

    /// <summary>The first template of the kind in the unit's summonable database.</summary>
    private static Level1CharacterData SummonTemplate(CharacterManager unit, CharacterId kind) =>
        (unit.SummonableCharacterDatabase ?? GameManager.Instance?.SummonableCharacterDatabase)?.Characters.FirstOrDefault(c => c.Id == kind)
        ?? throw new InvalidOperationException($"The summonable database holds no {kind}.");

    private static List<GridSpot> EmptyAdjacentCells(SpecialDispatchState s) => [.. AdjacentCells(s).Where(static c => !c.HasUnit)];

    private static async Task<Flow> GoatsToAdjacentBlock(SpecialDispatchState s)
    {
        var (count, level) = AbilityValue.SecondOptional(s.Data.Value);
        var kind = GoatOrKnight(s.Data.Type);
        for (int t = 0; t < count && s.Unit.IsAlive(); t++)
        {
            // Listed afresh on every turn, because the summon of the turn before has taken one of
            // the cells.
            var empty = EmptyAdjacentCells(s);
            // A turn without an empty cell is used up and not made good later: a count of 3 with 2
            // empty cells gives 2 summons if none is freed meanwhile.
            if (empty.Count == 0) continue;
            await Enact(s, async () =>
            {
                await Wait(10);
                var template = SummonTemplate(s.Unit, kind);
                var cell = empty[s.RequireBoard().SeededRandom.Next(0, empty.Count)];
                await s.Unit.SummonToGridSpot(cell, kind, s.Unit, template.Attack, template.Health, level, false, null);
                await Wait(100);
                ClearLineText(s);
            });
        }
        return Flow.Next;
    }

    private static async Task<Flow> GoatsDownColumnBlock(SpecialDispatchState s)
    {
        if (s.Cell is not { } cell || s.Board is not { } board) return Flow.Next;
        var (count, level) = AbilityValue.SecondOptional(s.Data.Value);
        var kind = GoatOrKnight(s.Data.Type);
        // Looked up once for the whole column, and before the enactment, so a kind missing from
        // the database throws before anything is enacted.
        var template = SummonTemplate(s.Unit, kind);
        // The lookup holds cell numbers from 1, hence n - 1, and its order decides which cells are
        // filled first.
        var empty = GridLookups.CellToColumnLookup[cell.CellNumber].Select(n => board.GridSpots[n - 1]).Where(static c => !c.HasUnit).ToList();
        if (empty.Count == 0) return Flow.Next;
        await Enact(s, async () =>
        {
            // The whole column is one enactment. A count of 2 with 3 empty cells fills the first
            // two; a count of 5 fills all three.
            for (int i = 0; i < count && i < empty.Count; i++)
            {
                await s.Unit.SummonToGridSpot(empty[i], kind, s.Unit, template.Attack, template.Health, level, false, null);
                await Wait(100);
                ClearLineText(s);
            }
        });
        return Flow.Next;
    }

    /// <summary>
    /// Fills every empty cell of the row with the kind and stats named in the value, always at
    /// level 1, in one enactment.
    /// </summary>
    private static async Task<Flow> SummonRowBlock(SpecialDispatchState s)
    {
        if (s.Cell is null) return Flow.Next;
        var (kind, attackHealth) = AbilityValue.KindAndStats(s.Data.Value);
        var empty = RowCells(s).Where(static c => !c.HasUnit).ToList();
        await Enact(s, async () =>
        {
            await Wait(10);
            foreach (var cell in empty)
            {
                var (attack, health) = AbilityValue.Both(attackHealth);
                // The list is older than the awaits of this loop, so a cell filled since then is
                // passed over, and a dead unit summons no more.
                if (cell.HasUnit || !s.Unit.IsAlive()) continue;
                await s.Unit.SummonToGridSpot(cell, kind, s.Unit, attack, health, 1, false, null);
                await Wait(100);
            }
            ClearLineText(s);
        });
        return Flow.Next;
    }

    private static async Task<Flow> SummonRunUnitsBlock(SpecialDispatchState s)
    {
        if (s.Cell is null) return Flow.Next;
        var empty = EmptyAdjacentCells(s);
        var (count, level) = AbilityValue.Both(s.Data.Value, ',');
        if (empty.Count == 0) return Flow.Next;
        for (int i = 0; i < count && i < empty.Count; i++)
        {
            // The board is asked for again before each summon; once it is gone the dispatch ends
            // with false.
            if (s.Board is not { } board) return Flow.Stop;
            var cell = empty[i];
            await Enact(s, async () =>
            {
                await Wait(10);
                // Ids for which no template is found drop out at OfType.
                var pool = GameDataManager.GameData.AvailableCharacterIdsForThisRun.Select(GridManager.FindTemplate).OfType<Level1CharacterData>().ToList();
                if (pool.Count == 0)
                {
                    Log.Warning($"{s.Unit.Name} had no unit kind of the run to summon.");
                    return;
                }
                var kind = pool[board.SeededRandom.Next(0, pool.Count)].Id;
                // The cell was listed before the awaits, so it is tested again. The draw from
                // SeededRandom has already been made by then, whether or not the cell turns out to
                // be taken.
                if (cell.HasUnit) return;
                await s.Unit.SummonToGridSpot(cell, kind, s.Unit, -1, -1, level, false, null);
                await Wait(100);
                ClearLineText(s);
            });
            if (!s.Unit.IsAlive()) break;
        }
        return Flow.Next;
    }
}
