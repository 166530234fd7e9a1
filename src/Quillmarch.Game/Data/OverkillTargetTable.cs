namespace Quillmarch.Game.Data;

/// <summary>The overkill targets of each rank degree that has them (rank degree → three targets).</summary>
public static class OverkillTargetTable
{
    public static readonly IReadOnlyDictionary<int, int[]> OverkillTargets = new Dictionary<int, int[]>
    {
        [18] = [50, 100, 150],
        [19] = [50, 100, 150],
        [20] = [100, 150, 200],
        [27] = [150, 200, 250],
        [28] = [150, 200, 250],
        [29] = [200, 250, 300],
        [36] = [250, 300, 350],
        [37] = [250, 300, 350],
        [38] = [300, 350, 400],
        [45] = [333, 666, 999],
    };
}
