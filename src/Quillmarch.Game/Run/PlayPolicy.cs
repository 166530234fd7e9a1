using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Run;

/// <summary>
/// A sensible player's store moves, one at a time, each made by pressing what a player presses (offer, cell, board
/// unit, item, discard, draw-again and cell-effect buttons): line up three alike to merge them, buy the offers worth
/// most for their price (kinds already on the board first; a new kind only while the board holds few or the essence piles up, and has room to spare) onto the cells that suit them, give items to the
/// strongest units, discard a weak unit for a much better offer on a full board, draw again when nothing is worth
/// buying, and buy a cheap cell effect with what is left. Every choice is a function of the store and the board, so a
/// seeded run plays the same.
/// </summary>
public sealed class PlayPolicy(GameManager gm, StoreManager store)
{
    private const int MostDraws = 4;
    private const int MostMoves = 12;
    private const int MostCellEffects = 2;
    private const int KeptForMerges = 2;
    private const int MostKinds = 4;
    private const int SpareEssence = 12;

    /// <summary>The eight lines of three cells a merge is made on.</summary>
    private static readonly int[][] Lines = [[1, 4, 7], [2, 5, 8], [3, 6, 9], [1, 2, 3], [4, 5, 6], [7, 8, 9], [1, 5, 9], [3, 5, 7]];

    private int _draws, _moves, _cellEffects;

    private GridManager Board => store.Grid!;

    /// <summary>Makes the next move and waits for it; false when there is nothing more worth doing.</summary>
    public async Task<bool> Next()
    {
        if (store.Grid is null) return false;
        return await MoveToMerge() || await BuyUnit() || GiveItem() || Draw() || BuyCellEffect();
    }

    private static int Power(CharacterData d) => d.Attack + d.Health;

    private static bool Mergeable(CharacterData d) =>
        d.Id != CharacterId.None && d.Level < GameManager.MAX_ALLOWED_CHARACTER_LEVEL && d.Health > 0 && !(d.Items ?? []).Any(static i => i?.Id == ItemId.KillAlly);

    private GridSpot Cell(int number) => Board.GridSpots[number - 1];

    private IEnumerable<CharacterManager> BoardUnits() => Board.GridSpots.Select(static s => s.AssignedCharacter).OfType<CharacterManager>().Where(static u => u.CharacterData is not null);

    private int CountOnBoard(CharacterId kind) => BoardUnits().Count(u => u.CharacterData!.Id == kind && Mergeable(u.CharacterData));

    private bool IsKind(int cell, CharacterId kind) => Cell(cell).AssignedCharacter?.CharacterData is { } d && d.Id == kind && Mergeable(d);

    /// <summary>Three or more mergeable units of a kind, not yet on one line: one of them is moved onto the line holding most of them.</summary>
    private async Task<bool> MoveToMerge()
    {
        if (_moves >= MostMoves || !Board.ShouldAllowMovementAfterPlacement()) return false;
        foreach (var group in BoardUnits().Where(static u => Mergeable(u.CharacterData!)).GroupBy(static u => u.CharacterData!.Id).Where(static g => g.Count() >= 3).OrderBy(static g => (int)g.Key))
        {
            var kind = group.Key;
            var line = Lines.OrderByDescending(l => l.Count(c => IsKind(c, kind))).First();
            if (line.Count(c => IsKind(c, kind)) == 3) continue;
            int target = line.First(c => !IsKind(c, kind));
            var mover = group.FirstOrDefault(u => !line.Contains(u.AssignedGridSpot!.CellNumber) && u.MayBePickedUp(Board) && !u.CharacterData!.Locked);
            if (mover is null || Cell(target).AssignedCharacter?.CharacterData is { Locked: true }) continue;
            _moves++;
            mover.Interact(false);
            if (gm.SelectedCharacter != mover) return false;
            await Cell(target).InteractWrapped();
            return true;
        }
        return false;
    }

    /// <summary>The offer worth most for its price, kinds already on the board first; on a full board a much weaker unit makes room for it.</summary>
    private async Task<bool> BuyUnit()
    {
        var offers = store.CharacterBuySpots.Select(static s => s.AssignedCharacter)
            .Where(u => u is { CharacterData: { Id: not CharacterId.None } d } && d.BuyPrice <= store.Gold).Select(static u => u!).ToList();
        // Few kinds, and the last cells kept for kinds already on the board: a full board of lone units never merges again.
        int empty = Board.GridSpots.Count(static s => !s.HasUnit);
        int kinds = BoardUnits().Select(static u => u.CharacterData!.Id).Distinct().Count();
        bool newKind = empty > KeptForMerges && (kinds < MostKinds || store.Gold >= SpareEssence);
        if (empty > 0) offers = [.. offers.Where(u => newKind || CountOnBoard(u.CharacterData!.Id) > 0)];
        if (offers.Count == 0) return false;
        var best = offers.OrderByDescending(Worth).First();
        var d = best.CharacterData!;
        var cell = EmptyCellFor(d);
        if (cell is null) return Discard(d);
        best.Interact(false);
        if (gm.SelectedCharacter != best) return false;
        await cell.InteractWrapped();
        return true;
    }

