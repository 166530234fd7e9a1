/*
 * Defines the logging operations that VDebug forwards to, implemented for the engine's log and for
 * a text writer.
 */
using Quillmarch.Engine.Core;

namespace Vantorel.DebugLog;

/// <summary>Where the <see cref="VDebug"/> facade sends its entries.</summary>
public interface ILogService
{
    void Log(object? message);

    /// <summary>
    /// The second argument is a context, not a value for a placeholder; such values go through the
    /// Format forms.
    /// </summary>
    void Log(object? message, object? context);

    void LogFormat(string format, params object?[] args);

    /// <summary>
    /// The context comes first here and must be an EngineObject, so a leading string picks the
    /// overload without one.
    /// </summary>
    void LogFormat(EngineObject? context, string format, params object?[] args);

    void LogWarning(object? message);

    void LogWarning(object? message, object? context);

    void LogWarningFormat(string format, params object?[] args);

    void LogWarningFormat(EngineObject? context, string format, params object?[] args);

    void LogError(object? message);

    void LogError(object? message, object? context);

    void LogErrorFormat(string format, params object?[] args);

    void LogErrorFormat(EngineObject? context, string format, params object?[] args);

    void LogException(Exception exception);

    void LogException(Exception exception, object? context);
}
