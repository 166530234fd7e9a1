/*
 * Checks the runs tool piece by piece: reading its command line, choosing a rank degree per run,
 * answering an achievement request under a running host, and reading or drawing boards. The
 * parsing rows in Commands feed one theory, while the other tests build what they need themselves.
 * Tests that touch the engine or the unit templates create a host first and dispose it on leaving,
 * so no state passes from one test to the next through this class.
 */
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;
using Quillmarch.Runs;

namespace Quillmarch.Game.Tests.Board;

public class RunsToolTests
{
    /// <summary>
    /// Each row pairs the arguments with null when they must be accepted, or with a fragment of the
    /// refusal message. Fragments keep the rows independent of the full wording.
    /// </summary>
    public static TheoryData<string[], string?> Commands => new()
    {
        { ["battle", "--player", "a.json", "--enemy", "b.json", "--seed", "4"], null },
        { ["battles", "--count", "3", "--rank", "20"], null },
        { [], "Give a command" },
        { ["battle", "--player", "a.json"], "needs --player FILE and --enemy FILE" },
        { ["battles", "--count", "x"], "needs a whole number" },
        { ["battles", "--count", "2", "--trace", "t.txt"], "is not one of battles's" },
        { ["battle", "--player"], "needs a value" },
        { ["play", "--runs", "3", "--rank", "all", "--frame-step", "1/30", "--memory-every", "100"], null },
        { ["play", "--runs", "1", "--frame-step", "0.02"], null },
        { ["play", "--runs", "1", "--frame-step", "0"], "needs seconds above 0" },
        { ["play", "--runs", "1", "--frame-step", "1/0"], "needs seconds above 0" },
        { ["play", "--runs", "1", "--frame-step", "2"], "needs seconds above 0" },
        { ["play", "--runs", "1", "--memory-every", "-1"], "--memory-every needs 0 or more" },
        { ["battles", "--count", "2", "--rank", "all"], "needs a whole number" },
        { ["play", "--runs", "4", "--jobs", "3"], null },
        { ["play", "--runs", "4", "--jobs", "0"], "--jobs needs 1 or more" },
        { ["record", "--rank", "9", "--teams", "20", "--out", "d", "--seed", "2"], null },
        { ["record", "--rank", "9", "--teams", "20"], "record needs --rank R" },
        { ["play", "--runs", "4", "--worker", "2"], "needs FIRST:COUNT" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void The_command_line_is_read_or_refused_with_a_reason(string[] args, string? error)
    {
        // Parse reports a refusal through the second value instead of throwing, so a bad row is
        // judged by its message alone.
        var (options, message) = Options.Parse(args);
        if (error is null) Assert.NotNull(options);
        else Assert.Contains(error, message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_rank_degree_plays_in_turn_and_frame_steps_read_as_seconds()
    {
        var (options, _) = Options.Parse(["play", "--runs", "30", "--rank", "all", "--frame-step", "1/30"]);
        // With "all", run i takes the i-th offered degree. The next line asks for the run just
        // past the end of the list and expects 0 again, so longer batches do not run off it.
        Assert.Equal(RankDegrees.Offered, Enumerable.Range(0, RankDegrees.Offered.Count).Select(i => RankDegrees.ForRun(options!.Rank, i)));
        Assert.Equal(0, RankDegrees.ForRun(options!.Rank, RankDegrees.Offered.Count));
        Assert.Equal(1f / 30f, options.FrameStep!.Value, 6);
        // A fixed rank ignores the run index: run 5 at rank 20 still plays 20.
        Assert.Equal(20, RankDegrees.ForRun(20, 5));
    }

    [Fact]
    public void An_achievement_asked_for_during_play_is_answered_rather_than_waited_for_every_frame()
    {
        using var prefs = new PrefsScope();
        using var host = RunsHost.Create();
        // The empty scene has to be registered before Start can name it.
        SceneManager.Register("plain", static _ => { });
        host.Start("plain");
        var unlock = Vantorel.Achievements.StringAchievementsMethodsProvider.UnlockAchievement("goal/have-N-gold");
        Assert.True(host.RunUntil(() => unlock.IsCompleted, 600));
        // IsCompleted is also true for a failed or cancelled task, so success needs its own check.
        Assert.True(unlock.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_board_file_that_is_not_a_legal_snapshot_is_refused_with_its_name_and_every_problem()
    {
        using var host = new HeadlessHost();
        var databases = FixtureTemplates.Load();
        var folder = Directory.CreateTempSubdirectory("quillmarch-runs-");
        try
        {
            string bad = Path.Combine(folder.FullName, "bad.json");
            // Two separate faults in one file show that reading collects problems instead of
            // stopping at the first. Cells are numbered from 1 in messages, so the entry at array
            // index 0 is reported as cell 1.
            File.WriteAllText(bad, """{ "CharacterDatas": [ { "Id": 999, "Level": 1 }, { "Id": 1, "Level": 12 } ] }""");
            var e = Assert.Throws<InvalidDataException>(() => Boards.Read(bad, databases));
            Assert.StartsWith(bad, e.Message, StringComparison.Ordinal);
            Assert.Contains("cell 1: 999 is not a unit kind", e.Message, StringComparison.Ordinal);
            Assert.Contains("cell 2: level 12", e.Message, StringComparison.Ordinal);

            string broken = Path.Combine(folder.FullName, "broken.json");
            // Unparseable text and an absent file must both surface as InvalidDataException with
            // the path in front, not as the JSON or file system exception beneath.
            File.WriteAllText(broken, "{ not json");
            Assert.StartsWith(broken, Assert.Throws<InvalidDataException>(() => Boards.Read(broken, databases)).Message, StringComparison.Ordinal);
            string missing = Path.Combine(folder.FullName, "missing.json");
            Assert.StartsWith(missing, Assert.Throws<InvalidDataException>(() => Boards.Read(missing, databases)).Message, StringComparison.Ordinal);

            string good = Path.Combine(folder.FullName, "good.json");
            File.WriteAllText(good, """{ "CharacterDatas": [ { "Id": 1, "Level": 2, "Attack": 6, "Health": 9 } ] }""");
            Assert.Equal(CharacterId.SentryDroid, Boards.Read(good, databases).CharacterDatas[0].Id);
        }
        finally
        {
            // The folder is deleted even when an assertion throws, and recursively because it
            // still holds the written files.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Drawn_boards_are_full_legal_and_the_same_for_the_same_seed()
    {
        using var host = new HeadlessHost();
        var templates = Boards.Drawable(FixtureTemplates.Load().PlayerCharacters);
        var first = Boards.Draw(new Random(9), templates);
        // A second generator with seed 9 is needed, as reusing the first would continue its
        // sequence and draw another board.
        var second = Boards.Draw(new Random(9), templates);
        Assert.All(first.CharacterDatas, u => Assert.InRange(u.Level, 1, 3));
        // Comparing the JSON compares the contents of two separate objects.
        Assert.Equal(Quillmarch.Game.Utilities.GameJson.ToJson(first), Quillmarch.Game.Utilities.GameJson.ToJson(second));
        // A drawn unit's attack must be the one its template yields at the drawn level, not merely
        // a plausible number.
        Assert.All(first.CharacterDatas, u => Assert.Contains(templates, t => t.Id == u.Id && t.AttackExtrapolatedForLevel(u.Level) == u.Attack));
    }
}
