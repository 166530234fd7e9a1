using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;
using Vantorel.Platforms;

namespace Vantorel.Saves;

/// <summary>
/// The save store below the platform's save root: a common folder, numbered slot folders, typed reads
/// and writes of single documents, and the current slot (negative for none) kept in "CommonSaveData"
/// and chosen lazily by the first operation that needs it.
/// </summary>
public class SaveSystem : InstancedSystem
{
    public const string COMMON_SAVE_DATA_FILE_NAME = "CommonSaveData";

    [Inject] protected IDependencyInjector? _dependencyInjector = null;
    [Inject] private FileCreator? _fileCreator = null;
    [Inject] private PlatformManager? _platformManager = null;

    private int _currentSlot = -1;

    public override Task Initialize()
    {
        (_dependencyInjector ?? throw new InvalidOperationException("SaveSystem has no dependency container.")).Register<SaveSystem>(this);
        return Task.CompletedTask;
    }

    public override async Task OnLifetimeSystemsInitialized()
    {
        await LoadCommonSaveData();
        await base.OnLifetimeSystemsInitialized();
    }

    public virtual async Task WriteToCommon<T>(T toSave, string fileName)
    {
        SavePaths.CheckFileName(fileName);
        await GetFileFromCommon<T>(fileName).Write(toSave);
    }

    public virtual Task<T?> ReadFromCommon<T>(string fileName)
    {
        SavePaths.CheckFileName(fileName);
        return Read(GetFileFromCommon<T>(fileName));
    }

    public virtual Task DeleteCommon() => GetCommon().Delete();

    public virtual async Task WriteToSlot<T>(int slot, T toSave, string fileName)
    {
        SavePaths.CheckSlot(slot);
        SavePaths.CheckFileName(fileName);
        await GetFileFromSlot<T>(slot, fileName).Write(toSave);
    }

    public virtual async Task WriteToCurrentSlot<T>(T toSave, string fileName)
    {
        SavePaths.CheckFileName(fileName);
        await EnsureCurrentSlotSelected();
        await WriteToSlot(GetCurrentSlot(), toSave, fileName);
    }

    public virtual Task<T?> ReadFromSlot<T>(int slot, string fileName)
    {
        SavePaths.CheckSlot(slot);
        SavePaths.CheckFileName(fileName);
        return Read(GetFileFromSlot<T>(slot, fileName));
    }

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

    private async Task EnsureCurrentSlotSelected()
    {
        if (HasCurrentSlotSelected()) return;
        await LoadCommonSaveData();
        if (HasCurrentSlotSelected()) return;
        await SetCurrentSlot(0);
    }

    private static async Task<T?> Read<T>(IFile<T> file)
    {
        if (!await file.Exists()) return default;
        await file.Read();
        return file.Content;
    }

    private IFile<T> GetFile<T>(string subpath) => Files.CreateHandle<T>(subpath);

    private IFile<T> GetFileFromCommon<T>(string fileName) => GetFile<T>(AddCommonPrefix(fileName));

    private IFile<T> GetFileFromSlot<T>(int slot, string fileName) => GetFile<T>(AddSlotPrefix(slot, fileName));

    private IDirectory GetCommon() => Files.CreateDirectoryHandle(GetCommonSavePath());

    private IDirectory GetSlot(int slot) => Files.CreateDirectoryHandle(GetSlotPath(slot));

    private string AddCommonPrefix(string fileName) => Path.Combine(GetCommonSavePath(), fileName);

    private string AddSlotPrefix(int slot, string fileName) => Path.Combine(GetSlotPath(slot), fileName);

    private string GetCommonSavePath() => Platform.GetCommonSavePath();

    private string GetSlotPath(int slot) => Platform.GetSaveSlotPath(slot);

    private FileCreator Files => _fileCreator ?? throw new InvalidOperationException("SaveSystem has no FileCreator.");

    private IPlatform Platform =>
        (_platformManager ?? throw new InvalidOperationException("SaveSystem has no PlatformManager.")).RequirePlatform();

    [SaveModule("Vantorel.Saves.Runtime")]
    private sealed class CommonSaveData
    {
        public int CurrentSlot = -1;
    }
}
