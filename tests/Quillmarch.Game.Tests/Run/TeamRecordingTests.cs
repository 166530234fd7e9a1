/*
 * Checks that played and recorded runs can be repeated and that their files read back correctly.
 * Runs go through Workers.Play or RecordCommand.Run with one job and with several, and the
 * summaries, trace hashes or files are compared. The remaining tests build a record by hand: one
 * sends it through the compact JSON and back, the other plants it as a team set and opens a run
 * that revises it. TeamAuthoring.Current is static, so that last test must set it before Open and
 * turn it off afterwards.
 */
using Newtonsoft.Json.Linq;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;
using Quillmarch.Runs;

namespace Quillmarch.Game.Tests.Run;

public class TeamRecordingTests
{
    /// <summary>The summary line without its timing.</summary>
    private static string Counts(IEnumerable<RunReport> reports)
    {
        var summary = new Summary();
        foreach (var report in reports) summary.Add(report);
        // The same first argument is passed for each summary, so it adds no difference between the
        // two texts.
        var json = JObject.Parse(summary.ToJson(1, runs: true));
        json.Remove("battlesPerSecond");
        return json.ToString();
    }

    [Fact]
    public void Runs_spread_over_worker_processes_give_the_same_summary_and_trace_as_one_process()
    {
        using var prefs = new PrefsScope();
        var options = new Options("play", null, null, 0, 5, null, 1, 3);
        // The two calls differ only in Jobs, so a difference in the results comes from how the
        // runs were spread. The lists keep the reports, which are gone through several times
        // below.
        var one = Workers.Play("play", options with { Jobs = 1 }, 0, 3, TeamAuthoring.Off).ToList();
        var three = Workers.Play("play", options with { Jobs = 3 }, 0, 3, TeamAuthoring.Off).ToList();
        // Reports must come back in run order, whichever worker finishes first; the hash
        // comparison below pairs them by position.
        Assert.Equal([0, 1, 2], three.Select(static r => r.Index));
        Assert.Equal(Counts(one), Counts(three));
        // Workers send each run's trace as its hash unless a trace file is written.
        Assert.Equal(one.Select(static r => r.TraceHashOf()), three.Select(static r => r.TraceHashOf()));
        Assert.All(three, static r => Assert.Empty(r.Lines));
    }

