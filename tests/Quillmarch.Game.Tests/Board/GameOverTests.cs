/*
 * Plays battles to their end on a headless host and checks what they leave behind: the outcome,
 * the run record, the stored preferences and which screen was asked for next. Where one board is
 * tested, a BattleFixture places the units and the player's board is called directly; whole
 * battles go through HeadlessBattle, which takes two teams and returns a result. A game-over task
 * that waits for the end-of-battle banner moves on only while the host steps, so the tests run the
 * host until the banner shows, set its clicked flag and then run the task out. The run record, the
 * preferences and the ability dispatcher are reached through statics, so a test sets them after
 * its fixture or host exists.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;
using static Quillmarch.Game.Tests.Board.BattleFixture;

namespace Quillmarch.Game.Tests.Board;

public class GameOverTests
{

    /// <summary>Runs the game-over check to its end, pressing the end-of-battle banner once it shows.</summary>
    private static bool Check(BattleFixture fx)
    {
        // The task is started without an await because it may wait for the banner, which appears
        // only as the host steps. The host then runs until whichever comes first, a finished task
        // or a shown banner.
        var task = fx.Player.CheckAndProcessGameOver();
        fx.Host.RunUntil(() => task.IsCompleted || EndOfBattleDisplay.Instance is { Shown: true }, 3_000);
        // The display exists even when it is not shown, so a battle that goes on gets the flag
        // too; its task has already finished and fx.Run just hands back the answer.
        if (EndOfBattleDisplay.Instance is { } display) display.clicked = true;
        return fx.Run(task);
    }

    /// <summary>
    /// An attack of 0 still puts a unit on the board, while -1 leaves the board empty. In the row {
    /// 3, 0, true } the one unit with attack is locked, so neither side can strike and the battle
    /// is drawn, whereas { 2, 0, false } goes on. The last row has the same boards as the fourth,
    /// but with 6 wins the stalemate counts as a loss.
    /// </summary>
    public static TheoryData<int, int, bool, int, BattleOutcome?> Outcomes => new()
    {
        // player attack (-1: no unit), enemy attack (-1: no unit), player unit locked, Wins before, outcome (none: goes on)
        { -1, -1, false, 0, BattleOutcome.Draw },
        { 2, -1, false, 0, BattleOutcome.Win },
        { -1, 2, false, 0, BattleOutcome.Lose },
        { 0, 0, false, 0, BattleOutcome.Draw },
        { 2, 0, false, 0, null },
        { 3, 0, true, 0, BattleOutcome.Draw },
        { 0, 0, false, 6, BattleOutcome.Lose },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_battle_ends_when_a_board_is_empty_or_no_unit_can_attack(int playerAttack, int enemyAttack, bool locked, int wins, BattleOutcome? outcome)
    {
        using var fx = new BattleFixture(rank: 1);
        GameDataManager.GameData.Lives = 3;
        GameDataManager.GameData.Wins = wins;
        if (playerAttack >= 0)
        {
            var unit = Unit(CharacterId.SentryDroid, playerAttack, 5);
            unit.Locked = locked;
            fx.Place(fx.Player, (1, unit));
        }
        if (enemyAttack >= 0) fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, enemyAttack, 5)));

        bool over = Check(fx);
        // The returned flag and the stored outcome have to agree: no outcome means the battle goes
        // on, and then none of the end-of-battle effects below may be expected.
        Assert.Equal(outcome is not null, over);
        Assert.Equal(outcome, fx.Player.Outcome);
        if (outcome is null) return;
        Assert.Equal(1, BetterPrefs.GetInt("totalBattles", 0));
        Assert.Equal(1f, Quillmarch.Engine.Timing.Time.TimeScale);
    }

    /// <summary>
    /// From 2 lives the draw puts one candle out and relights it, so 2 remain. From 1 life no
    /// candle is left burning, nothing is relit and the run ends at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    public void A_draw_relights_a_candle_only_while_one_is_still_lit(int livesBefore, int livesAfter)
    {
        using var fx = new BattleFixture(rank: 18);
        GameDataManager.GameData.Lives = livesBefore;
        // The enemy's candle that goes out carries a relight mark.
        var mark = new GameObject("Relight");
        var enemyCandles = fx.Enemy.LivesParent!;
        // Children count from zero, so the candle of the enemy's last starting life sits at the
        // count minus one.
        enemyCandles.GetChild(GameManager.ENEMY_STARTING_LIVES - 1).GameObject.GetComponent<LifeCandle>()!.Relights.Add(mark);
        fx.Host.Step();

        // No unit was placed on either side, so the first check already finds a draw.
        Assert.True(Check(fx));
        Assert.Equal(BattleOutcome.Draw, fx.Player.Outcome);
        Assert.Equal(livesAfter, GameDataManager.GameData.Lives);
        Assert.Equal(livesAfter < 1 ? 1 : 0, fx.Screens.RunEnds);
    }

    [Fact]
    public void The_best_level_is_kept_as_a_maximum_and_total_victories_are_keyed_by_the_rank_degree()
    {
        using var fx = new BattleFixture(rank: 1);
        var run = GameDataManager.GameData;
        run.Lives = 3;
        run.Level = 2;
        BetterPrefs.SetInt("highestLevel1", 1);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 2, 3)));
        Assert.True(Check(fx));
        // The win takes the run from level 2 to 3, which beats the stored 1 and replaces it.
        Assert.Equal(3, BetterPrefs.GetInt("highestLevel1", 0));
        Assert.Equal((1, 0), (fx.Screens.NextLevels, fx.Screens.RunEnds));

        using var second = new BattleFixture(rank: 1);
        // The record is read again after the second fixture is built, so that the values below
        // reach the record this fixture plays with.
        run = GameDataManager.GameData;
        run.Lives = 3;
        run.Level = 1;
        BetterPrefs.SetInt("highestLevel1", 9);
        // One win short of the enemy's lives times its life sets, so this battle's win completes
        // the total victory and the run ends instead of going to a next level.
        run.Wins = GameManager.ENEMY_STARTING_LIVES * GameManager.ENEMY_LIFE_SETS - 1;
        second.Place(second.Player, (1, Unit(CharacterId.SentryDroid, 2, 3)));
        Assert.True(Check(second));
        Assert.Equal("won", BetterPrefs.GetString("1-total-victory", ""));
        Assert.False(BetterPrefs.HasKey("1-2-total-victory"));
        // This win would give a lower level than the stored 9, so the stored value has to survive.
        Assert.Equal(9, BetterPrefs.GetInt("highestLevel1", 0));
        Assert.Equal((0, 1), (second.Screens.NextLevels, second.Screens.RunEnds));
    }

    [Fact]
    public void A_lost_run_ends_only_once_the_rules_help_is_closed()
    {
        using var fx = new BattleFixture(rank: 18);
        // With a single life and a unit on the enemy's side alone, the battle is lost and the run
        // with it.
        GameDataManager.GameData.Lives = 1;
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 2, 5)));
        var rules = Game.Screens.RulesHelp.WikiMenuButton.Instance!;
        rules.Toggle();
        var task = fx.Player.CheckAndProcessGameOver();
        fx.Host.RunUntil(() => EndOfBattleDisplay.Instance is { Shown: true }, 3_000);
        EndOfBattleDisplay.Instance!.clicked = true;
        // The banner is already clicked, so these 200 steps show that the open rules help is what
        // holds the task, not a delay that would run out by itself.
        fx.Host.Step(200);
        Assert.Equal((false, 0), (task.IsCompleted, fx.Screens.RunEnds));

        // Escape closes the help, which releases the waiting task, and the end of the run is then
        // announced once.
        fx.Host.TapKey(Engine.Input.Key.Escape);
        Assert.True(fx.Run(task));
        Assert.Equal(1, fx.Screens.RunEnds);
    }
}

public class ArenaTests
{
    [Fact]
    public void An_arena_win_keeps_the_winning_board_in_its_level_ring_and_a_tutorial_end_answers_at_once()
    {
        using var fx = new BattleFixture(rank: U.SERPENTS_ARENA_RANK);
        var run = GameDataManager.GameData;
        (run.Lives, run.Level) = (3, 2);
        var board = BattleFlowTests.Team((1, 2, 6, 9));
        // The list is indexed by level: two empty entries stand for levels 0 and 1, so the board
        // lands at index 2, the level set above. The unit placed below repeats its level 2, attack
        // 6 and health 9.
        run.FinalGridCharacterAndIndulgenceDatasByLevel = [new(), new(), board];
        fx.Place(fx.Player, (1, BattleFixture.Unit(CharacterId.SentryDroid, 6, 9, level: 2)));
        var task = fx.Player.CheckAndProcessGameOver();
        fx.Host.RunUntil(() => EndOfBattleDisplay.Instance is { Shown: true }, 3_000);
        EndOfBattleDisplay.Instance!.clicked = true;
        Assert.True(fx.Run(task));

        // The teams are read back from the stored preference text, so the check covers the saving
        // and not just the objects in memory.
        var saved = GameJson.FromJson<SavedWinningTeams>(BetterPrefs.GetString(GameDataManager.SavedWinningTeamsKey, ""))!;
        var ring = saved.ForLevel(2)!;
        // The team went into slot 0 and the write position moved on to 1.
        Assert.Equal(1, ring.NextTeamToWrite);
        Assert.Equal(CharacterId.SentryDroid, ring.GridCharacterAndIndulgenceDatas[0].CharacterDatas[0].Id);
        // The enemy board is empty, so the unit's whole attack of 6 counts as overkill.
        Assert.Equal(6, run.TotalOverkill);
    }

    [Fact]
    public void The_tutorial_s_third_win_ends_without_waiting()
    {
        using var fx = new BattleFixture(rank: 0);
        var run = GameDataManager.GameData;
        (run.Lives, run.Wins) = (3, 2);
        fx.Place(fx.Player, (1, BattleFixture.Unit(CharacterId.SentryDroid, 2, 3)));
        var task = fx.Player.CheckAndProcessGameOver();
        // The banner is not clicked here, so the task must complete by itself within the limit;
        // the clicked flag is checked below to prove it.
        Assert.True(fx.Host.RunUntil(() => task.IsCompleted, 3_000));
        Assert.True(fx.Run(task));
        Assert.False(EndOfBattleDisplay.Instance!.clicked);
        // Wins go from 2 to 3 while the level stays at 0.
        Assert.Equal((3, 0), (run.Wins, run.Level));
    }

}

public class LivesTests
{
    [Fact]
    public void Lives_light_from_the_given_candle_one_by_one_and_an_empty_board_has_no_free_cell_only_when_full()
    {
        using var fx = new BattleFixture();
        var candles = fx.Player.LivesParent!;
        string State(int i) => candles.GetChild(i).GameObject.GetComponent<Quillmarch.Engine.Animation.Animator>()!.CurrentStateName!;
        Quillmarch.Engine.Timing.Time.TimeScale = 1;
        // Lighting starts at index 1: candle 0 is lit at once, candle 1 has begun to light when
        // the call returns, and candle 2 follows while the task runs.
        var lighting = fx.Player.SetLives(3, true, 1);
        Assert.Equal((GridManager.CandleLit, GridManager.CandleLighting), (State(0), State(1)));
        fx.Run(lighting);
        Assert.Equal(GridManager.CandleLighting, State(2));

        Assert.NotNull(Quillmarch.Game.Units.CharacterManager.FindRandomEmptySpot(fx.Player));
        // Units in cells 1 to 9 fill the board, and the search for a free cell then answers null.
        fx.Place(fx.Player, Enumerable.Range(1, 9).Select(c => (c, BattleFixture.Unit(CharacterId.SentryDroid, 1, 1))).ToArray());
        Assert.Null(Quillmarch.Game.Units.CharacterManager.FindRandomEmptySpot(fx.Player));
    }
}

public class RoundLoopTests
{
    [Fact]
    public void A_battle_that_cannot_end_stops_at_the_round_cap_as_a_logged_draw()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false });
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        using var templates = FixtureTemplates.Use();
        // From the arena rank degree on, recorded numbers are kept as they are.
        var battles = new HeadlessBattle(host, U.SERPENTS_ARENA_RANK);
        // An attack of 1 against 1,000,000 health cannot clear a board within the cap, so the cap
        // is what ends this battle.
        var player = BattleFlowTests.Team((1, 1, 1, 1_000_000));
        var enemy = BattleFlowTests.Team((1, 1, 1, 1_000_000));
        var result = battles.Fight(new BattleRequest(player, enemy, 3, Fight: true));

        Assert.Equal(BattleOutcome.Draw, result.Outcome);
        Assert.True(result.Capped);
        // The round count has already passed the cap when the battle gives up, hence one more than
        // ROUND_CAP.
        Assert.Equal(GridManager.ROUND_CAP + 1, result.Rounds);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"round cap of {GridManager.ROUND_CAP}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_battle_still_ends()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false });
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        using var templates = FixtureTemplates.Use();
        // The dispatcher is static, so the earlier one is kept and put back in the finally block;
        // otherwise the throwing script would reach later tests.
        var previous = Game.Abilities.AbilityDispatch.Current;
        var script = new ScriptedAbilities();
        // Two separate points fail, the start of a round and the moment a unit is attacked. The
        // test asks that the errors are logged and that some outcome is reached, not which one.
        script.Steps[AbilityTrigger.StartOfRound] = _ => throw new InvalidOperationException("start of round broke");
        script.Steps[AbilityTrigger.OnAttacked] = _ => throw new InvalidOperationException("attack broke");
        Game.Abilities.AbilityDispatch.Current = script;
        try
        {
            var battles = new HeadlessBattle(host, 18);
            var result = battles.Fight(new BattleRequest(BattleFlowTests.Team((1, 1, 3, 4)), BattleFlowTests.Team((1, 1, 2, 3)), 3));
            Assert.NotNull(result.Outcome);
            Assert.Contains(log.Entries, e => e.Message == "QMERROR");
            Assert.Contains(log.Entries, e => e.Exception?.Message == "attack broke");
        }
        finally
        {
            Game.Abilities.AbilityDispatch.Current = previous;
        }
    }

    [Fact]
    public void A_battle_that_cannot_be_set_up_is_reported_without_an_outcome_at_once()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false });
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        using var templates = FixtureTemplates.Use();
        var battles = new HeadlessBattle(host, 18);
        var result = battles.Fight(new BattleRequest(BattleFlowTests.Team((999, 1, 1, 1)), BattleFlowTests.Team((1, 1, 2, 3)), 3));
        Assert.Null(result.Outcome);
        // The low frame count shows that the battle is given up during set-up instead of running
        // on to a limit.
        Assert.True(result.Frames < 100);
        Assert.Contains(log.Entries, e => e.Exception?.Message.Contains("999", StringComparison.Ordinal) == true);
    }

    [Theory]
    [InlineData(false, "P1 P2 E1 E2")]
    [InlineData(true, "P1 E1 P2 E2")]
    public void The_sides_act_cell_by_cell_in_turn_when_the_switch_is_set(bool alternate, string order)
    {
        using var fx = new BattleFixture(timeScale: 50);
        fx.Manager.GridAttacksSwitchBackAndForth = alternate;
        // With 1 attack against 90 health nobody falls in the first four turns, so the order seen
        // is the turn order alone.
        fx.Place(fx.Player, (1, BattleFixture.Unit(CharacterId.SentryDroid, 1, 90)), (2, BattleFixture.Unit(CharacterId.Welder, 1, 90)));
        fx.Place(fx.Enemy, (1, BattleFixture.Unit(CharacterId.EnemyPriest, 1, 90)), (2, BattleFixture.Unit(CharacterId.EnemyPriest, 1, 90)));
        var turns = new List<string>();
        void OnLine(GridManager board, string line)
        {
            // The letter comes from the board that showed the line, but the cell is read from the
            // player's board for both sides, since that board holds the active index. It counts
            // from zero, hence the + 1.
            if (line.Contains("attacks", StringComparison.Ordinal)) turns.Add((board.IsPlayerGrid ? "P" : "E") + (fx.Player.CurrentlyActiveSpotIndex + 1));
        }
        // The event is static, so the handler is removed in the finally block; left in place it
        // would keep collecting lines from later battles.
        GridManager.LineShown += OnLine;
        try
        {
            // The battle is not awaited, because four turns are enough. More lines may arrive in
            // the same step, which is why the comparison takes the first four.
            _ = fx.Player.StartBattle();
            fx.Host.RunUntil(() => turns.Count >= 4, 5_000);
        }
        finally
        {
            GridManager.LineShown -= OnLine;
        }
        Assert.Equal(order, string.Join(" ", turns.Take(4)));
    }

}
