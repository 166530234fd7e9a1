using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tests;

/// <summary>An in-memory table store: tables by name, with an optional gate that holds reads until released.</summary>
public sealed class MemoryTableStore : IPrefsTableStore
{
    public Dictionary<string, string[,]> Tables { get; } = new(StringComparer.Ordinal);

    public int Reads { get; private set; }

    public TaskCompletionSource? ReadGate { get; set; }

    public Task Save(string[,] table, string name)
    {
        Tables[name] = (string[,])table.Clone();
        return Task.CompletedTask;
    }

    public async Task<string[,]?> Load(string name)
    {
        Reads++;
        if (ReadGate is { } gate) await gate.Task;
        return Tables.TryGetValue(name, out var t) ? (string[,])t.Clone() : null;
    }

    public static string[,] Table(params string[][] rows)
    {
        var table = new string[rows.Length, 3];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < 3; c++) table[r, c] = rows[r][c];
        return table;
    }
}

/// <summary>A fresh progress store over a memory table store for one test; the previous store comes back after it.</summary>
public sealed class PrefsScope : IDisposable
{
    private readonly IPrefsTableStore _previous;

    public PrefsScope(bool loaded = true)
    {
        _previous = BetterPrefs.TableStore;
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = Store;
        if (loaded) BetterPrefs.Load().GetAwaiter().GetResult();
    }

    public MemoryTableStore Store { get; } = new();

    public void Dispose()
    {
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = _previous;
        // The run record read from or written to this store goes with it.
        GameDataManager.GameData = new();
    }
}
