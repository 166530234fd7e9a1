using System.Text;
using Newtonsoft.Json;
using Quillmarch.Engine.Logging;

namespace Vantorel.Saves;

/// <summary>
/// One save file. A write goes to a temporary file in the same folder, is flushed to disk and then
/// renamed over the old file, so an interrupted write never leaves a cut-off save behind. A file whose
/// content cannot be read (broken or empty document, unknown or unfitting types) is moved aside under a
/// new name, logged, and read as no value.
/// </summary>
public sealed class DefaultFile<T> : IFile<T>
{
    private const string TemporarySuffix = ".writing";
    private const string CorruptSuffix = ".corrupt";

    private readonly string _path;
    private FileStream? _fileStream;
    private readonly IFileFormatter<T> _fileFormatter;
    private readonly IDirectory _directory;

    public DefaultFile(string path)
    {
        _fileFormatter = new CindralSerializer<T>();
        _path = path;
        _directory = new DefaultDirectory(FolderOf(path));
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
        PerformOpenAction(() => new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read));
        if (_fileStream is null)
        {
            FileError.FileNotOpened(_path, this);
            return Task.CompletedTask;
        }
        T? value;
        try
        {
            value = _fileFormatter.DeserializeFrom(_fileStream);
            if (value is null && !HasContent(_fileStream))
                throw new InvalidDataException("The file is empty.");
        }
        catch (Exception e) when (IsUnreadableContent(e))
        {
            Close();
            SetAside(e);
            Content = default;
            return Task.CompletedTask;
        }
        finally
        {
            Close();
        }
        Content = value;
        return Task.CompletedTask;
    }

    public async Task Write(T value)
    {
        Content = value;
        if (!await _directory.Exists()) await _directory.Create();
        var temporary = _path + TemporarySuffix;
        try
        {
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

    private static bool IsUnreadableContent(Exception e) =>
        e is JsonException or InvalidDataException or DecoderFallbackException or InvalidCastException or FormatException or OverflowException
        || (e is ArgumentException && e is not ArgumentNullException);

    private static bool HasContent(Stream stream)
    {
        stream.Position = 0;
        int b;
        while ((b = stream.ReadByte()) >= 0)
            if (b is not (' ' or '\t' or '\r' or '\n')) return true;
        return false;
    }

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
