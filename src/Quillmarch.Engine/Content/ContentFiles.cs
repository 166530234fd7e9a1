/*
 * Static shorthand that passes each call to the current runtime's content folder, where paths are
 * checked and files read.
 */
namespace Quillmarch.Engine.Content;

/// <summary>Text resources and data files by path under the running application's content folder.</summary>
public static class ContentFiles
{
    /// <summary>
    /// Looked up on each use, not cached, so calls follow a change of runtime.
    /// </summary>
    private static ContentFolder Folder => Runtime.Current.Content;

    public static string Root => Folder.Root;

    /// <inheritdoc cref="ContentFolder.LoadText"/>
    public static string? LoadText(string path) => Folder.LoadText(path);

    public static bool TryLoadText(string path, out string text) => Folder.TryLoadText(path, out text);

    /// <summary>
    /// Needs the full file name: unlike LoadText, it tries no ".txt" or ".json" ending.
    /// </summary>
    public static byte[]? LoadBytes(string path) => Folder.LoadBytes(path);

    /// <inheritdoc cref="ContentFolder.LoadJson{T}"/>
    public static T? LoadJson<T>(string path) => Folder.LoadJson<T>(path);

    public static bool Exists(string path) => Folder.Exists(path);

    public static bool FolderExists(string path) => Folder.FolderExists(path);

    /// <summary>
    /// Results are relative to the root, not to the folder, so they can be passed straight to the
    /// loaders.
    /// </summary>
    public static IReadOnlyList<string> ListFiles(string folder, string pattern = "*", bool recursive = false) =>
        Folder.ListFiles(folder, pattern, recursive);

    public static IReadOnlyList<string> ListFolders(string folder) => Folder.ListFolders(folder);
}
