using System.Runtime.InteropServices;
using Quillmarch.Engine.Logging;

namespace Vantorel.Saves;

/// <summary>
/// What the save files need of the file system beyond .NET's own calls: whether a path (links followed) is a
/// regular file of a readable size, and flushing a folder so that a rename in it survives a power cut.
/// </summary>
internal static class SaveFileSystem
{
    /// <summary>A save file larger than this is refused, not read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Ends the name of the file a write goes to before it is renamed over the save file.</summary>
    public const string TemporarySuffix = ".writing";

    private const string LibC = "libc";

    static SaveFileSystem()
    {
        try
        {
            // "libc" alone is not a file name on Linux: name glibc's library, and leave any other system to the default search.
            NativeLibrary.SetDllImportResolver(typeof(SaveFileSystem).Assembly, static (name, _, _) =>
                name == LibC && OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var handle) ? handle : IntPtr.Zero);
        }
        catch (InvalidOperationException)
        {
            // The assembly already has a resolver; the default search stays.
        }
    }

    /// <summary>Why the file at the path cannot be read as a save file, or none when it is a regular file (or missing).</summary>
    public static string? RefusalToRead(string path)
    {
        var (refusal, length) = Inspect(path);
        if (refusal is not null) return refusal;
        return length > MaxFileBytes ? $"it holds {length} bytes, more than a save file may ({MaxFileBytes})" : null;
    }

    /// <summary>Why the path holds something that is not a regular file (a pipe, a device, a folder, a loop of links), or none.</summary>
    public static string? RefusalToReplace(string path) => Inspect(path).Refusal;

    /// <summary>What the path leads to, links followed: why it is no regular file (none when it is one or is missing), and its length.</summary>
    private static (string? Refusal, long Length) Inspect(string path)
    {
        if (!OperatingSystem.IsLinux()) return InspectPortably(path);
        var buffer = new byte[Statx.BufferSize];
        int result;
        try
        {
            result = Statx.Call(Statx.AtFdCwd, path, 0, Statx.MaskTypeAndSize, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return InspectPortably(path); // A C library too old to tell file types: only the size cap holds.
        }
        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == Statx.ENOSYS) return InspectPortably(path);
            return (errno is Statx.ENOENT or Statx.ENOTDIR ? null : Marshal.GetPInvokeErrorMessage(errno), 0);
        }
        var length = (long)BitConverter.ToUInt64(buffer, Statx.SizeOffset);
        var refusal = (BitConverter.ToUInt16(buffer, Statx.ModeOffset) & Statx.TypeMask) switch
        {
            Statx.Regular => null,
            Statx.Directory => "it is a folder",
            Statx.Fifo => "it is a named pipe, not a file",
            Statx.CharacterDevice or Statx.BlockDevice => "it is a device, not a file",
            _ => "it is not a regular file",
        };
        return (refusal, length);
    }

    /// <summary>Where the file type cannot be asked: a folder is refused, and the length is that of the link's final target.</summary>
    private static (string? Refusal, long Length) InspectPortably(string path)
    {
        try
        {
            if (Directory.Exists(path)) return ("it is a folder", 0);
            var file = new FileInfo(path);
            if (file.LinkTarget is not null && file.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) file = target;
            return (null, file.Exists ? file.Length : 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (e.Message, 0);
        }
    }

    /// <summary>Makes the folder's entries (a rename into it) durable. Failures are logged: the file itself is already written.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || folder.Length == 0) return;
        try
        {
            var fd = Unix.Open(folder, 0);
            if (fd < 0)
            {
                Log.Warning($"Could not open the save folder {folder} to flush it: {LastError()}");
                return;
            }
            if (Unix.Fsync(fd) != 0) Log.Warning($"Could not flush the save folder {folder}: {LastError()}");
            Unix.Close(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Warning($"The save folder {folder} cannot be flushed on this system: {e.Message}");
        }
    }

    private static string LastError() => Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    /// <summary>Removes the temporary files of writes that never finished (the process stopped between writing and renaming).</summary>
    public static void RemoveUnfinishedWrites(string folder)
    {
        if (!Directory.Exists(folder)) return;
        var options = new EnumerationOptions { AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Directory, IgnoreInaccessible = true };
        foreach (var leftover in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, options))
        {
            try
            {
                File.Delete(leftover);
                Log.Warning($"Removed {leftover}, left by a save that did not finish; the file it was replacing is kept.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove {leftover}, left by a save that did not finish: {e.Message}");
            }
        }
    }

    private static class Statx
    {
        public const int AtFdCwd = -100;
        public const uint MaskTypeAndSize = 0x1 | 0x200;
        public const int BufferSize = 256;
        public const int ModeOffset = 28;
        public const int SizeOffset = 40;
        public const int TypeMask = 0xF000;
        public const int Fifo = 0x1000, CharacterDevice = 0x2000, Directory = 0x4000, BlockDevice = 0x6000, Regular = 0x8000;
        public const int ENOENT = 2, ENOTDIR = 20, ENOSYS = 38;

        [DllImport(LibC, EntryPoint = "statx", SetLastError = true)]
        public static extern int Call(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }

    private static class Unix
    {
        [DllImport(LibC, EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(LibC, EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport(LibC, EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
