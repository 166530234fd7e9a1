/*
 * Stores typed save documents in a common folder and in numbered slot folders, and keeps track of
 * the current slot. Public reads and writes check the name and slot, build a subpath from the
 * platform's folder, and end in Read or Write, which talk to the file handle. The two share
 * _unreadable: a read that fails puts the subpath there, and Write looks there first. Failures
 * pass through Report to the problem list and then to the event. Initialize needs the injected
 * container; file operations need the injected FileCreator and PlatformManager.
 */
using Quillmarch.Engine.Logging;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;
using Vantorel.Platforms;

namespace Vantorel.Saves;

/// <summary>
/// The save store below the platform's save root: a common folder, numbered slot folders, typed reads
/// and writes of single documents, and the current slot (negative for none) kept in "CommonSaveData"
/// and chosen lazily by the first operation that needs it. A file that is there but cannot be read is reported and
/// then kept from being written for the rest of the process, so nothing replaces progress that was never read; a
/// write that fails is reported too.
/// </summary>
public class SaveSystem : InstancedSystem
{
    public const string COMMON_SAVE_DATA_FILE_NAME = "CommonSaveData";

    [Inject] protected IDependencyInjector? _dependencyInjector = null;
    [Inject] private FileCreator? _fileCreator = null;
    [Inject] private PlatformManager? _platformManager = null;

    private int _currentSlot = -1;
    /// <summary>
    /// Holds subpaths as AddCommonPrefix and AddSlotPrefix build them, compared by exact case.
    /// Nothing removes an entry, so a refusal lasts as long as this instance.
    /// </summary>
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly List<SaveProblem> _problems = new();

    /// <summary>Raised for each file that could not be read (once per file) and each save that failed.</summary>
    public event Action<SaveProblem>? ProblemReported;

    /// <summary>Every problem reported so far, oldest first.</summary>
    public IReadOnlyList<SaveProblem> Problems => _problems;

    /// <summary>Hands the listener the problems reported so far and every later one, until the result is disposed.</summary>
    public IDisposable ListenForProblems(Action<SaveProblem> listener)
    {
        // Replays over a copy, because a listener that sets off another report would change the
        // list during the loop. Subscribing afterwards means the problems already replayed do not
        // arrive twice.
        foreach (var problem in _problems.ToArray()) listener(problem);
        ProblemReported += listener;
        return new Unsubscriber(() => ProblemReported -= listener);
    }

    public override Task Initialize()
    {
        (_dependencyInjector ?? throw new InvalidOperationException("SaveSystem has no dependency container.")).Register<SaveSystem>(this);
        return Task.CompletedTask;
    }

    public override async Task OnLifetimeSystemsInitialized()
    {
        RemoveUnfinishedWrites();
        try
        {
            await LoadCommonSaveData();
        }
        catch (SaveFileUnreadableException)
        {
            // Reported and kept from being written: start-up goes on with no slot chosen.
        }
        await base.OnLifetimeSystemsInitialized();
    }

    /// <summary>
    /// Throws at once on a bad name, since the method is not async; the current-slot methods
    /// deliver the same refusal through their task. It does not open the save bracket:
    /// SaveCommonSaveData wraps its call in WithinSaveBracket itself.
    /// </summary>
    public virtual Task WriteToCommon<T>(T toSave, string fileName)
    {
        SavePaths.CheckFileName(fileName);
        return Write(AddCommonPrefix(fileName), fileName, toSave);
    }

    public virtual Task<T?> ReadFromCommon<T>(string fileName)
    {
        SavePaths.CheckFileName(fileName);
        return Read<T>(AddCommonPrefix(fileName), fileName);
    }

    public virtual Task DeleteCommon() => GetCommon().Delete();

    public virtual Task WriteToSlot<T>(int slot, T toSave, string fileName)
    {
        SavePaths.CheckSlot(slot);
        SavePaths.CheckFileName(fileName);
        return Write(AddSlotPrefix(slot, fileName), fileName, toSave);
    }

    public virtual async Task WriteToCurrentSlot<T>(T toSave, string fileName)
    {
        // Comes before the slot choice, which can write CommonSaveData; a bad name is thus refused
        // before any file is touched.
        SavePaths.CheckFileName(fileName);
        await EnsureCurrentSlotSelected();
        await WriteToSlot(GetCurrentSlot(), toSave, fileName);
    }

    public virtual Task<T?> ReadFromSlot<T>(int slot, string fileName)
    {
        SavePaths.CheckSlot(slot);
        SavePaths.CheckFileName(fileName);
        return Read<T>(AddSlotPrefix(slot, fileName), fileName);
    }

    /// <summary>
    /// Can write although it is a read: with no slot in memory or in the file,
    /// EnsureCurrentSlotSelected picks slot 0 and saves that choice.
    /// </summary>
    public virtual async Task<T?> ReadFromCurrentSlot<T>(string fileName)
    {
        SavePaths.CheckFileName(fileName);
        await EnsureCurrentSlotSelected();
        return await ReadFromSlot<T>(GetCurrentSlot(), fileName);
    }

    public virtual Task DeleteSlot(int slot)
    {
        SavePaths.CheckSlot(slot);
        return GetSlot(slot).Delete();
    }

    public virtual Task<bool> HasSlot(int slot)
    {
        SavePaths.CheckSlot(slot);
        return GetSlot(slot).Exists();
    }

    /// <summary>
    /// Takes a negative slot too, which stands for none. The field changes before the save, so a
    /// failed save throws while the new slot stays in force in memory.
    /// </summary>
    public virtual Task SetCurrentSlot(int slot)
    {
        _currentSlot = slot;
        return SaveCommonSaveData();
    }