    [Fact]
    public void Recording_writes_every_reachable_level_of_each_run_as_the_game_reads_it_and_the_same_files_for_the_same_seed_over_any_workers()
    {
        using var prefs = new PrefsScope();
        var first = Directory.CreateTempSubdirectory("quillmarch-record-");
        var second = Directory.CreateTempSubdirectory("quillmarch-record-");
        try
        {
            var options = new Options("record", null, null, 0, 7, null, 1) { Teams = 2, Jobs = 1, Out = first.FullName };
            var extra = RecordCommand.Run(options, new Summary());
            // Recorded again over worker processes: the same files.
            RecordCommand.Run(options with { Out = second.FullName, Jobs = 2 }, new Summary());

            // The layout is the one the game reads its teams from: EnemyTeamData, then the rank
            // degree, then the id list beside one folder per team set.
            string rank = Path.Combine(first.FullName, "EnemyTeamData", "0");
            var ids = File.ReadAllLines(Path.Combine(rank, "EnemyTeamIds.txt"));
            Assert.Equal(2, ids.Length);
            Assert.Equal(2, extra["teamSets"]);
            var enemyKinds = CatalogueDatabases().EnemyCharacters.Characters.Select(static t => t.Id).ToHashSet();
            foreach (var id in ids)
            {
                // Rank degree 0: three candles a side, so levels 0 to 4 can be reached.
                Assert.Equal(["0.json", "1.json", "2.json", "3.json", "4.json"], Directory.GetFiles(Path.Combine(rank, id)).Select(Path.GetFileName).Order());
                for (int level = 0; level <= 4; level++)
                {
                    var record = GameJson.FromJson<SerializedGameData>(File.ReadAllText(Path.Combine(rank, id, $"{level}.json")))!;
                    // Each file holds the boards up to its own level, so 0.json has one and 4.json
                    // has five, and the last board is that level's.
                    Assert.Equal(level + 1, record.FinalGridCharacterAndIndulgenceDatasByLevel.Count);
                    var units = record.FinalGridCharacterAndIndulgenceDatasByLevel[^1].CharacterDatas.Where(static c => c.Id != CharacterId.None).ToList();
                    Assert.NotEmpty(units);
                    // While teams are recorded the store offers the enemy's kinds.
                    Assert.All(units, u => Assert.Contains(u.Id, enemyKinds));
                }
            }
            // Pairs each path, relative to its own folder, with the file's text. Sorting removes
            // the listing order, so the comparison fails on a missing, extra, renamed or changed
            // file and on nothing else.
            var a = Directory.GetFiles(first.FullName, "*", SearchOption.AllDirectories).Select(f => (Path.GetRelativePath(first.FullName, f), File.ReadAllText(f))).Order();
            var b = Directory.GetFiles(second.FullName, "*", SearchOption.AllDirectories).Select(f => (Path.GetRelativePath(second.FullName, f), File.ReadAllText(f))).Order();
            Assert.Equal(a, b);
        }
        finally
        {
            first.Delete(recursive: true);
            second.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Loads the catalogue under a host of its own, which is disposed on return; the caller needs
    /// only the character ids.
    /// </summary>
    private static GameDatabases CatalogueDatabases()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        return GameDatabases.Load();
    }

    [Fact]
    public void A_compact_record_reads_back_as_the_record_it_was_written_from()
    {
        // Picks values that a short form could lose: zeros set on purpose (MaxItemCount, Attack),
        // a null slot between two characters, a character with nothing set, and an untouched board
        // before a filled one.
        var record = new SerializedGameData
        {
            Id = "run",
            Level = 2,
            RollCost = 1,
            StoreCharacters = [new CharacterData { Id = CharacterId.Welder, MaxItemCount = 0 }, null!, new CharacterData()],
            FinalGridCharacterAndIndulgenceDatasByLevel = [new GridCharacterAndIndulgenceData(), new GridCharacterAndIndulgenceData()],
        };
        record.FinalGridCharacterAndIndulgenceDatasByLevel[1].CharacterDatas[4] = new CharacterData { Id = CharacterId.Friar, Level = 2, Attack = 0, Health = 5 };
        string compact = CompactGameJson.ToJson(record);
        // The compact text must be under a third of the full one; with 3000 characters in full, at
        // most 999 pass.
        Assert.True(compact.Length < GameJson.ToJson(record).Length / 3);
        // Both sides are written in the full form, so a value that was dropped or filled in
        // wrongly on reading shows as a difference in the text.
        Assert.Equal(GameJson.ToJson(record), GameJson.ToJson(GameJson.FromJson<SerializedGameData>(compact)));
    }
}

public class TeamRevisionTests
{
    [Fact]
    public void Revising_a_team_set_plays_its_recorded_board_under_its_own_id()
    {
        var board = new GridCharacterAndIndulgenceData();
        board.CharacterDatas[4] = new CharacterData { Id = CharacterId.EnemyWitch, Level = 2, Attack = 4, Health = 6 };
        var recorded = new SerializedGameData { Id = "revised", FinalGridCharacterAndIndulgenceDatasByLevel = [board] };
        // The callback writes into the fixture's content folder before the run opens. The id list
        // names only this set, so the enemy's board has to come from it as well.
        using var fx = new RunFixture(38, content =>
        {
            string folder = Path.Combine(content, "EnemyTeamData", "38", "revised");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(content, "EnemyTeamData", "38", "EnemyTeamIds.txt"), "revised\n");
            File.WriteAllText(Path.Combine(folder, "0.json"), GameJson.ToJson(recorded));
        });
        // Must be set before Open, since the run takes its revising mode and its id from here as
        // it starts.
        TeamAuthoring.Current = new TeamAuthoring(RevisingEnemyTeam: true, RevisingId: "revised");
        try
        {
            fx.Open();
            Assert.True(fx.Manager.IsRevisingEnemyTeam);
            // In this mode the run carries the revised set's id as its own, so what it saves
            // belongs to that set and not to a new one.
            Assert.Equal(("revised", "revised"), (fx.Run.Id, fx.Run.EnemyTeamSetId));
            Assert.Equal(CharacterId.EnemyWitch, fx.Manager.EnemyGrid!.GridSpots[4].AssignedCharacter?.CharacterData?.Id);
            // The revised level counts as begun: the player's board is the recorded one.
            Assert.Equal(CharacterId.EnemyWitch, fx.Run.FinalGridCharacterAndIndulgenceDatasByLevel[0].CharacterDatas[4].Id);
        }
        finally
        {
            TeamAuthoring.Current = TeamAuthoring.Off;
        }
    }
}
