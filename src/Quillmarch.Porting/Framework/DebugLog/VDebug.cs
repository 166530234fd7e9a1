/*
 * Gives code one static entry to logging, gated by a switch and routed to a replaceable service. A
 * call on VDebug, or on an object through VDebugExtension, ends in the same gate, which reads
 * IsEnabled and then the current _logger. Both are static state shared by all callers. Init
 * affects the calls made after it and does not switch logging on, so IsEnabled must be set
 * separately.
 */
using Quillmarch.Engine.Core;

namespace Vantorel.DebugLog;

/// <summary>
/// The porting layer's diagnostics facade. In the shipped configuration (<see cref="IsEnabled"/> false) every
/// entry returns at once without formatting or calling the service; switched on, each entry calls the
/// current service's operation of the same name and form.
/// </summary>
public static class VDebug
{
    /// <summary>
    /// Entries can be written before Init is called; the field is never null, as Init rejects null.
    /// </summary>
    private static ILogService _logger = new SystemConsoleLogService();

    /// <summary>False in the shipped configuration.</summary>
    public static bool IsEnabled { get; set; }

    public static ILogService Logger => _logger;

    public static void Init(ILogService logService) => _logger = logService ?? throw new ArgumentNullException(nameof(logService));

    public static void Log(object? message)
    {
        // The gate spares the service call, not the caller's work: an interpolated message is
        // already built by then.
        if (IsEnabled) _logger.Log(message);
    }

    public static void Log(object? message, object? context)
    {
        if (IsEnabled) _logger.Log(message, context);
    }

    public static void LogFormat(string format, params object?[] args)
    {
        // The args array is passed on as it is, not wrapped in a new one, so placeholder 0 stays
        // the caller's first value.
        if (IsEnabled) _logger.LogFormat(format, args);
    }

    public static void LogFormat(EngineObject? context, string format, params object?[] args)
    {
        if (IsEnabled) _logger.LogFormat(context, format, args);
    }

    public static void LogWarning(object? message)
    {
        if (IsEnabled) _logger.LogWarning(message);
    }

    public static void LogWarning(object? message, object? context)
    {
        if (IsEnabled) _logger.LogWarning(message, context);
    }

    public static void LogWarningFormat(string format, params object?[] args)
    {
        if (IsEnabled) _logger.LogWarningFormat(format, args);
    }

    public static void LogWarningFormat(EngineObject? context, string format, params object?[] args)
    {
        if (IsEnabled) _logger.LogWarningFormat(context, format, args);
    }

    public static void LogError(object? message)
    {
        if (IsEnabled) _logger.LogError(message);
    }

    public static void LogError(object? message, object? context)
    {
        if (IsEnabled) _logger.LogError(message, context);
    }

    public static void LogErrorFormat(string format, params object?[] args)
    {
        if (IsEnabled) _logger.LogErrorFormat(format, args);
    }

    public static void LogErrorFormat(EngineObject? context, string format, params object?[] args)
    {
        if (IsEnabled) _logger.LogErrorFormat(context, format, args);
    }

    public static void LogException(Exception exception)
    {
        if (IsEnabled) _logger.LogException(exception);
    }

    public static void LogException(Exception exception, object? context)
    {
        // What becomes of the context depends on the service: SystemConsoleLogService drops it,
        // EngineLogService keeps it if it is an EngineObject.
        if (IsEnabled) _logger.LogException(exception, context);
    }
}

/// <summary>The <see cref="VDebug"/> entries on any object, which becomes the context.</summary>
public static class VDebugExtension
{
    /// <summary>
    /// The arguments swap places: this.Log("x") becomes VDebug.Log("x", this). The receiver must be
    /// written out, as a bare Log("x") does not find an extension method.
    /// </summary>
    public static void Log(this object context, object? message) => VDebug.Log(message, context);

    /// <summary>
    /// The cast selects the overload with a context and gives null for an object of another class,
    /// so the text is still logged, without a context.
    /// </summary>
    public static void LogFormat(this object context, string format, params object?[] args) => VDebug.LogFormat(context as EngineObject, format, args);

    public static void LogWarning(this object context, object? message) => VDebug.LogWarning(message, context);

    public static void LogWarningFormat(this object context, string format, params object?[] args) => VDebug.LogWarningFormat(context as EngineObject, format, args);

    /// <summary>
    /// Passed on uncast, unlike in the Format forms, so the service decides what to do with an
    /// object that is not an EngineObject.
    /// </summary>
    public static void LogError(this object context, object? message) => VDebug.LogError(message, context);

    public static void LogErrorFormat(this object context, string format, params object?[] args) => VDebug.LogErrorFormat(context as EngineObject, format, args);

    public static void LogException(this object context, Exception exception) => VDebug.LogException(exception, context);
}