    public virtual Task SetCurrentSlotTemporarily(int slot)
    {
        _currentSlot = slot;
        return Task.CompletedTask;
    }

    public virtual int GetCurrentSlot() => _currentSlot;

    public virtual bool HasCurrentSlotSelected() => GetCurrentSlot() >= 0;

    public Task InitializeBeforeSave() => Platform.InitializeBeforeSave();

    public Task CleanupAfterSave() => Platform.CleanupAfterSave();

    /// <summary>Runs writes between the platform's preparation and clean-up; a failed write skips the clean-up.</summary>
    public async Task WithinSaveBracket(Func<Task> write)
    {
        await InitializeBeforeSave();
        await write();
        await CleanupAfterSave();
    }

    private async Task LoadCommonSaveData()
    {
        var data = await ReadFromCommon<CommonSaveData>(COMMON_SAVE_DATA_FILE_NAME);
        if (data is not null) _currentSlot = data.CurrentSlot;
    }

    private async Task SaveCommonSaveData()
    {
        var data = new CommonSaveData { CurrentSlot = _currentSlot };
        await WithinSaveBracket(() => WriteToCommon(data, COMMON_SAVE_DATA_FILE_NAME));
    }

    /// <summary>
    /// Tries memory, then the stored choice, then slot 0. On a first run the field is -1 and no
    /// file exists, so the load changes nothing and slot 0 is chosen and saved. An unreadable
    /// CommonSaveData makes the load throw, which ends the operation before slot 0 is picked.
    /// </summary>
    private async Task EnsureCurrentSlotSelected()
    {
        if (HasCurrentSlotSelected()) return;
        await LoadCommonSaveData();
        if (HasCurrentSlotSelected()) return;
        await SetCurrentSlot(0);
    }

    private async Task<T?> Read<T>(string subpath, string fileName)
    {
        var file = GetFile<T>(subpath);
        // A missing file is not a failure: the caller gets default, null for a class, and nothing
        // is reported.
        if (!await file.Exists()) return default;
        try
        {
            await file.Read();
        }
        catch (SaveFileUnreadableException e)
        {
            // Add returns true the first time, so repeated failing reads report one problem, yet
            // the exception reaches the caller on each of them.
            if (_unreadable.Add(subpath)) Report(new SaveProblem(SaveProblemKind.Unreadable, fileName, e.FilePath, e.Reason));
            throw;
        }
        return file.Content;
    }

    private async Task Write<T>(string subpath, string fileName, T toSave)
    {
        // Stands outside the try below, so this refusal is logged and thrown but adds no NotSaved
        // problem.
        if (_unreadable.Contains(subpath))
        {
            var refused = new IOException($"The save file {fileName} was not written: it could not be read, and what it holds is kept until a later start can read it.");
            Log.Error(refused.Message);
            throw refused;
        }
        try
        {
            await GetFile<T>(subpath).Write(toSave);
        }
        catch (Exception e)
        {
            Report(new SaveProblem(SaveProblemKind.NotSaved, fileName, Files.GetSaveSubpath(subpath), e.Message));
            throw;
        }
    }

    private void Report(SaveProblem problem)
    {
        // Goes in before the event is raised, so a handler that looks at Problems finds this one
        // there.
        _problems.Add(problem);
        ProblemReported?.Invoke(problem);
    }

    private void RemoveUnfinishedWrites()
    {
        var root = Files.GetSavePath();
        if (!Directory.Exists(root)) return;
        // Setting AttributesToSkip replaces the default of hidden and system, so such folders are
        // searched while links are passed over. Without recursion the search covers the root and
        // its direct subfolders.
        var options = new EnumerationOptions { AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        try
        {
            SaveFileSystem.RemoveUnfinishedWrites(root);
            foreach (var folder in Directory.EnumerateDirectories(root, "*", options)) SaveFileSystem.RemoveUnfinishedWrites(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save folders could not be searched for unfinished writes: {e.Message}");
        }
    }

    private IFile<T> GetFile<T>(string subpath) => Files.CreateHandle<T>(subpath);

    private IDirectory GetCommon() => Files.CreateDirectoryHandle(GetCommonSavePath());

    private IDirectory GetSlot(int slot) => Files.CreateDirectoryHandle(GetSlotPath(slot));

    private string AddCommonPrefix(string fileName) => Path.Combine(GetCommonSavePath(), fileName);

    private string AddSlotPrefix(int slot, string fileName) => Path.Combine(GetSlotPath(slot), fileName);

    private string GetCommonSavePath() => Platform.GetCommonSavePath();

    private string GetSlotPath(int slot) => Platform.GetSaveSlotPath(slot);

    private FileCreator Files => _fileCreator ?? throw new InvalidOperationException("SaveSystem has no FileCreator.");

    private IPlatform Platform =>
        (_platformManager ?? throw new InvalidOperationException("SaveSystem has no PlatformManager.")).RequirePlatform();

    private sealed class Unsubscriber(Action unsubscribe) : IDisposable
    {
        public void Dispose() => unsubscribe();
    }

    /// <summary>
    /// SaveTypeBinder tags this type "Vantorel.Saves.SaveSystem+CommonSaveData,
    /// Vantorel.Saves.Runtime". Renaming, moving or un-nesting the class changes the tag, and a
    /// stored tag with the old name no longer resolves.
    /// </summary>
    [SaveModule("Vantorel.Saves.Runtime")]
    private sealed class CommonSaveData
    {
        public int CurrentSlot = -1;
    }
}
