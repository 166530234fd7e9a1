using System.Text.Json;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Content;

/// <summary>
/// Read-only access to the authored files under one content root. Paths are relative, with '/' or '\'
/// between folders; a path that is absolute or climbs out of the root is refused with a log line and reads as absent.
/// </summary>
public sealed class ContentFolder
{
    private static readonly string[] TextExtensions = { ".txt", ".json" };

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public ContentFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The content root as a full path.</summary>
    public string Root { get; }

    /// <summary>
    /// The full path of <paramref name="path"/> under the root; false (and a warning) when it is absolute,
    /// holds a ".." segment or otherwise lands outside the root. An empty path is the root itself.
    /// </summary>
    public bool TryResolve(string? path, out string fullPath)
    {
        fullPath = "";
        path ??= "";
        if (path.IndexOf('\0') >= 0 || Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') ||
            (path.Length >= 2 && path[1] == ':'))
            return Refuse(path);
        foreach (var segment in path.Split('/', '\\'))
            if (segment == "..")
                return Refuse(path);

        var combined = Path.GetFullPath(Path.Combine(Root, path.Replace('\\', '/')));
        var trimmed = Path.TrimEndingDirectorySeparator(combined);
        if (trimmed != Root && !trimmed.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return Refuse(path);
        fullPath = trimmed;
        return true;
    }

    private static bool Refuse(string path)
    {
        Log.Warning($"Refused content path '{path}': it leaves the content folder.");
        return false;
    }

    /// <summary>Whether a file exists at the path as given or with ".txt" or ".json" added.</summary>
    public bool Exists(string path) => FindFile(path) is not null;

    public bool FolderExists(string path) => TryResolve(path, out var full) && Directory.Exists(full);

    /// <summary>The text of the file at the path as given, else with ".txt", else with ".json"; null when none exists.</summary>
    public string? LoadText(string path)
    {
        var file = FindFile(path);
        if (file is null) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read content file '{path}': {e.Message}");
            return null;
        }
    }

    public bool TryLoadText(string path, out string text)
    {
        var loaded = LoadText(path);
        text = loaded ?? "";
        return loaded is not null;
    }

    /// <summary>The bytes of the file at the exact path; null when absent.</summary>
    public byte[]? LoadBytes(string path)
    {
        if (!TryResolve(path, out var full) || !File.Exists(full)) return null;
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read content file '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The JSON data file at the path (".json" may be left off) read as <typeparamref name="T"/> (public fields
    /// and properties; comments and trailing commas allowed); default when absent or malformed (logged as an error).
    /// </summary>
    public T? LoadJson<T>(string path)
    {
        var text = LoadText(path);
        if (text is null) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"Content file '{path}' is not valid JSON for {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    /// <summary>
    /// The files directly in a folder (or in all its subfolders), as content paths with '/' separators, in ordinal
    /// order; empty when the folder is absent or refused. <paramref name="pattern"/> is a file-name wildcard.
    /// </summary>
    public IReadOnlyList<string> ListFiles(string folder, string pattern = "*", bool recursive = false)
    {
        if (!TryResolve(folder, out var full) || !Directory.Exists(full)) return Array.Empty<string>();
        var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        return Directory.EnumerateFiles(full, pattern, option).Select(ToContentPath).OrderBy(p => p, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The folders directly in a folder, as content paths, in ordinal order.</summary>
    public IReadOnlyList<string> ListFolders(string folder)
    {
        if (!TryResolve(folder, out var full) || !Directory.Exists(full)) return Array.Empty<string>();
        return Directory.EnumerateDirectories(full).Select(ToContentPath).OrderBy(p => p, StringComparer.Ordinal).ToArray();
    }

    private string ToContentPath(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');

    private string? FindFile(string path)
    {
        if (!TryResolve(path, out var full)) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in TextExtensions)
            if (File.Exists(full + ext))
                return full + ext;
        return null;
    }
}
