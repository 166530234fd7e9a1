/*
 * Writes log entries as text to standard output or to a writer given at construction. Each
 * operation builds one string, with a prefix for warnings and errors, and hands it to
 * WriteWithStackTrace, which adds the call stack. Overloads with a context delegate to the same
 * operation without it. VDebug starts with an instance of this class.
 */
using System.Globalization;
using Quillmarch.Engine.Core;

namespace Vantorel.DebugLog;

/// <summary>Writes each entry as one line to the standard output, followed by the current call stack. Contexts are ignored.</summary>
public sealed class SystemConsoleLogService : ILogService
{
    public const string WARNING_PREFIX = "WARNING: ";
    public const string ERROR_PREFIX = "ERROR: ";

    /// <summary>
    /// Null means standard output, which is looked up at each write, so a later Console.SetOut
    /// takes effect.
    /// </summary>
    private readonly TextWriter? _output;

    public SystemConsoleLogService()
    {
    }

    /// <summary>Writes to the given writer instead of the standard output.</summary>
    public SystemConsoleLogService(TextWriter output) => _output = output;

    public void Log(object? message) => WriteWithStackTrace(message?.ToString() ?? "");

    public void Log(object? message, object? context) => Log(message);

    public void LogFormat(string format, params object?[] args) => WriteWithStackTrace(Format(format, args));

    public void LogFormat(EngineObject? context, string format, params object?[] args) => LogFormat(format, args);

    /// <summary>
    /// Concatenation treats null as empty, so a null message prints the bare prefix.
    /// </summary>
    public void LogWarning(object? message) => WriteWithStackTrace(WARNING_PREFIX + message);

    public void LogWarning(object? message, object? context) => LogWarning(message);

    /// <summary>
    /// The prefix joins the format before formatting; it has no braces, so the placeholders keep
    /// their meaning.
    /// </summary>
    public void LogWarningFormat(string format, params object?[] args) => WriteWithStackTrace(Format(WARNING_PREFIX + format, args));

    public void LogWarningFormat(EngineObject? context, string format, params object?[] args) => LogWarningFormat(format, args);

    public void LogError(object? message) => WriteWithStackTrace(ERROR_PREFIX + message);

    public void LogError(object? message, object? context) => LogError(message);

    public void LogErrorFormat(string format, params object?[] args) => WriteWithStackTrace(Format(ERROR_PREFIX + format, args));

    public void LogErrorFormat(EngineObject? context, string format, params object?[] args) => LogErrorFormat(format, args);

    /// <summary>
    /// Only the message text is written, without a prefix; the stack printed after it is that of
    /// this call, not of the throw.
    /// </summary>
    public void LogException(Exception exception) => WriteWithStackTrace(exception.Message);

    public void LogException(Exception exception, object? context) => LogException(exception);

    /// <summary>
    /// Invariant culture prints 1.5 as 1.5 whatever the machine's locale; a placeholder without a
    /// matching argument throws FormatException.
    /// </summary>
    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private void WriteWithStackTrace(string line)
    {
        var output = _output ?? Console.Out;
        output.WriteLine(line);
        output.WriteLine(Environment.StackTrace);
    }
}
