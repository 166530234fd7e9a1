namespace Quillmarch.Engine.Logging;

/// <summary>Writes entries to standard output (info) and standard error (the rest).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(entry.ToString());
        else Console.Error.WriteLine(entry.ToString());
    }
}
