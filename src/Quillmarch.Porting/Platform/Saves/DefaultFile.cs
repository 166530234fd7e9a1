using Quillmarch.Engine.Logging;

namespace Vantorel.Saves;

/// <summary>
/// One save file. A write goes to a temporary file in the same folder, is flushed to disk and then
/// renamed over the old file, and the folder is flushed after the rename, so an interrupted write never leaves a
/// cut-off save behind and a finished one does not roll back. Only regular files up to a size cap are read: anything
/// else, or a file that cannot be opened, is left untouched and fails the read with
/// <see cref="SaveFileUnreadableException"/>. A file whose content holds no value the reader can turn into T (a broken
/// or empty document, unknown or unfitting types, only <c>null</c>) is moved aside under a new name, logged, and read
/// as no value.
/// </summary>
public sealed class DefaultFile<T> : IFile<T>
{
    private const string CorruptSuffix = ".corrupt";

    private readonly string _path;
    private FileStream? _fileStream;
    private readonly IFileFormatter<T> _fileFormatter;
    private readonly IDirectory _directory;
    private readonly Action<string> _flushFolder;

    public DefaultFile(string path) : this(path, SaveFileSystem.FlushFolder)
    {
    }

    /// <param name="flushFolder">Makes a rename in the given folder durable.</param>
    internal DefaultFile(string path, Action<string> flushFolder)
    {
        _fileFormatter = new CindralSerializer<T>();
        _path = path;
        _directory = new DefaultDirectory(FolderOf(path));
        _flushFolder = flushFolder;
    }

    public T? Content { get; set; }

    public Task<bool> Exists() => Task.FromResult(File.Exists(_path));

    public async Task Create()
    {
        await _directory.Create();
        using (File.Create(_path))
        {
        }
    }

    public Task Read()
    {
        try
        {
            ReadContent();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private void ReadContent()
    {
        if (SaveFileSystem.RefusalToRead(_path) is { } refusal)
            throw Unreadable(refusal);
        try
        {
            PerformOpenAction(() => new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(e.Message, e);
        }
        if (_fileStream is null)
        {
            FileError.FileNotOpened(_path, this);
            return;
        }
        T? value;
        try
        {
            value = _fileFormatter.DeserializeFrom(_fileStream);
            if (HoldsNoValue(value)) throw new InvalidDataException("The file holds no value.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            throw Unreadable(e.Message, e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the reader could not turn into T is a broken document, however the reader failed.
            Close();
            SetAside(e);
            Content = default;
            return;
        }
        finally
        {
            Close();
        }
        Content = value;
    }

    public async Task Write(T value)
    {
        Content = value;
        if (!await _directory.Exists()) await _directory.Create();
        var temporary = _path + SaveFileSystem.TemporarySuffix;
        try
        {
            if (SaveFileSystem.RefusalToReplace(_path) is { } refusal)
                throw new IOException($"The save file {_path} is not replaced: {refusal}.");
            PerformOpenAction(() => new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None));
            if (_fileStream is null)
            {
                FileError.FileNotOpened(_path, this);
                throw new IOException("The file was not opened: " + _path);
            }
            _fileFormatter.SerializeTo(Content!, _fileStream);
            _fileStream.Flush(flushToDisk: true);
            Close();
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e)
        {
            Close();
            TryDelete(temporary);
            Log.Error($"Could not save {_path}; the previous file is kept. {e.GetType().Name}: {e.Message}");
            throw;
        }
        _flushFolder(FolderOf(_path));
    }

    public Task Delete()
    {
        if (File.Exists(_path))
        {
            Close();
            File.Delete(_path);
        }
        return Task.CompletedTask;
    }

    private void PerformOpenAction(Func<FileStream> open)
    {
        try
        {
            _fileStream = open();
        }
        catch (FileNotFoundException)
        {
            FileError.FileNotFound(_path, this);
            _fileStream = null;
        }
        catch (DirectoryNotFoundException)
        {
            FileError.DirectoryNotFound(FolderOf(_path), this);
            _fileStream = null;
        }
    }

    private SaveFileUnreadableException Unreadable(string reason, Exception? inner = null)
    {
        var unreadable = new SaveFileUnreadableException(_path, reason, inner);
        Log.Error(unreadable.Message + "; it is left as it is.");
        return unreadable;
    }

    private void Close()
    {
        _fileStream?.Dispose();
        _fileStream = null;
    }

    private void SetAside(Exception cause)
    {
        var aside = _path + CorruptSuffix + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path, aside, overwrite: false);
            Log.Error($"The save file {_path} could not be read ({cause.Message}); it was kept as {aside} and is read as no value.");
        }
        catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {_path} could not be read ({cause.Message}) and could not be moved aside ({moveFailure.Message}); it is read as no value.");
        }
    }

    /// <summary>No value at all: a document of only <c>null</c>, nothing or blanks, or an empty text.</summary>
    private static bool HoldsNoValue(T? value) => value is null || value is string { Length: 0 };

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished save file {path}: {e.Message}");
        }
    }

    private static string FolderOf(string path)
    {
        var cut = Math.Max(path.LastIndexOf('/'), path.LastIndexOf(Path.DirectorySeparatorChar));
        return cut < 0 ? "" : path[..cut];
    }
}
