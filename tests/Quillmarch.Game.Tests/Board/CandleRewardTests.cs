/*
 * Checks the reward panels, boon and curse marks and relight marks on the enemy's life candles at
 * different ranks and win counts. LevelStart brings a BattleFixture to the start of a level, and
 * Row reads the candles into a string with one character each, using Marks, Panel or Relights.
 * Later tests check where the panels and marks stand, what selecting a panel opens, and what
 * DoRelight changes. The state under test lives in prefs and in GameDataManager.GameData, and must
 * be set before the candles are refreshed.
 */
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Board;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.InfoPanel;

namespace Quillmarch.Game.Tests.Board;

public class CandleRewardTests
{
    /// <summary>
    /// The fixture comes first because its constructor opens the prefs scope and replaces GameData,
    /// which would discard earlier settings. ShowCorrectNumberOfLives comes last, as it sets up the
    /// candles from those values. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static BattleFixture LevelStart(int rank, int wins, bool relightOwned)
    {
        var fx = new BattleFixture(rank: rank);
        BetterPrefs.SetBool("Meta_Relight", relightOwned);
        GameDataManager.GameData.Wins = wins;
        GameDataManager.GameData.RemainingEnemyLifeSets = GameManager.ENEMY_LIFE_SETS;
        fx.Run(fx.Manager.ShowCorrectNumberOfLives(false));
        return fx;
    }

    private static LifeCandle Candle(GridManager board, int i) => board.LivesParent!.GetChild(i).GameObject.GetComponent<LifeCandle>()!;

    /// <summary>
    /// Character i describes child i of the enemy's candle row, so a whole row compares as one
    /// string and a failure shows which candle differs.
    /// </summary>
    private static string Row(BattleFixture fx, Func<LifeCandle, char> show) =>
        new(Enumerable.Range(0, fx.Enemy.LivesParent!.ChildCount).Select(i => show(Candle(fx.Enemy, i))).ToArray());

    /// <summary>'B' boon and curse marks, 'b' the boon mark alone, 'L' both locked, '-' none.</summary>
    private static char Marks(LifeCandle c)
    {
        bool boon = c.IndulgenceMarker!.GameObject.ActiveSelf, curse = c.CurseMarker!.GameObject.ActiveSelf;
        // Counts as locked only when both markers carry the lock sprite.
        bool locked = c.IndulgenceMarker.Sprite == c.LockSprite && c.CurseMarker.Sprite == c.LockSprite;
        // The '?' covers mixtures no expected row contains: a curse without a boon, or a locked
        // pair with its curse hidden. Such a candle therefore fails the string comparison.
        return !boon ? (curse ? '?' : '-') : locked ? (curse ? 'L' : '?') : curse ? 'B' : 'b';
    }

    /// <summary>'P' a panel that answers hovers, 'x' one shown but not interactable, '-' none.</summary>
    private static char Panel(LifeCandle c)
    {
        var panel = c.RewardsPanel!;
        bool answers = panel.GetComponent<TinyRewardPanel>()!.interactable;
        // The panel and its Selectable each keep an interactable flag, and the two must agree even
        // while the panel is hidden.
        Assert.Equal(answers, panel.GetComponent<Selectable>()!.Interactable);
        return !panel.ActiveSelf ? '-' : answers ? 'P' : 'x';
    }

    /// <summary>
    /// Turns the count of visible relight marks into its digit, so two marks give '2'. This holds
    /// for counts up to nine.
    /// </summary>
    private static char Relights(LifeCandle c) => (char)('0' + c.Relights.Count(static r => r!.ActiveSelf));

    /// <summary>
    /// Each row gives rank, wins and whether relight is owned, then the expected panels, marks and
    /// relight counts. At rank 19 with four wins the last four candles read 'x' and '0', while the
    /// first five still show two relight marks because relight is owned.
    /// </summary>
    [Theory]
    // Degree 5: six enemy candles of nine; the three beyond them stand out.
    [InlineData(5, 0, false, "---------", "L--L-----", "111111000")]
    [InlineData(9, 0, false, "---------", "L--L--L--", "111111111")]
    [InlineData(18, 0, true, "-PPPPPPPP", "L--L--L--", "222222222")]
    // Two wins in: candles 8 and 9 are out; the marks follow the wins at which the rest go out.
    [InlineData(19, 2, false, "-PPPPPPxx", "B--B--B--", "111111100")]
    [InlineData(19, 4, true, "-PPPPxxxx", "B--B-----", "222220000")]
    // From 45 the first panel shows, and before the ninth win only the boon falls due.
    [InlineData(45, 0, false, "PPPPPPPPP", "B--b--b--", "111111111")]
    [InlineData(45, 10, true, "PPPPPPPPx", "B--B--B--", "222222220")]
    public void The_level_start_sets_up_each_enemy_candles_panel_and_marks_by_rank_degree(int rank, int wins, bool relightOwned, string panels, string marks, string relights)
    {
        using var fx = LevelStart(rank, wins, relightOwned);
        Assert.Equal((panels, marks, relights), (Row(fx, Panel), Row(fx, Marks), Row(fx, Relights)));
    }

