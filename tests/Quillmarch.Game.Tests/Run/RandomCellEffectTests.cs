/*
 * Checks that a fresh level at rank 18 gets random bad and good cells once the rank reaches each
 * threshold, 18 itself included.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tests.Run;

public sealed class RandomCellEffectTests
{
    [Theory]
    [InlineData(999, 999, 0, 0)]
    [InlineData(18, 999, 1, 0)]
    [InlineData(999, 18, 0, 1)]
    [InlineData(0, 0, 1, 1)]
    public void A_fresh_level_lays_random_cells_from_their_rank_degrees_on(int negativeFrom, int positiveFrom, int bad, int good)
    {
        using var run = new RunFixture(18);
        run.Open(static () => GameManager.Instance is not null);
        // Opening stopped as soon as the manager existed, so the thresholds can still be replaced
        // before the store opens and the cells are counted.
        GameManager.START_NEGATIVE_CELL_EFFECTS_ON_LEVEL = negativeFrom;
        GameManager.START_POSITIVE_CELL_EFFECTS_ON_LEVEL = positiveFrom;
        Assert.True(run.Host.RunUntil(() => run.Store.Opened > 0, 5000));
        var cells = run.Manager.PlayerGrid!.GridSpots;
        // A second bad cell comes one time in twenty.
        Assert.InRange(cells.Count(static c => c.NegativeCellEffect != NegativeCellEffect.None), bad, bad * 2);
        Assert.Equal(good, cells.Count(static c => c.PositiveCellEffect != PositiveCellEffect.None));
    }
}
