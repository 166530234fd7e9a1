/*
 * Reads the recorded enemy teams of each listed rank degree and checks them against the loaded
 * catalogues. For a degree it asks GameManager for the team ids, then reads one record per level
 * through the game's own reader. Faults are gathered as text with the record's path and asserted
 * empty at the end, so one run lists them together instead of stopping at the first.
 */
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tests.Run;

public class ShippedTeamsTests
{
    /// <summary>Each rank degree the game offers, with the last level index a run there can reach before its end or endless mode.</summary>
    public static TheoryData<int, int> RankDegrees => new()
    {
        { 0, 4 }, { 9, 16 }, { 18, 10 }, { 19, 10 }, { 20, 10 }, { 27, 10 }, { 28, 10 }, { 29, 10 }, { 36, 10 }, { 37, 10 }, { 38, 10 }, { 45, 10 },
    };

    [Theory]
    [MemberData(nameof(RankDegrees))]
    public void Every_shipped_team_set_is_read_by_the_game_as_a_run_record_of_catalogue_units_and_items_for_every_reachable_level(int rank, int lastLevel)
    {
        using var host = new HeadlessHost();
        var databases = GameDatabases.Load();
        var units = databases.AllCharacters.Select(static t => t.Id).ToHashSet();
        // The distilled item is reached through its own property, so it is appended here; a team
        // carrying it must not be reported as holding an unknown item.
        var items = databases.Items.Items.Select(static t => t.Id).Append(databases.DistilledItem.Id).ToHashSet();
        var indulgences = databases.Indulgences.Indulgences.Concat(databases.Curses.Indulgences).Select(static t => t.Id).ToHashSet();

        var ids = GameManager.EnemyTeamIds(rank);
        Assert.True(ids.Count >= 20, $"rank degree {rank} ships {ids.Count} team sets");
        Assert.Equal(ids.Count, ids.Distinct().Count());
        var problems = new List<string>();
        foreach (var id in ids)
        {
            for (int level = 0; level <= lastLevel; level++)
            {
                string where = GameManager.EnemyTeamPath(rank, id, level);
                var record = GameManager.ReadRecordedTeam(rank, id, level);
                if (record is null)
                {
                    problems.Add($"{where}: missing");
                    continue;
                }
                var boards = record.FinalGridCharacterAndIndulgenceDatasByLevel;
                // Levels count from 0 and each adds a board, so the record for level 4 needs at
                // least five. Only the last board, the one for this level, is checked further.
                if (boards.Count < level + 1) problems.Add($"{where}: {boards.Count} boards");
                var last = boards[^1];
                if (last.CharacterDatas.Length != GridCharacterAndIndulgenceData.CellCount) problems.Add($"{where}: {last.CharacterDatas.Length} cells");
                if (!last.HasAnyUnit()) problems.Add($"{where}: no unit");
                foreach (var unit in last.CharacterDatas.Where(static c => c.Id != CharacterId.None))
                {
                    if (!units.Contains(unit.Id)) problems.Add($"{where}: unit {unit.Id}");
                    // The pattern joins both bounds, so levels 1 to 9 pass, and a unit on the
                    // board must also have health above zero.
                    if (unit.Level is < 1 or > 9 || unit.Health <= 0) problems.Add($"{where}: {unit.Id} level {unit.Level} health {unit.Health}");
                    // Item slots may be null, which means empty and is no problem.
                    problems.AddRange(unit.Items.Where(i => i is not null && !items.Contains(i.Id)).Select(i => $"{where}: item {i.Id}"));
                }
                problems.AddRange((last.Indulgences ?? []).Where(i => !indulgences.Contains(i.Id)).Select(i => $"{where}: indulgence {i.Id}"));
            }
            // Guards the table from the other side: degree 0 ends at level 4, so a file for level
            // 5 means that the last level in the table is too low.
            if (ContentFiles.Exists(GameManager.EnemyTeamPath(rank, id, lastLevel + 1))) problems.Add($"{id}: a level past {lastLevel}");
        }
        Assert.Empty(problems);
    }
}
