using System.Globalization;
using Quillmarch.Engine;
using Vantorel.DebugLog.AliasEditor;

namespace Vantorel.DebugLog;

public enum DebugLogKind
{
    Log,
    Warning,
    Error,
    Exception,
}

/// <summary>Message headers: a time stamp and the (aliased) name of the code package a message comes from.</summary>
public static class DebugResolver
{
    public const string DebugAliasesPath = "DebugAliases";

    private static DebugAliases? _debugAliases;

    /// <summary>The aliases asset once found; until then every use asks the asset catalogue again.</summary>
    public static DebugAliases? DebugAliasesInstance
    {
        get
        {
            if (_debugAliases is not null) return _debugAliases;
            if (!Runtime.HasCurrent || !Runtime.Current.Assets.Contains(DebugAliasesPath)) return null;
            var load = Runtime.Current.Assets.LoadAssetAsync<DebugAliases>(DebugAliasesPath);
            if (load.IsCompletedSuccessfully) _debugAliases = load.GetAwaiter().GetResult().Asset;
            return _debugAliases;
        }
    }

    public static bool IsDebugLogEnabled(DebugLogKind kind) => false;

    public static string GetHeader(object? owner)
    {
        if (owner is null) return GetMessageHeader("");
        var name = GetRawPackageName(owner);
        var alias = DebugAliasesInstance?.Aliases.FirstOrDefault(a => a.PackageName == name);
        if (alias is not null) name = alias.GetAliasName();
        return GetMessageHeader(name);
    }

    public static string GetMessageHeader(string? name) =>
        string.IsNullOrEmpty(name) ? $"[{GetTimeStamp()}] " : $"[{GetTimeStamp()}][{name}] ";

    public static string GetTimeStamp() => DateTime.Now.ToString("dd.MM.yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The name of the assembly that defines the owner's class.</summary>
    public static string GetRawPackageName(object owner) => owner.GetType().Assembly.GetName().Name ?? "";

    internal static void ResetForTests() => _debugAliases = null;
}
