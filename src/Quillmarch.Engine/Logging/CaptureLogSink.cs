/*
 * Adds itself to Log's sinks on construction and collects entries in a list under a lock until
 * Clear empties it or Dispose unregisters it.
 */
namespace Quillmarch.Engine.Logging;

/// <summary>Keeps entries in memory so that tests can read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();

    public CaptureLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // The copy is made under the lock, so a caller can enumerate it while other threads
            // write.
            lock (_gate) return _entries.ToArray();
        }
    }

    public IEnumerable<string> Messages => Entries.Select(static e => e.Message);

    /// <summary>
    /// Includes LogLevel.Exception, which ranks above Error.
    /// </summary>
    public IEnumerable<LogEntry> Errors => Entries.Where(static e => e.Level >= LogLevel.Error);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Write(LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}
