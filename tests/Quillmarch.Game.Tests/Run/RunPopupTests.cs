/*
 * Checks what the player sees when a candle is relit and when a unit levels up. Each test sets up
 * a BattleFixture, runs one board or unit task to its end, and then looks at the objects left in
 * the scene. Pop-up texts are caught by swapping the manager's template before the task runs.
 */
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Tests.Board;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Run;

public class RunPopupTests
{
    /// <summary>Replaces the manager's pop-up template with one that keeps the text of every pop-up made.</summary>
    private static List<TextRenderer> RecordPopups(GameManager manager)
    {
        var made = new List<TextRenderer>();
        // Taken before the swap, because the new prefab builds its copies from it; reading
        // manager.InfoPopUp inside the callback would make the prefab instantiate itself.
        var template = manager.InfoPopUp!;
        manager.InfoPopUp = new Prefab("Recorded Pop Up", root =>
        {
            var copy = template.Instantiate(root.Transform);
            // Keeps the renderer and not its text, since the text is set only after the copy is
            // made.
            made.Add(copy.GetComponentInChildren<TextRenderer>()!);
        });
        return made;
    }

    /// <summary>
    /// Both rows have the same candle and reward panel; only the rank differs, so 19 is the first
    /// degree with the award message.
    /// </summary>
    [Theory]
    [InlineData(18, new[] { "A candle is relit!" })]
    [InlineData(19, new[] { "A candle is relit!", "Indulgence and curse picks awarded" })]
    public void A_relight_shows_its_pop_up_and_above_the_first_degree_the_award_shows_another(int rank, string[] texts)
    {
        using var fx = new BattleFixture(rank: rank);
        GameDataManager.GameData.Lives = 2;
        var popups = RecordPopups(fx.Manager);
        // The enemy's last candle has just gone out and carries a relight mark and a shown reward panel.
        var lost = fx.Enemy.LivesParent!.GetChild(GameManager.ENEMY_STARTING_LIVES - 1);
        // The mark sits on the enemy's candle although the player's board does the relighting:
        // DoRelight works from the candle the other side has just lost.
        var candle = lost.GameObject.GetComponent<LifeCandle>()!;
        candle.Relights.Add(new GameObject("Relight"));
        candle.RewardsPanel = new GameObject("Rewards");
        candle.RewardsPanel.AddComponent<SpriteRenderer>();
        fx.Enemy.LastCandleOut = lost;
        // The player's third candle stands unlit.
        var unlit = fx.Player.LivesParent!.GetChild(2);
        unlit.GameObject.SetActive(true);
        unlit.GameObject.GetComponent<SpriteRenderer>()!.Enabled = true;
        // Two lives and a third candle in its out state agree with each other, so the relight has
        // exactly one candle to light and ends at three lives.
        unlit.GameObject.GetComponent<Animator>()!.Play(GridManager.CandleOut);

        fx.Run(fx.Player.DoRelight());
        Assert.Equal(texts, popups.Select(static p => p.Text));
        Assert.Equal(3, GameDataManager.GameData.Lives);
    }

    [Fact]
    public void A_level_up_puts_plus_marks_over_the_unit_that_go_away()
    {
        // The wait of 120 steps below is counted at time scale 1.
        using var fx = new BattleFixture(rank: 18, timeScale: 1);
        fx.Place(fx.Player, (1, BattleFixture.Unit(CharacterId.SentryDroid, 1, 1)));
        var unit = fx.At(fx.Player, 1);
        fx.Run(unit.LevelUp(2, [], 3, 3, 1, 0, true));
        // The marks outlast the level-up task, so they can still be found here, and one unit has
        // one set of them.
        var marks = EngineObject.FindObjectsOfType<LevelUpPlusses>();
        Assert.Single(marks);
        fx.Host.Step(120);
        Assert.Empty(EngineObject.FindObjectsOfType<LevelUpPlusses>());
    }
}