    private double Worth(CharacterManager offer)
    {
        var d = offer.CharacterData!;
        int alike = CountOnBoard(d.Id);
        return (double)Power(d) * d.Level / Math.Max(d.BuyPrice, 1) + (alike >= 1 ? 1 : 0) + (alike == 2 ? 2 : 0);
    }

    /// <summary>An empty cell on a line with units of the kind (most of them first); else the front column for a sturdy unit, the back for the rest.</summary>
    private GridSpot? EmptyCellFor(CharacterData d)
    {
        var empty = Board.GridSpots.Where(static s => !s.HasUnit).ToList();
        if (empty.Count == 0) return null;
        var aligned = Lines.Where(l => l.Any(c => IsKind(c, d.Id)) && l.Any(c => !Cell(c).HasUnit))
            .OrderByDescending(l => l.Count(c => IsKind(c, d.Id))).FirstOrDefault();
        if (aligned is not null) return Cell(aligned.First(c => !Cell(c).HasUnit));
        var order = d.Health >= d.Attack ? GridLookups.ClosestColumnCells.Concat(GridLookups.MiddleColumnCells).Concat(GridLookups.FarthestColumnCells)
            : GridLookups.FarthestColumnCells.Concat(GridLookups.MiddleColumnCells).Concat(GridLookups.ClosestColumnCells);
        return order.Select(Cell).First(static s => !s.HasUnit);
    }

    /// <summary>On a full board the weakest lone unit is discarded when the offer is half as strong again.</summary>
    private bool Discard(CharacterData offer)
    {
        if (store.SellButton is not { } button || !button.ActiveInHierarchy || button.GetComponent<SellButton>() is not { } sell) return false;
        var weakest = BoardUnits().Where(u => CountOnBoard(u.CharacterData!.Id) <= 1 && u.MayBePickedUp(Board)).OrderBy(static u => Power(u.CharacterData!)).FirstOrDefault();
        if (weakest is null || Power(offer) * offer.Level * 2 < Power(weakest.CharacterData!) * 3) return false;
        weakest.Interact(false);
        if (gm.SelectedCharacter != weakest) return false;
        sell.Interact();
        return true;
    }

    /// <summary>An affordable item offer for the strongest unit with a free item slot.</summary>
    private bool GiveItem()
    {
        var item = store.ItemBuySpots.Select(static s => s.AssignedItem)
            .FirstOrDefault(i => i?.ItemData is { Id: not (ItemId.None or ItemId.KillAlly or ItemId.MovementAllower) } d && d.BuyPrice <= store.Gold);
        if (item is null) return false;
        var unit = BoardUnits().Where(static u => u.CharacterData!.MaxItemCount > (u.CharacterData.Items?.Length ?? 0))
            .OrderByDescending(static u => Power(u.CharacterData!)).FirstOrDefault();
        if (unit is null) return false;
        item.Interact();
        if (gm.SelectedItem != item) return false;
        unit.Interact(false);
        return true;
    }

    /// <summary>Draws again while the essence covers the draw and a unit after it.</summary>
    private bool Draw()
    {
        if (_draws >= MostDraws || store.RollButton is not { } button || !button.ActiveInHierarchy || button.GetComponent<RollButton>() is not { } roll) return false;
        if (store.Gold < GameDataManager.GameData.RollCost + 3) return false;
        if (!Board.GridSpots.Any(static s => !s.HasUnit) && !(store.SellButton?.ActiveInHierarchy ?? false)) return false;
        _draws++;
        roll.OnSubmit(new BaseEventData());
        return true;
    }

    /// <summary>A cheap cell effect with the essence left over.</summary>
    private bool BuyCellEffect()
    {
        if (_cellEffects >= MostCellEffects || store.CellEffectButtonGameObject is not { } button || !button.ActiveInHierarchy
            || button.GetComponent<CellEffectButton>() is not { interactable: true } effect) return false;
        int cost = GameDataManager.GameData.CurrentCellEffectCost;
        if (cost > 2 || store.Gold < cost) return false;
        _cellEffects++;
        effect.OnSubmit(new BaseEventData());
        return true;
    }

    /// <summary>Waits until the store, the board and the selection are at rest (a held card is put back after a while).</summary>
    public async Task Settle()
    {
        await Wait.Frames(2);
        for (int frame = 0; frame < 600; frame++)
        {
            if (!gm.IsAlive() || gm.CurrentPhase != GamePhase.Store) return;
            bool busy = store.IsDrawing || store.isAnimating || Board.MergingUnits.Count > 0;
            if (!busy && !gm.HasSelection) return;
            if (!busy && frame > 120) UniversalDeselector.DoDeselection();
            await Wait.NextFrame();
        }
    }
}
