using Quillmarch.Engine.Logging;

namespace Vantorel.Saves;

/// <summary>Keeps every save file name and slot inside the save root.</summary>
public static class SavePaths
{
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();

    /// <summary>Refuses (logs and throws) a file name that is empty, a path, or a name that walks out of its folder.</summary>
    public static void CheckFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(InvalidNameChars) >= 0 || Path.IsPathRooted(name))
            throw Refuse($"The save file name '{name}' was refused: it must be a plain file name inside its save folder; nothing was written.");
    }

    /// <summary>Refuses (logs and throws) a negative slot for an operation on a slot folder.</summary>
    public static void CheckSlot(int slot)
    {
        if (slot < 0) throw Refuse($"The save slot {slot} was refused: slots are numbered from 0; nothing was written.", isSlot: true);
    }

    /// <summary>The save root joined with the subpath; a result outside the save root is refused.</summary>
    public static string Join(string saveRoot, string subpath)
    {
        var root = Path.GetFullPath(saveRoot);
        var full = Path.GetFullPath(Path.Combine(root, subpath));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(subpath) || !(full + Path.DirectorySeparatorChar).StartsWith(rootWithSeparator, StringComparison.Ordinal) || full == root)
            throw Refuse($"The save path '{subpath}' was refused: it leaves the save root; nothing was written.");
        return Path.Combine(saveRoot, subpath);
    }

    private static Exception Refuse(string message, bool isSlot = false)
    {
        Log.Error(message);
        return isSlot ? new ArgumentOutOfRangeException("slot", message) : new ArgumentException(message);
    }
}
