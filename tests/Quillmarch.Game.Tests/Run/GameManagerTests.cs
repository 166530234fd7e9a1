/*
 * Checks how creating a GameManager turns the stored rank degree, upgrades and goals into its
 * tuning. Each test opens a headless host and a prefs scope, writes prefs, then builds the manager
 * through Create. Much of the result lands in static members of GameManager, so a test reads them
 * from the class after creation, and a later creation in the same process meets what an earlier
 * one left there.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tests.Run;

public class GameManagerTests
{
    /// <summary>
    /// The callback goes to AddComponent rather than running on the returned manager, because
    /// creation itself reads the icon and header fields it fills in.
    /// </summary>
    private static GameManager Create(Action<GameManager>? configure = null)
    {
        return new GameObject("manager").AddComponent<GameManager>(m => configure?.Invoke(m));
    }

    /// <summary>
    /// The rows sit on both sides of each change of tuning. From 17 to 18, for instance, the
    /// player's candles drop from 9 to 3 while the enemy's life sets rise from 1 to 99999; the
    /// fixed curses climb over 27 to 29, start again at 2 on 36 and are gone at 39.
    /// </summary>
    [Theory]
    // rank, player candles, enemy candles, enemy life sets, essence, fixed curses
    [InlineData(0, 3, 3, 1, 7, 0)]
    [InlineData(1, 6, 6, 1, 7, 0)]
    [InlineData(7, 6, 6, 1, 7, 0)]
    [InlineData(8, 9, 9, 1, 8, 0)]
    [InlineData(17, 9, 9, 1, 8, 0)]
    [InlineData(18, 3, 9, 99999, 8, 0)]
    [InlineData(19, 3, 9, 99999, 8, 0)]
    [InlineData(20, 3, 9, 99999, 8, 1)]
    [InlineData(26, 3, 9, 99999, 8, 0)]
    [InlineData(27, 3, 9, 99999, 8, 1)]
    [InlineData(28, 3, 9, 99999, 8, 2)]
    [InlineData(29, 3, 9, 99999, 8, 3)]
    [InlineData(36, 3, 9, 99999, 8, 2)]
    [InlineData(37, 3, 9, 99999, 8, 3)]
    [InlineData(38, 3, 9, 99999, 8, 4)]
    [InlineData(39, 3, 9, 99999, 8, 0)]
    [InlineData(45, 3, 9, 99999, 8, 0)]
    public void CreationSetsTheTuningOfTheRankDegree(int rank, int playerLives, int enemyLives, int lifeSets, int essence, int curses)
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        // The rank must be stored before Create, since creation is when it is read.
        BetterPrefs.SetInt("currentOrder", rank);
        var manager = Create();

        Assert.Same(manager, GameManager.Instance);
        Assert.Equal(GamePhase.Other, manager.CurrentPhase);
        Assert.Equal((playerLives, enemyLives, lifeSets, essence, curses),
            (GameManager.PLAYER_STARTING_LIVES, GameManager.ENEMY_STARTING_LIVES, GameManager.ENEMY_LIFE_SETS, GameManager.STARTING_ESSENCE, GameManager.STARTING_CURSES));
        // These four expectations take nothing from the row: they hold at each rank tested.
        Assert.Equal(1, GameManager.LIFE_SETS_FOR_NORMAL_VICTORY);
        Assert.Equal(19, GameManager.START_INDULGENCES_ON_LEVEL);
        Assert.Equal([9, 45], GameManager.RANKS_TO_SHOW_CELL_EFFECTS_ON_ENEMY_TEAM);
        Assert.Equal(Enumerable.Range(0, 9), GameManager.EXCLUDE_ENEMY_INDULGENCES_ON_LEVELS);
    }

    /// <summary>
    /// The upgrade adds to the rank's own essence: 7 + 1 = 8 at rank 7, and 8 + 1 = 9 from rank 8
    /// on. The icon starts only at 10, so rank 9 has the essence without it.
    /// </summary>
    [Theory]
    [InlineData(0, 8, false)]
    [InlineData(7, 8, false)]
    [InlineData(8, 9, false)]
    [InlineData(9, 9, false)]
    [InlineData(10, 9, true)]
    [InlineData(30, 9, true)]
    public void TheExtraEssenceUpgradeAddsOneAndShowsItsIconAboveRankDegreeNine(int rank, int essence, bool iconShown)
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt("currentOrder", rank);
        // Two upgrades are stored and the discard one is left out, so its icon has to stay hidden
        // even at ranks where the others show.
        BetterPrefs.SetBool("Meta_PlusOneEssencePerPrep", true);
        BetterPrefs.SetBool("Meta_FirstCellEffectFree", true);
        var perPrep = new GameObject("perPrep");
        var onDiscard = new GameObject("onDiscard");
        var freeEffect = new GameObject("freeEffect");

        Create(m => { m.MetaIcon_PlusOnePerPrep = perPrep; m.MetaIcon_PlusOneOnDiscard = onDiscard; m.MetaIcon_FirstCellEffectFree = freeEffect; });

        Assert.Equal(essence, GameManager.STARTING_ESSENCE);
        Assert.Equal(iconShown, perPrep.ActiveSelf);
        Assert.Equal(iconShown, freeEffect.ActiveSelf);
        Assert.False(onDiscard.ActiveSelf);
    }

    [Fact]
    public void CreationReadsScreenShakeAndReachedGoalsAfreshAndKeepsTheClassWideMaxima()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        // A value set by hand shows whether creation overwrites it: the 5 must survive both
        // managers below.
        GameManager.UNIT_DRAFT_POOL_MAX = 5;
        try
        {
            var first = Create();
            Assert.False(first.AllowScreenShake);
            Assert.False(first.cachedResultHasBuffTo66Achievement);

            // Written after the first manager exists, so only a fresh read by the second can see
            // them. The 33 goal is left unwritten and must stay false.
            BetterPrefs.SetInt("screenshake", 1);
            BetterPrefs.SetString("goal/buff-to-66-or-higher", "");
            BetterPrefs.SetString("goal/win-a-battle-in-endless-mode", "");
            var header = new GameObject("header");
            header.Transform.Position = new System.Numerics.Vector3(0, 4, 0);
            var second = Create(m => m.HeaderObject = header);

            Assert.Same(second, GameManager.Instance);
            Assert.True(second.AllowScreenShake);
            Assert.True(second.cachedResultHasBuffTo66Achievement);
            Assert.False(second.cachedResultHasBuffTo33Achievement);
            Assert.True(second.cachedResultDefeatedGoldenOne);
            Assert.Equal(4, second.originalHeaderPosition.Y);
            Assert.Empty(second.indulgenceCurseIdsToAvoid);
            Assert.Equal(5, GameManager.UNIT_DRAFT_POOL_MAX);
        }
        finally
        {
            // The static outlives this test, so it is put back even when an assertion fails.
            GameManager.UNIT_DRAFT_POOL_MAX = 99;
        }
    }
}
