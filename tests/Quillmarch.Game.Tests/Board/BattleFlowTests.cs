/*
 * Fights whole battles headlessly through HeadlessBattle and judges them by the outcome, the text
 * lines and the log they leave. Each test opens a host first, then a prefs scope and a log sink,
 * and builds the battle runner last; the using declarations close them in reverse order. Team and
 * the local helpers build the two boards, a BattleRequest joins them with a seed, and Fight
 * returns the result to check. The first test uses the small fixture templates, and the others
 * fight with the authored catalogue.
 */
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Board;

public class BattleFlowTests
{
    /// <summary>
    /// Fills the cells in order from the first, so tuple i lands at index i, which the battle lines
    /// call cell i + 1. Cells beyond the given tuples keep what a new snapshot holds. Ids are plain
    /// ints cast to CharacterId, so callers can name the ids of the fixture templates directly.
    /// </summary>
    internal static GridCharacterAndIndulgenceData Team(params (int Id, int Level, int Attack, int Health)[] cells)
    {
        var snapshot = new GridCharacterAndIndulgenceData();
        for (int i = 0; i < cells.Length; i++)
            snapshot.CharacterDatas[i] = new CharacterData { Id = (CharacterId)cells[i].Id, Level = cells[i].Level, Attack = cells[i].Attack, Health = cells[i].Health };
        return snapshot;
    }

    [Fact]
    public void A_battle_between_two_boards_ends_and_the_same_seed_gives_the_same_lines()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        // Needs a current runtime, so it comes after the host, and must be in place before the
        // fights build their boards.
        using var templates = FixtureTemplates.Use();
        var battles = new HeadlessBattle(host, 18);
        var player = Team((1, 1, 2, 3), (2, 1, 1, 4), (3, 1, 1, 2));
        var enemy = Team((20, 1, 1, 5), (20, 1, 1, 5));
        // Both fights get their own copies of the boards because a board can adopt the snapshot's
        // unit objects and change them. With shared objects the second fight could start from the
        // stats the first one left, and the lines would differ despite the equal seed 7.
        var first = battles.Fight(new BattleRequest(GameJson.Copy(player), GameJson.Copy(enemy), 7));
        var second = battles.Fight(new BattleRequest(GameJson.Copy(player), GameJson.Copy(enemy), 7));

        Assert.True(first.Outcome is not null, string.Join("\n", first.Lines.Take(20)) + "\n" + string.Join("\n", log.Entries.Take(20)));
        Assert.Equal(first.Lines, second.Lines);
        // Unit id 1 sits at index 0 of the player's team, hence the P side and cell 1 in the
        // expected line. This guards against two fights that agree only because nothing happened
        // in them.
        Assert.True(first.Lines.Any(l => l.StartsWith("P Sentry Droid in cell 1 attacks", StringComparison.Ordinal)), string.Join("\n", first.Lines.Take(20)));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_lone_battle_gives_its_record_the_unit_pool_so_summons_of_run_units_act()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        var battles = new HeadlessBattle(host, 18);
        var player = new GridCharacterAndIndulgenceData();
        // Index 4 is cell 5. The last check below leaves out lines that mention cell 5, so an
        // attack line of the player's side that passes it has to come from a unit standing
        // elsewhere, which here can only be a summoned one.
        player.CharacterDatas[4] = new CharacterData { Id = CharacterId.DemiSummoner, Level = 1, Attack = 1, Health = 20 };
        var enemy = Team(((int)CharacterId.Welder, 1, 1, 4));

        var result = battles.Fight(new BattleRequest(player, enemy, 3));

        // The test never fills the pool itself, so a count above zero shows that it was filled on
        // the way through the fight.
        Assert.True(GameDataManager.GameData.AvailableCharacterIdsForThisRun.Count > 0);
        Assert.DoesNotContain(log.Messages, static m => m.Contains("no unit kind of the run", StringComparison.Ordinal));
        Assert.Contains(result.Lines, static l => l.StartsWith("P ", StringComparison.Ordinal) && l.Contains(" attacks", StringComparison.Ordinal)
            && !l.Contains("cell 5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lone_battle_lays_the_snapshots_cell_effects_on_the_cells()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        var battles = new HeadlessBattle(host, 18);
        var player = Team(((int)CharacterId.Welder, 1, 1, 3));
        var enemy = Team(((int)CharacterId.Welder, 1, 1, 30));
        // The list is matched to cells by index, so its single entry lies on cell 1, under the
        // enemy's only unit. By stats alone the player's 1/3 unit would lose to the 1/30 one, so a
        // win shows that the effect was laid and acted.
        enemy.NegativeCellEffects = [NegativeCellEffect.DeathAtStartOfBattle];

        var result = battles.Fight(new BattleRequest(player, enemy, 3));

        Assert.Equal(BattleOutcome.Win, result.Outcome);
        Assert.Contains(result.Lines, static l => l.StartsWith("E Cell 1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("abilities")]
    [InlineData("effects")]
    [InlineData("indulgences")]
    public void A_watch_board_pair_fights_to_an_end_without_errors(string set)
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        var databases = GameDatabases.Load();
        // Reads one side of the set from its own file, such as teams/effects-enemy.json, and
        // resolves it against the databases loaded once above.
        GridCharacterAndIndulgenceData Board(string side) =>
            BoardSnapshots.Parse(Engine.Content.ContentFiles.LoadText($"teams/{set}-{side}.json"), side, databases);
        var battles = new HeadlessBattle(host, 18);

        var result = battles.Fight(new BattleRequest(Board("player"), Board("enemy"), 1));

        // An outcome alone is not enough, as the fight must also end without reaching the runner's
        // cap. On failure the last ten lines are shown, since a fight that does not finish shows
        // it at its end.
        Assert.True(result.Outcome is not null && !result.Capped, string.Join("\n", result.Lines.TakeLast(10)));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// What is left out where nothing is drawn only shows: twenty battles between boards drawn as the runs tool draws
    /// them play line for line as on screen (a left-out piece that a rule reads changes their outcomes).
    /// </summary>
    [Fact]
    public void Battles_fought_where_nothing_is_drawn_play_as_drawn_ones()
    {
        // Each call has its own host, prefs, log and a Random seeded with 1, so both calls draw
        // the same twenty pairs of boards. The drawn flag is then the one input that differs
        // between them.
        static List<string> Fight(bool drawn)
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = drawn });
            using var prefs = new PrefsScope();
            using var log = new CaptureLogSink();
            var databases = GameDatabases.Load();
            var random = new Random(1);
            var players = Runs.Boards.Drawable(databases.PlayerCharacters);
            var enemies = Runs.Boards.Drawable(databases.EnemyCharacters);
            var battles = new HeadlessBattle(host, 18);
            var lines = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                // Player and enemy boards come from the same random, one after the other, so each
                // draw depends on those before it. The battle seeds run from 1 to 20.
                var result = battles.Fight(new BattleRequest(Runs.Boards.Draw(random, players), Runs.Boards.Draw(random, enemies), 1 + i));
                lines.AddRange(result.Lines);
                // Puts the outcome among the lines, so that a changed result fails the comparison
                // even where the battle's own lines agree.
                lines.Add("outcome " + result.Outcome);
            }
            Assert.Empty(log.Errors);
            return lines;
        }
        Assert.Equal(Fight(drawn: true), Fight(drawn: false));
    }
}
