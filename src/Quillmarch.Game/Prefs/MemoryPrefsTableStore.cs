namespace Quillmarch.Game.Prefs;

/// <summary>A progress table store that keeps its tables in memory only: for tools and measurements that must leave no saves.</summary>
public sealed class MemoryPrefsTableStore : IPrefsTableStore
{
    private readonly Dictionary<string, string[,]> _tables = new(StringComparer.Ordinal);

    public Task Save(string[,] table, string name)
    {
        _tables[name] = (string[,])table.Clone();
        return Task.CompletedTask;
    }

    public Task<string[,]?> Load(string name) => Task.FromResult(_tables.TryGetValue(name, out var t) ? (string[,])t.Clone() : null);
}
