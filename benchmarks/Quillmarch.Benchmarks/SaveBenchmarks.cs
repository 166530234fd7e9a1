using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantorel.Saves;

namespace Quillmarch.Benchmarks;

/// <summary>
/// An important save and load of the progress table ("2dArray"): a few hundred typed keys plus the run
/// record of fifteen levels held as JSON text under "gamedata", written atomically with the flush to disk.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = "";
    private string[,] _table = new string[0, 0];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillmarch-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var rows = new List<(string Type, string Key, string Value)>();
        for (int i = 0; i < 400; i++) rows.Add(("int", "compendium-entry-" + i, (i % 3).ToString(CultureInfo.InvariantCulture)));
        for (int i = 0; i < 120; i++) rows.Add(("string", "goal-" + i, i % 2 == 0 ? "yes" : "no"));
        rows.Add(("string", "gamedata", RunRecord(levels: 15)));
        _table = new string[rows.Count, 3];
        for (int r = 0; r < rows.Count; r++) (_table[r, 0], _table[r, 1], _table[r, 2]) = rows[r];
        new DefaultFile<string[,]>(Path.Combine(_folder, "2dArray")).Write(_table).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public Task Save() => new DefaultFile<string[,]>(Path.Combine(_folder, "2dArray")).Write(_table);

    [Benchmark]
    public async Task<string[,]?> Load()
    {
        var file = new DefaultFile<string[,]>(Path.Combine(_folder, "2dArray"));
        await file.Read();
        return file.Content;
    }

    /// <summary>A run record shaped like the game's: per level a store log and two board snapshots of nine units.</summary>
    private static string RunRecord(int levels)
    {
        var text = new StringBuilder("{\"Id\":\"run\",\"Rank\":6,\"Gold\":12,\"Levels\":[");
        for (int level = 0; level < levels; level++)
        {
            if (level > 0) text.Append(',');
            text.Append("{\"Actions\":[");
            for (int a = 0; a < 30; a++)
                text.Append(a > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{\"Type\":{a % 7},\"FromIndex\":{a % 9},\"ToIndex\":{(a + 3) % 9},\"ActionCost\":1,\"TotalMoneyAfterAction\":{20 - a % 20}}}");
            text.Append("],\"Boards\":[");
            for (int b = 0; b < 2; b++)
            {
                text.Append(b > 0 ? "," : "").Append("{\"Units\":[");
                for (int u = 0; u < 9; u++)
                    text.Append(u > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{\"Id\":{u * 11 + level},\"Level\":{1 + u % 9},\"Attack\":{3 + u},\"Health\":{5 + u},\"Abilities\":[[1,2],[3],[4,5,6],[7]],\"Items\":[{u},{u + 1}]}}");
                text.Append("]}");
            }
            text.Append("]}");
        }
        return text.Append("]}").ToString();
    }
}
