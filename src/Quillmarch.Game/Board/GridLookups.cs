namespace Quillmarch.Game.Board;

/// <summary>
/// The fixed shape of a 3×3 board by cell number: cells are numbered 1 to 9 down each column, the column nearest the
/// opposing board first. The tables are shared and never changed; the row and column lookups hand out the lists of
/// the row and column tables themselves.
/// </summary>
public static class GridLookups
{
    public static readonly IReadOnlyList<int> TopRowCells = [1, 4, 7];
    public static readonly IReadOnlyList<int> MiddleRowCells = [2, 5, 8];
    public static readonly IReadOnlyList<int> BottomRowCells = [3, 6, 9];

    public static readonly IReadOnlyDictionary<int, IReadOnlyList<int>> CellToRowLookup = new Dictionary<int, IReadOnlyList<int>>
    {
        [1] = TopRowCells, [4] = TopRowCells, [7] = TopRowCells,
        [2] = MiddleRowCells, [5] = MiddleRowCells, [8] = MiddleRowCells,
        [3] = BottomRowCells, [6] = BottomRowCells, [9] = BottomRowCells,
    };

    public static readonly IReadOnlyList<int> ClosestColumnCells = [1, 2, 3];
    public static readonly IReadOnlyList<int> MiddleColumnCells = [4, 5, 6];
    public static readonly IReadOnlyList<int> FarthestColumnCells = [7, 8, 9];
    public static readonly IReadOnlyList<int> Diagonal1 = [1, 5, 9];
    public static readonly IReadOnlyList<int> Diagonal2 = [3, 5, 7];

    /// <summary>The lines through a cell: its row, its column and each diagonal it lies on.</summary>
    public static List<IReadOnlyList<int>> LinesThrough(int cell)
    {
        var lines = new List<IReadOnlyList<int>> { CellToRowLookup[cell], CellToColumnLookup[cell] };
        if (Diagonal1.Contains(cell)) lines.Add(Diagonal1);
        if (Diagonal2.Contains(cell)) lines.Add(Diagonal2);
        return lines;
    }

    public static readonly IReadOnlyDictionary<int, IReadOnlyList<int>> CellToColumnLookup = new Dictionary<int, IReadOnlyList<int>>
    {
        [1] = ClosestColumnCells, [2] = ClosestColumnCells, [3] = ClosestColumnCells,
        [4] = MiddleColumnCells, [5] = MiddleColumnCells, [6] = MiddleColumnCells,
        [7] = FarthestColumnCells, [8] = FarthestColumnCells, [9] = FarthestColumnCells,
    };

    /// <summary>The eight-way neighbours of each cell, diagonals included, in ascending order.</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<int>> CellToAdjacentCellsLookup = new Dictionary<int, IReadOnlyList<int>>
    {
        [1] = [2, 4, 5],
        [2] = [1, 3, 4, 5, 6],
        [3] = [2, 5, 6],
        [4] = [1, 2, 5, 7, 8],
        [5] = [1, 2, 3, 4, 6, 7, 8, 9],
        [6] = [2, 3, 5, 8, 9],
        [7] = [4, 5, 8],
        [8] = [4, 5, 6, 7, 9],
        [9] = [5, 6, 8],
    };
}
