/*
 * Opens its log file on construction and appends each entry's text as a line, with writing and
 * disposal sharing one lock.
 */
using System.Text;

namespace Quillmarch.Engine.Logging;

/// <summary>Writes entries to a log file (the data folder's Player.log); the previous run's log is kept as Player-prev.log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "Player.log";
    public const string PreviousFileName = "Player-prev.log";

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private bool _disposed;

    public FileLogSink(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, FileName);
        // Must come before the FileMode.Create below, which empties the file.
        if (File.Exists(Path)) File.Copy(Path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
        // The sharing flags let other processes read, write or delete the log while it is open.
        var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    public string Path { get; }

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            // An entry arriving after Dispose is dropped, since writing to the closed writer would
            // throw.
            if (!_disposed) _writer.WriteLine(entry.ToString());
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _writer.Dispose();
        }
    }
}
