/*
 * Adapts ILogService to the engine's static log, so that VDebug can be pointed at it. Plain
 * messages are turned into text here, with null becoming an empty string, while the format forms
 * pass format and arguments on unformatted together with a level. The class holds no state, so one
 * instance can serve all callers.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Vantorel.DebugLog;

/// <summary>Forwards each entry to the engine's log; a context is kept when it is an engine object.</summary>
public sealed class EngineLogService : ILogService
{
    /// <summary>
    /// The full name is needed because a bare Log inside this class means its own method, not the
    /// engine's class.
    /// </summary>
    public void Log(object? message) => Quillmarch.Engine.Logging.Log.Info(message?.ToString() ?? "");

    /// <summary>
    /// The as cast yields null for a context of another class, so the entry is still forwarded,
    /// just without a context.
    /// </summary>
    public void Log(object? message, object? context) => Quillmarch.Engine.Logging.Log.Info(message?.ToString() ?? "", context as EngineObject);

    /// <summary>
    /// The null stands for the missing context; the overload below fills that same position with
    /// the caller's object.
    /// </summary>
    public void LogFormat(string format, params object?[] args) => Quillmarch.Engine.Logging.Log.Format(LogLevel.Info, null, format, args);

    public void LogFormat(EngineObject? context, string format, params object?[] args) => Quillmarch.Engine.Logging.Log.Format(LogLevel.Info, context, format, args);

    public void LogWarning(object? message) => Quillmarch.Engine.Logging.Log.Warning(message?.ToString() ?? "");

    public void LogWarning(object? message, object? context) => Quillmarch.Engine.Logging.Log.Warning(message?.ToString() ?? "", context as EngineObject);

    public void LogWarningFormat(string format, params object?[] args) => Quillmarch.Engine.Logging.Log.Format(LogLevel.Warning, null, format, args);

    public void LogWarningFormat(EngineObject? context, string format, params object?[] args) => Quillmarch.Engine.Logging.Log.Format(LogLevel.Warning, context, format, args);

    public void LogError(object? message) => Quillmarch.Engine.Logging.Log.Error(message?.ToString() ?? "");

    public void LogError(object? message, object? context) => Quillmarch.Engine.Logging.Log.Error(message?.ToString() ?? "", context as EngineObject);

    public void LogErrorFormat(string format, params object?[] args) => Quillmarch.Engine.Logging.Log.Format(LogLevel.Error, null, format, args);

    public void LogErrorFormat(EngineObject? context, string format, params object?[] args) => Quillmarch.Engine.Logging.Log.Format(LogLevel.Error, context, format, args);

    public void LogException(Exception exception) => Quillmarch.Engine.Logging.Log.Exception(exception);

    public void LogException(Exception exception, object? context) => Quillmarch.Engine.Logging.Log.Exception(exception, context as EngineObject);
}