    [Theory]
    [InlineData(9, 0, false)]
    [InlineData(18, 0, true)]
    [InlineData(19, 4, false)]
    [InlineData(45, 0, true)]
    public void Each_enemy_candle_stands_on_its_panel_above_the_board_with_its_marks_side_by_side_inside_it(int rank, int wins, bool relightOwned)
    {
        using var fx = LevelStart(rank, wins, relightOwned);
        var frame = fx.Enemy.GridSprite!.Bounds;
        Rect? last = null;
        for (int i = 0; i < fx.Enemy.LivesParent!.ChildCount; i++)
        {
            var candle = Candle(fx.Enemy, i);
            var panel = candle.RewardsPanel!.GetComponent<SpriteRenderer>()!.Bounds;
            float x = candle.Transform.Position.X;
            // Y grows upwards, so the panel's lower edge has to lie at or above the board's upper
            // edge.
            Assert.True(panel.YMin >= frame.YMax, $"candle {i}: panel {panel} reaches into the board {frame}");
            Assert.Equal(x, panel.Center.X, 4);
            // Comparing each panel with the one before it is enough for candles standing in a row;
            // the first has no neighbour yet.
            if (last is { } left) Assert.False(left.Overlaps(panel), $"panels {i - 1} and {i} overlap");
            last = panel;

            // Boon and curse form one row and the relight marks another, and both are held to the
            // same placement rules.
            foreach (var row in new[] { new GameObject?[] { candle.IndulgenceMarker!.GameObject, candle.CurseMarker!.GameObject }, [.. candle.Relights] })
            {
                // Hidden marks take no part. If none is shown, the loops do nothing and the count
                // check below keeps the indexing off an empty list.
                var shown = row.Where(static m => m!.ActiveSelf).Select(static m => m!.GetComponent<SpriteRenderer>()!.Bounds).ToList();
                foreach (var mark in shown) Assert.True(Inside(mark, panel), $"candle {i}: mark {mark} leaves its panel {panel}");
                for (int k = 1; k < shown.Count; k++) Assert.False(shown[k - 1].Overlaps(shown[k]), $"candle {i}: two marks cover each other");
                // A row centres what it shows: a lone mark stands under the candle's middle.
                if (shown.Count > 0) Assert.Equal(x, (shown[0].XMin + shown[^1].XMax) / 2, 4);
            }
        }
    }

    /// <summary>
    /// Allows 0.0001 on each side for float rounding, so a mark that exactly touches its panel's
    /// edge counts as inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1e-4f && inner.XMax <= outer.XMax + 1e-4f && inner.Y >= outer.Y - 1e-4f && inner.YMax <= outer.YMax + 1e-4f;

    /// <summary>
    /// With one win the ninth candle, index 8, is out and index 1 is still lit. The last row tries
    /// rank 17, just below the threshold.
    /// </summary>
    [Theory]
    [InlineData(19, 1, true)]
    [InlineData(19, 8, false)]
    [InlineData(17, 0, false)]
    public void Selecting_a_reward_panel_opens_the_life_set_information_only_on_a_lit_candle_from_degree_18(int rank, int candle, bool opens)
    {
        using var fx = LevelStart(rank, wins: 1, relightOwned: false);
        var panel = Candle(fx.Enemy, candle).RewardsPanel!;
        // A hidden panel is not selected at all, and the information must then simply remain
        // closed.
        if (panel.ActiveSelf) panel.GetComponent<TinyRewardPanel>()!.OnSelect(null!);
        // The information box is the one on the player's board, although the panel belongs to the
        // enemy's candle.
        Assert.Equal(opens, fx.Player.InfoOnHover!.OtherBeingShown);
    }

    /// <summary>
    /// One life becomes two without the owned relight and three with it. At three lives nothing is
    /// left to relight, yet from rank 19 the panel is still marked awarded.
    /// </summary>
    [Theory]
    [InlineData(18, false, 1, false, 2)]
    [InlineData(19, false, 1, true, 2)]
    [InlineData(19, true, 1, true, 3)]
    [InlineData(19, true, 3, true, 3)]
    public void A_relight_spends_the_lost_candles_marks_and_from_degree_19_marks_its_panel_awarded(int rank, bool relightOwned, int lives, bool awarded, int livesAfter)
    {
        using var fx = LevelStart(rank, wins: 0, relightOwned);
        GameDataManager.GameData.Lives = lives;
        // The enemy's last candle has just gone out; the player's candles after the lit ones stand out.
        var lost = fx.Enemy.LivesParent!.GetChild(GameManager.ENEMY_STARTING_LIVES - 1);
        // Tells DoRelight which enemy candle was lost; it is the same candle whose panel and marks
        // are checked afterwards.
        fx.Enemy.LastCandleOut = lost;
        // Starts at the first unlit candle, so with three lives the loop does not run.
        for (int i = lives; i < 3; i++)
        {
            var candle = fx.Player.LivesParent!.GetChild(i).GameObject;
            candle.GetComponent<SpriteRenderer>()!.Enabled = true;
            candle.GetComponent<Animator>()!.Play(GridManager.CandleOut);
        }

        fx.Run(fx.Player.DoRelight());
        var panel = Candle(fx.Enemy, GameManager.ENEMY_STARTING_LIVES - 1).RewardsPanel!;
        Assert.Equal(livesAfter, GameDataManager.GameData.Lives);
        Assert.Equal(!awarded, panel.GetComponent<TinyRewardPanel>()!.interactable);
        Assert.Equal(!awarded, panel.GetComponent<Selectable>()!.Interactable);
        Assert.Equal(awarded ? 1f : 0f, panel.GetComponent<SpriteRenderer>()!.Material.GetFloat(Material.OutlineAlpha));
        // Each relit candle spends one of the lost candle's marks.
        Assert.Equal((relightOwned ? 2 : 1) - (livesAfter - lives), Relights(Candle(fx.Enemy, GameManager.ENEMY_STARTING_LIVES - 1)) - '0');
    }
}
