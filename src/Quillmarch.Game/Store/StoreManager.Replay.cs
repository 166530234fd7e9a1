using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Store;

/// <summary>
/// Replaying a recorded level's store log on this store and its board (the recorded enemy's preparation): draws take
/// the recorded offers, buys and moves put the offered units on the cells, discards take them away. Only the player's
/// store writes the run record, so a replay never touches the player's offers.
/// </summary>
public partial class StoreManager
{
    /// <summary>The store moves a replay acts out, by kind; every other kind changes nothing on the board.</summary>
    private static readonly Dictionary<StoreActionType, Func<StoreManager, StoreAction, Task>> ReplaySteps = new()
    {
        [StoreActionType.Roll] = static (s, a) => s.SetStoreCharactersAndItemsFromRollAction(a, true),
        [StoreActionType.BuyCharacter] = static (s, a) => s.ReplayOfferToCell(a.FromIndex, a.ToIndex),
        [StoreActionType.Move] = static (s, a) => s.ReplayCellToCell(a.FromIndex, a.ToIndex),
        [StoreActionType.SellCharacter] = static (s, a) => s.ReplayRemove(s.CellAt(a.FromIndex)?.AssignedCharacter),
        [StoreActionType.SellCharacterFromBuySpot] = static (s, a) => s.ReplayRemove(s.CharacterBuySpots.ElementAtOrDefault(a.FromIndex)?.AssignedCharacter),
        [StoreActionType.MoveToBuySpotFromGrid] = static (s, a) => s.ReplayCellToOffer(a.FromIndex, a.ToIndex),
    };

    /// <summary>Acts out every move of <paramref name="log"/> in order; a move that names an empty place is skipped with a warning.</summary>
    public async Task ReplayStoreActions(StoreActionsForLevel? log)
    {
        foreach (var action in log?.StoreActions ?? [])
        {
            if (action is null || !ReplaySteps.TryGetValue(action.StoreActionType, out var step)) continue;
            await step(this, action);
        }
    }

    private GridSpot? CellAt(int index) => Grid is { } g && index >= 0 && index < g.GridSpots.Length ? g.GridSpots[index] : null;

    private Task ReplayOfferToCell(int slotIndex, int cellIndex)
    {
        var slot = CharacterBuySpots.ElementAtOrDefault(slotIndex);
        if (slot?.AssignedCharacter is not { } unit || CellAt(cellIndex) is not { } cell || cell.HasUnit) return Skipped("a buy", slotIndex, cellIndex);
        slot.AssignedCharacter = null;
        unit.AssignedCharacterBuySpot = null;
        PutOnCell(unit, cell);
        return Task.CompletedTask;
    }

    private Task ReplayCellToCell(int fromIndex, int toIndex)
    {
        if (CellAt(fromIndex) is not { AssignedCharacter: { } unit } from || CellAt(toIndex) is not { } to) return Skipped("a move", fromIndex, toIndex);
        var other = to.AssignedCharacter;
        from.AssignedCharacter = null;
        PutOnCell(unit, to);
        if (other is not null) PutOnCell(other, from);
        return Task.CompletedTask;
    }

    private Task ReplayCellToOffer(int cellIndex, int slotIndex)
    {
        var slot = CharacterBuySpots.ElementAtOrDefault(slotIndex);
        if (CellAt(cellIndex) is not { AssignedCharacter: { } unit } cell || slot is null || slot.AssignedCharacter is not null)
            return Skipped("a move to an offer", cellIndex, slotIndex);
        cell.AssignedCharacter = null;
        unit.AssignedGridSpot = null;
        unit.Transform.SetParent(slot.Transform, true);
        unit.Transform.Position = slot.Transform.Position + InFront;
        slot.AssignedCharacter = unit;
        unit.AssignedCharacterBuySpot = slot;
        return Task.CompletedTask;
    }

    private Task ReplayRemove(CharacterManager? unit)
    {
        if (unit is null) return Skipped("a discard", -1, -1);
        if (unit.AssignedGridSpot is { } cell) cell.AssignedCharacter = null;
        if (unit.AssignedCharacterBuySpot is { } slot) slot.AssignedCharacter = null;
        Destroy(unit.GameObject);
        return Task.CompletedTask;
    }

    private void PutOnCell(CharacterManager unit, GridSpot cell)
    {
        unit.Transform.SetParent(null, true);
        cell.UpdateCharacterPosition(unit);
        unit.SetSortingOrderOfEverything(RestingOrder);
    }

    private Task Skipped(string what, int from, int to)
    {
        Log.Warning($"{Name}: the recorded log names {what} from {from} to {to} that this board cannot act out; it was skipped.");
        return Task.CompletedTask;
    }
}
