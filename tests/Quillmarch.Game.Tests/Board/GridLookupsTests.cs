/*
 * Checks the fixed tables of the three-by-three board, with cells numbered 1 to 9, against
 * neighbours worked out by arithmetic and against known rows, columns and diagonals.
 */
using Quillmarch.Game.Board;

namespace Quillmarch.Game.Tests.Board;

public class GridLookupsTests
{
    [Theory]
    [InlineData(5, 8)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    [InlineData(9, 3)]
    [InlineData(2, 5)]
    [InlineData(4, 5)]
    [InlineData(6, 5)]
    [InlineData(8, 5)]
    public void Neighbours_are_the_eight_way_cells_and_agree_with_the_numbering(int cell, int count)
    {
        var neighbours = GridLookups.CellToAdjacentCellsLookup[cell];
        Assert.Equal(count, neighbours.Count);
        // Numbers run down each column: cell 4 gives column 1, row 0, so cells 1, 4 and 7 form the
        // top row. Cell 1 has neighbours 2, 4 and 5; the comparison below also requires ascending
        // order.
        int column = (cell - 1) / 3, row = (cell - 1) % 3;
        var expected = Enumerable.Range(1, 9).Where(n => n != cell && Math.Abs((n - 1) / 3 - column) <= 1 && Math.Abs((n - 1) % 3 - row) <= 1);
        Assert.Equal(expected, neighbours);
    }

    [Fact]
    public void Lines_share_their_lists_and_the_diagonals_cross_at_the_centre()
    {
        // Same checks identity: the lookup must hand out the very list, not an equal copy.
        Assert.Same(GridLookups.TopRowCells, GridLookups.CellToRowLookup[4]);
        Assert.Contains(7, GridLookups.CellToRowLookup[4]);
        Assert.Same(GridLookups.ClosestColumnCells, GridLookups.CellToColumnLookup[2]);
        Assert.Equal([5], GridLookups.Diagonal1.Intersect(GridLookups.Diagonal2));
        Assert.All(new[] { 2, 4, 6, 8 }, c => Assert.DoesNotContain(c, GridLookups.Diagonal1.Concat(GridLookups.Diagonal2)));
        Assert.False(GridLookups.CellToAdjacentCellsLookup.ContainsKey(0));
        Assert.False(GridLookups.CellToRowLookup.ContainsKey(10));
    }
}
