using System.Globalization;
using Quillmarch.Engine.App;

namespace Vantorel.Platforms;

/// <summary>
/// The platform of this build, on phones and on the desktop alike: saves live below the application's
/// data folder in "Android/test", with the folders "Common" and "Slot{n}"; every step completes at once.
/// </summary>
public sealed class AndroidPlatform : IPlatform
{
    private readonly string _userId;
    private readonly AndroidRuntimeConfig? _runtimeConfig;

    public AndroidPlatform(AndroidRuntimeConfig? runtimeConfig)
    {
        _userId = "test";
        _runtimeConfig = runtimeConfig;
    }

    public bool IsHandheld { get; }

    public event Action? OnUserSignOutEvent;

    public Platform Platform => Platform.Android;

    public string UserId => _userId;

    public string SavePath => Path.Combine(Application.DataPath, "Android/" + _userId);

    public AndroidRuntimeConfig? RuntimeConfig => _runtimeConfig;

    public string GetCommonSavePath() => "Common";

    public string GetSaveSlotPath(int slot) => string.Format(CultureInfo.InvariantCulture, "Slot{0}", slot);

    public Region GetRegion() => Region.UnitedStatesAmerica;

    public Task Initialize() => Task.CompletedTask;

    public void Update()
    {
    }

    public void Cleanup()
    {
    }

    public Task InitializeBeforeSave() => Task.CompletedTask;

    public Task CleanupAfterSave() => Task.CompletedTask;

    public Task<bool> OpenStorePage(StoreEntity storePage) => Task.FromResult(false);

    /// <summary>True while something listens for a sign-out, which this platform never raises.</summary>
    public bool HasSignOutListeners => OnUserSignOutEvent is not null;
}
