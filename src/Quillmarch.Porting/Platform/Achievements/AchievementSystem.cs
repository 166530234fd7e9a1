/*
 * Connects game code to the achievement platform and the statistics handler. Initialize registers
 * the service and builds both objects, then OnLifetimeSystemsInitialized injects their
 * dependencies and starts the platform, which in turn loads the statistics, so the two must run in
 * that order. Unlock, clear and statistic calls are wrapped in data objects whose callbacks lead
 * back here and are relayed as public events. OnPreDestroy lets the platform clean up before its
 * injected fields are cleared. Until Initialize has built a platform, requests do nothing and
 * statistic reads return 0.
 */
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;
using Vantorel.PortingUtilities;

namespace Vantorel.Achievements;

/// <summary>The service through which platform achievements are unlocked and statistics set and read.</summary>
public class AchievementSystem : InstancedSystem
{
    public delegate void OnAchievementUnlockDelegate(Achievement achievement, bool isUnlocked);

    public delegate void OnAchievementClearDelegate(Achievement achievement, bool isCleared);

    public delegate void OnStatSetDelegate(string statId, bool isSet);

    public delegate void OnStatGetDelegate(string statId, bool isGet);

    [Inject] private IDependencyInjector? _dependencyInjector = null;

    public event OnAchievementUnlockDelegate? OnAchievementUnlockEvent;

    public event OnAchievementClearDelegate? OnAchievementClearEvent;

    public event OnStatSetDelegate? OnStatSetEvent;

    public event OnStatGetDelegate? OnStatGetEvent;

    private IAchievementPlatform? _achievementPlatform;
    private AchievementCriteriaList? _achievementCriteriaList;
    private List<Achievement> _achievements = new();
    private IStatsHandler? _statsHandler;

    /// <summary>The games-services client the Google Play platform talks to; the desktop client when none is set.</summary>
    public IGamesServicesClient? GamesServicesClient { get; set; }

    /// <summary>
    /// Must be assigned before Initialize: Init hands the reference to the StatsUnlocker, and a
    /// list assigned later does not reach it.
    /// </summary>
    public AchievementCriteriaList? AchievementCriteriaList
    {
        get => _achievementCriteriaList;
        set => _achievementCriteriaList = value;
    }

    public List<Achievement> Achievements
    {
        get => _achievements;
        // A null list is replaced by an empty one, so GetAllAchievementsData can enumerate the
        // field without a check.
        set => _achievements = value ?? new List<Achievement>();
    }

    public IAchievementPlatform? AchievementPlatform => _achievementPlatform;

    public IStatsHandler? StatsHandler => _statsHandler;

    public override Task Initialize()
    {
        Injector.Register<AchievementSystem>(this);
        Init();
        return Task.CompletedTask;
    }

    public override async Task OnLifetimeSystemsInitialized()
    {
        // Both objects are built with new, so their [Inject] fields stay null until this point.
        // Injection has to come before the platform's Init, which calls the statistics handler,
        // which in turn needs its SaveSystem to load.
        Injector.InjectInto(_statsHandler);
        Injector.InjectInto(_achievementPlatform);
        if (_achievementPlatform is not null) await _achievementPlatform.Init();
        await base.OnLifetimeSystemsInitialized();
    }

    public override async Task OnPreDestroy()
    {
        if (_achievementPlatform is null) return;
        // Cleanup is awaited first because clearing the fields takes the statistics handler away
        // from the platform and the SaveSystem away from the handler.
        await _achievementPlatform.Cleanup();
        Injector.ClearInjectableFieldsOf(_achievementPlatform);
        Injector.ClearInjectableFieldsOf(_statsHandler);
    }

    public void UnlockAchievement(Achievement achievement)
    {
        if (_achievementPlatform is null) return;
        _achievementPlatform.UnlockAchievement(new AchievementData(achievement, OnAchievementUnlockCallback));
    }

    public void ClearAchievement(Achievement achievement)
    {
        if (_achievementPlatform is null) return;
        _achievementPlatform.ClearAchievement(new AchievementData(achievement, OnAchievementClearCallback));
    }

    public void ClearAllAchievements()
    {
        // One request is built per listed achievement, each with its own callback, so results can
        // be reported one by one.
        var all = GetAllAchievementsData();
        _achievementPlatform?.ClearAllAchievements(all);
    }

    public void SetStatFloat(string statId, float value)
    {
        if (_achievementPlatform is null) return;
        // Returns before the value is necessarily stored, because the handler waits while a save
        // is running. Forget sends a failure to the exception log, so the caller sees none.
        _achievementPlatform.SetStatFloat(new StatDataFloat(statId, value, OnStatSetCallback)).Forget();
    }

    public void SetStatInt(string statId, int value)
    {
        if (_achievementPlatform is null) return;
        _achievementPlatform.SetStatInt(new StatDataInt(statId, value, OnStatSetCallback)).Forget();
    }

    public float GetStatFloat(string statId) =>
        _achievementPlatform?.GetStatFloat(new StatData(statId, OnStatGetCallback)) ?? 0;

    public int GetStatInt(string statId) =>
        _achievementPlatform?.GetStatInt(new StatData(statId, OnStatGetCallback)) ?? 0;

    /// <summary>
    /// Runs unawaited; a failed save ends up in the exception log. With no handler the whole chain
    /// is skipped, Forget included.
    /// </summary>
    public void SaveStatsHolder() => _statsHandler?.Save().Forget();

    private void Init()
    {
        // The client is read only here, so GamesServicesClient has to be set before Initialize for
        // it to replace the desktop one.
        var platform = new GooglePlayAchievements(GamesServicesClient ?? new DesktopGamesServicesClient());
        _achievementPlatform = platform;
        // The platform chooses the file name, which keeps the statistics of different platforms in
        // separate files.
        _statsHandler = new StatsUnlocker(_achievementCriteriaList, platform.StatsFileName);
        Injector.Register<IStatsHandler>(_statsHandler);
    }

    private AchievementData[] GetAllAchievementsData() =>
        _achievements.Select(a => new AchievementData(a, OnAchievementClearCallback)).ToArray();

    private void OnAchievementUnlockCallback(Achievement achievement, bool isUnlocked) => OnAchievementUnlockEvent?.Invoke(achievement, isUnlocked);

    private void OnAchievementClearCallback(Achievement achievement, bool isCleared) => OnAchievementClearEvent?.Invoke(achievement, isCleared);

    private void OnStatSetCallback(string statId, bool isSet) => OnStatSetEvent?.Invoke(statId, isSet);

    private void OnStatGetCallback(string statId, bool isGet) => OnStatGetEvent?.Invoke(statId, isGet);

    private IDependencyInjector Injector => _dependencyInjector ?? throw new InvalidOperationException("AchievementSystem has no dependency container.");
}
