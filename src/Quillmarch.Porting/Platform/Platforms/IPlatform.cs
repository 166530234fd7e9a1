namespace Vantorel.Platforms;

/// <summary>The device platform: identity, user, save layout, region, per-frame work and save brackets.</summary>
public interface IPlatform
{
    Platform Platform { get; }

    string UserId { get; }

    /// <summary>The save root, an absolute folder path.</summary>
    string SavePath { get; }

    string GetCommonSavePath();

    string GetSaveSlotPath(int slot);

    Region GetRegion();

    Task Initialize();

    void Update();

    void Cleanup();

    Task InitializeBeforeSave();

    Task CleanupAfterSave();

    bool IsHandheld { get; }

    Task<bool> OpenStorePage(StoreEntity storePage);

    event Action OnUserSignOutEvent;
}
