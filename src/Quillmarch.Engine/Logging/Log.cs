/*
 * Turns log calls into LogEntry records and hands them to the registered sinks. The public methods
 * all end in the private Write, which stamps the local time and calls the sinks one after another
 * on the caller's thread. A console sink is registered from the start; others come and go through
 * AddSink and RemoveSink.
 */
using System.Globalization;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Logging;

/// <summary>
/// Order matters: CaptureLogSink.Errors selects by comparing with Error.
/// </summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception, EngineObject? Context, DateTime Time)
{
    public override string ToString()
    {
        var context = Context is null ? "" : $" [{Context.Name}]";
        return Exception is null ? $"{Level}: {Message}{context}" : $"{Level}: {Message}{context}\n{Exception}";
    }
}

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>The engine's log: info, warning, error and exception entries, with an optional context object.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    public static void AddSink(ILogSink sink)
    {
        // Builds a new array instead of changing the old one, so Write can loop without the lock.
        // A sink that logs or changes the sinks while writing does not disturb that loop.
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        // Drops every occurrence, so one call undoes repeated adds of the same sink.
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, null, context);

    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, null, context);

    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, null, context);

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception, context);

    /// <summary>A formatted entry: <paramref name="format"/> as in <see cref="string.Format(string, object?[])"/>.</summary>
    public static void Format(LogLevel level, EngineObject? context, string format, params object?[] args) =>
        Write(level, string.Format(CultureInfo.InvariantCulture, format, args), null, context);

    private static void Write(LogLevel level, string message, Exception? exception, EngineObject? context)
    {
        var entry = new LogEntry(level, message, exception, context, DateTime.Now);
        // The loop keeps the array it started with, so a sink removed meanwhile may still get this
        // entry.
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A log that cannot be written must never take the game down with it.
            }
        }
    }
}
