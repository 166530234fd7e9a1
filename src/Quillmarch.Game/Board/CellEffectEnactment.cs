namespace Quillmarch.Game.Board;

/// <summary>How cell effects act in a battle: the start-of-battle effects of a board, and one cell's effect on its unit.</summary>
public interface ICellEffectEnactment
{
    Task DoStartOfBattleCellEffects(GridManager board);

    Task<bool> DoCellEffect(GridSpot cell);
}

/// <summary>The enactment the cells use: the cells' and boards' own.</summary>
public static class CellEffectEnactment
{
    public static ICellEffectEnactment Current { get; set; } = new CellsOwn();

    private sealed class CellsOwn : ICellEffectEnactment
    {
        public Task DoStartOfBattleCellEffects(GridManager board) => board.DoStartOfBattleCellEffects();

        public Task<bool> DoCellEffect(GridSpot cell) => cell.DoCellEffectInCell();
    }
}
