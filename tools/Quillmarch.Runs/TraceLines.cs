using System.Security.Cryptography;
using System.Text;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Runs;

/// <summary>
/// The lines of the battles and runs played, hashed as they come and written to the trace file when one is asked
/// for; none is kept, so a long series holds no more memory at its end than at its start.
/// </summary>
public sealed class TraceLines : IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly StreamWriter? _file;
    private bool _any;

    public TraceLines(string? path)
    {
        if (path is not null) _file = new StreamWriter(path, append: false, new UTF8Encoding(false));
    }

    public void Add(string line)
    {
        Hash(line);
        _file?.WriteLine(line);
    }

    /// <summary>A whole run: its hash goes into the hash (so workers need send no more), its lines into the file.</summary>
    public void AddRun(string runHash, IEnumerable<string> lines)
    {
        Hash(runHash);
        if (_file is null) return;
        foreach (var line in lines) _file.WriteLine(line);
    }

    /// <summary>The hash of <paramref name="lines"/>, as <see cref="Hash()"/> gives it.</summary>
    public static string HashOf(IEnumerable<string> lines)
    {
        using var trace = new TraceLines(null);
        foreach (var line in lines) trace.Add(line);
        return trace.Hash();
    }

    // The hash is of the lines joined by line feeds.
    private void Hash(string line)
    {
        if (_any) _hash.AppendData(NewLine);
        _hash.AppendData(Encoding.UTF8.GetBytes(line));
        _any = true;
    }

    public void AddRange(IEnumerable<string> lines)
    {
        foreach (var line in lines) Add(line);
    }

    /// <summary>The first 16 hexadecimal digits of the hash of every line so far.</summary>
    public string Hash() => Convert.ToHexString(_hash.GetCurrentHash()).ToLowerInvariant()[..16];

    public void Dispose()
    {
        _file?.Dispose();
        _hash.Dispose();
    }
}

/// <summary>Counts the error entries of the log other than the game's own "QMERROR" marks, keeping none.</summary>
public sealed class ErrorCountSink : ILogSink, IDisposable
{
    public ErrorCountSink() => Log.AddSink(this);

    public int Errors { get; private set; }

    public void Write(LogEntry entry)
    {
        if (entry.Level >= LogLevel.Error && entry.Message != "QMERROR") Errors++;
    }

    public void Dispose() => Log.RemoveSink(this);
}
