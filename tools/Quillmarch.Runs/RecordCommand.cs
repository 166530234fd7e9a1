using System.Globalization;
using System.Text;
using Quillmarch.Game.Run;

namespace Quillmarch.Runs;

/// <summary>
/// Records enemy teams: runs at one rank degree played with the team-authoring switch on, written as the game
/// reads them. Runs go in waves of <see cref="WaveSize"/>; a wave meets the team sets written before it.
/// </summary>
public static class RecordCommand
{
    public const int WaveSize = 5;

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Records the team sets and returns the extra summary entries (team sets, files and bytes written).</summary>
    public static Dictionary<string, object> Run(Options options, Summary summary)
    {
        string root = Path.GetFullPath(options.Out!);
        string rankFolder = Path.Combine(root, "EnemyTeamData", options.Rank.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(rankFolder);
        var authoring = new TeamAuthoring(MakingEnemyTeams: true, TeamFolder: root);
        var ids = ReadIds(rankFolder);
        int files = 0;
        long bytes = 0;
        for (int first = 0; first < options.Teams; first += WaveSize)
        {
            int count = Math.Min(WaveSize, options.Teams - first);
            foreach (var run in Workers.Play("record", options, first, count, authoring))
            {
                summary.Add(run);
                if (run.Recorded is not { } set) continue;
                string folder = Path.Combine(rankFolder, set.Id);
                Directory.CreateDirectory(folder);
                for (int level = 0; level < set.Levels.Count; level++)
                {
                    File.WriteAllText(Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + ".json"), set.Levels[level], Utf8);
                    files++;
                    bytes += Utf8.GetByteCount(set.Levels[level]);
                }
                if (!ids.Contains(set.Id)) ids.Add(set.Id);
            }
            // The list is written after each wave: the next wave meets these teams.
            File.WriteAllText(Path.Combine(rankFolder, "EnemyTeamIds.txt"), string.Concat(ids.Select(static id => id + "\n")), Utf8);
        }
        return new Dictionary<string, object> { ["teamSets"] = ids.Count, ["files"] = files, ["bytes"] = bytes };
    }

    private static List<string> ReadIds(string rankFolder)
    {
        string path = Path.Combine(rankFolder, "EnemyTeamIds.txt");
        if (!File.Exists(path)) return [];
        return [.. File.ReadAllLines(path).Select(static l => l.Trim()).Where(static l => l.Length > 0)];
    }
}
