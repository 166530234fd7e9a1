/*
 * Stores named int and float statistics in memory and unlocks achievements once their minimum
 * values are reached. StatsUnlocker.Init loads or creates the StatsHolder; before that, sets and
 * saves are dropped with a log entry and reads give 0. Each set waits for a running save, writes
 * to the holder, then checks the criteria that name the statistic and asks the calling platform to
 * unlock those that are met. The base class supplies do-nothing defaults and the criteria loop,
 * which the dummy handler reuses with tests that always pass.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Vantorel.Collections;
using Vantorel.DebugLog;
using Vantorel.DependencyInjection;
using Vantorel.Saves;

namespace Vantorel.Achievements;

public class StatData
{
    public StatData(string statId, Action<string, bool>? callback)
    {
        StatId = statId;
        Callback = callback;
    }

    public string StatId { get; }

    public Action<string, bool>? Callback { get; }

    public void InvokeCallback(bool result) => Callback?.Invoke(StatId, result);
}

public sealed class StatDataInt : StatData
{
    public StatDataInt(string statId, int value, Action<string, bool>? callback) : base(statId, callback) => Value = value;

    public int Value { get; }
}

public sealed class StatDataFloat : StatData
{
    public StatDataFloat(string statId, float value, Action<string, bool>? callback) : base(statId, callback) => Value = value;

    public float Value { get; }
}

/// <summary>Named statistics. Its tables are private, so its save file holds only its "$type".</summary>
[SaveModule("Vantorel.Achievements.Runtime.Common")]
public sealed class StatsHolder
{
    /// <summary>
    /// The two tables are independent: the same identifier can hold an int and a float at once, and
    /// setting one leaves the other unchanged.
    /// </summary>
    private readonly Dictionary<string, int> _intStats = new();
    private readonly Dictionary<string, float> _floatStats = new();

    public void SetStatInt(StatDataInt data) => SetStat(_intStats, data.StatId, data.Value);

    public void SetStatFloat(StatDataFloat data) => SetStat(_floatStats, data.StatId, data.Value);

    /// <summary>
    /// An identifier that was never set reads as 0 rather than failing, and the read adds no entry.
    /// </summary>
    public int GetStatInt(StatData data) => _intStats.GetValueOrDefault(data.StatId);

    public float GetStatFloat(StatData data) => _floatStats.GetValueOrDefault(data.StatId);

    private static void SetStat<T>(Dictionary<string, T> table, string statId, T value) => table[statId] = value;
}

/// <summary>Minimum values of named statistics that unlock one achievement.</summary>
public sealed class AchievementCriteria : DataAsset
{
    public sealed class IntCriteriaDictionary : SerializedDictionary<string, int>
    {
    }

    public sealed class FloatCriteriaDictionary : SerializedDictionary<string, float>
    {
    }

    /// <summary>
    /// StatsUnlocker skips criteria without an achievement.
    /// </summary>
    public Achievement? Achievement { get; init; }

    /// <summary>
    /// Maps a statistic's identifier to its minimum value; the int and float tables are compared
    /// only with stored values of the same type.
    /// </summary>
    public IntCriteriaDictionary IntCriteria { get; init; } = new();

    public FloatCriteriaDictionary FloatCriteria { get; init; } = new();

    public bool ContainsIntCriterium(string name) => IntCriteria.ContainsKey(name);

    public bool ContainsFloatCriterium(string name) => FloatCriteria.ContainsKey(name);
}

public sealed class AchievementCriteriaList : DataAsset
{
    /// <summary>
    /// Null entries are allowed and are skipped when criteria are checked.
    /// </summary>
    public List<AchievementCriteria?> AchievementsCriteria { get; init; } = new();
}

public interface IStatsHandler
{
    event Action? OnStatsSavedEvent;

    Task Init();

    Task Cleanup();

    Task Save();

    Task SetStatFloat(IAchievementPlatform platform, StatDataFloat data);

    Task SetStatInt(IAchievementPlatform platform, StatDataInt data);

    bool AreCriteriaMet(AchievementCriteria criteria);

    float GetStatFloat(StatData data);

    int GetStatInt(StatData data);
}

public abstract class AbstractStatsUnlocker : IStatsHandler
{
    public event Action? OnStatsSavedEvent;

    protected abstract bool IsIntCriteriumMet(KeyValuePair<string, int> criterium);

    protected abstract bool IsFloatCriteriumMet(KeyValuePair<string, float> criterium);

    public virtual Task Init() => Task.CompletedTask;

    public virtual Task Cleanup() => Task.CompletedTask;

    public virtual Task Save() => Task.CompletedTask;

    public virtual Task SetStatFloat(IAchievementPlatform platform, StatDataFloat data) => Task.CompletedTask;

    public virtual Task SetStatInt(IAchievementPlatform platform, StatDataInt data) => Task.CompletedTask;

    /// <summary>
    /// All entries of both tables must hold. With int criteria kills 10 and float criteria distance
    /// 2.5, stored values of 10 and 2.4 are not enough. Criteria with two empty tables count as
    /// met.
    /// </summary>
    public virtual bool AreCriteriaMet(AchievementCriteria criteria) =>
        AreAllCriteriaMet(criteria.IntCriteria, IsIntCriteriumMet) && AreAllCriteriaMet(criteria.FloatCriteria, IsFloatCriteriumMet);

    public virtual float GetStatFloat(StatData data) => 0;

    public virtual int GetStatInt(StatData data) => 0;

    protected void InvokeStatsSavedEvent() => OnStatsSavedEvent?.Invoke();

    private static bool AreAllCriteriaMet<T>(IEnumerable<KeyValuePair<string, T>> table, Func<KeyValuePair<string, T>, bool> isMet)
    {
        // Stops at the first entry that fails; an empty table falls through to true.
        foreach (var pair in table)
            if (!isMet(pair)) return false;
        return true;
    }
}

/// <summary>Keeps statistics in a holder loaded from the common save folder and unlocks achievements whose criteria they meet.</summary>
public sealed class StatsUnlocker : AbstractStatsUnlocker
{
    public const string NotInitialized = "Stats Unlocker is not initialized!";

    /// <summary>
    /// Filled by injection after construction; Init, Save and Cleanup use it through the Saves
    /// property, which throws while it is null.
    /// </summary>
    [Inject] private SaveSystem? _saveSystem = null;
    private readonly AchievementCriteriaList? _achievementCriteriaList;
    private StatsHolder? _statsHolder;
    /// <summary>
    /// Turns true once Init has put a holder in place, and stays true. Members that use
    /// _statsHolder without a null check rely on this flag.
    /// </summary>
    private bool _isInit;
    private readonly string _statsFileName;
    /// <summary>
    /// True while SaveStatsHolder is writing; SetStat holds new values back for that time.
    /// </summary>
    private bool _isSaving;

    public StatsUnlocker(AchievementCriteriaList? achievementCriteriaList, string statsFileName)
    {
        _achievementCriteriaList = achievementCriteriaList;
        _statsFileName = statsFileName;
    }

    public bool IsInitialized => _isInit;

    public override async Task Init()
    {
        // The load gives null after a read error, and an empty holder then takes its place, so
        // Init succeeds and the game can run without its earlier statistics.
        _statsHolder = await LoadStatsHolder() ?? new StatsHolder();
        _isInit = true;
    }

    public override Task Cleanup() => SaveStatsHolder();

    public override Task Save() => SaveStatsHolder();

    /// <summary>
    /// The lambda reads _statsHolder only when SetStat runs it, which is after the _isInit check,
    /// so the field is not null by then.
    /// </summary>
    public override Task SetStatFloat(IAchievementPlatform platform, StatDataFloat data) => SetStat(platform, data, d => _statsHolder!.SetStatFloat(d));

    public override Task SetStatInt(IAchievementPlatform platform, StatDataInt data) => SetStat(platform, data, d => _statsHolder!.SetStatInt(d));

    public override int GetStatInt(StatData data) => _isInit ? _statsHolder!.GetStatInt(data) : 0;

    public override float GetStatFloat(StatData data) => _isInit ? _statsHolder!.GetStatFloat(data) : 0;

    /// <summary>
    /// The minimum is inclusive: for a minimum of 10, a stored 9 fails and 10 passes. A statistic
    /// that was never set counts as 0, so a minimum of 0 or less is already met.
    /// </summary>
    protected override bool IsIntCriteriumMet(KeyValuePair<string, int> criterium) =>
        _statsHolder is not null && _statsHolder.GetStatInt(new StatData(criterium.Key, null)) >= criterium.Value;

    protected override bool IsFloatCriteriumMet(KeyValuePair<string, float> criterium)
    {
        if (_statsHolder is null) return false;
        var stored = _statsHolder.GetStatFloat(new StatData(criterium.Key, null));
        // Follows the same inclusive rule, and a NaN on either side means the criterion is not
        // met.
        return !float.IsNaN(stored) && !float.IsNaN(criterium.Value) && stored >= criterium.Value;
    }

    private async Task<StatsHolder?> LoadStatsHolder()
    {
        try
        {
            return await Saves.ReadFromCommon<StatsHolder>(_statsFileName);
        }
        catch (Exception e)
        {
            // A broken file has been set aside by the file layer, an unreadable one is left as it is: start empty.
            Log.Error($"The statistics could not be read from {_statsFileName}; they start empty. {e.Message}");
            return null;
        }
    }

    private async Task SetStat<T>(IAchievementPlatform platform, T data, Action<T> setter) where T : StatData
    {
        // Waiting comes before the change so that the holder is not modified while it is being
        // written. The _isInit check follows the wait and therefore sees the state at the moment
        // of the change.
        await WaitUntilSavingCompleted();
        if (!_isInit)
        {
            VDebug.LogError(NotInitialized);
            Log.Warning($"The statistic {data.StatId} was set before the statistics were loaded and is dropped.");
            return;
        }
        // The value is stored first because the criteria are tested against the holder, not
        // against the request.
        setter(data);
        UnlockAchievementsIfCriteriaMet(platform, data);
    }

    private async Task WaitUntilSavingCompleted()
    {
        // A statistic set by a scene is kept even if the scene goes while the save runs: the wait belongs to no scene.
        while (_isSaving) await Wait.OwnedBy(null, static () => Wait.NextFrame());
    }

    /// <summary>
    /// Runs after each stored set and keeps no record of earlier unlocks. With a minimum of 10,
    /// setting 9, 10 and 11 in turn sends no request, then one, then another, so a platform must
    /// tolerate repeated unlocks.
    /// </summary>
    private void UnlockAchievementsIfCriteriaMet(IAchievementPlatform platform, StatData data)
    {
        if (_achievementCriteriaList is null)
        {
            // Without a list the statistic remains stored; only the unlocking is left out.
            VDebug.LogError("_achievementCriteriaList is null while unlocking achievements.");
            return;
        }
        foreach (var criteria in _achievementCriteriaList.AchievementsCriteria)
        {
            if (criteria is null || criteria.Achievement is null) continue;
            // Criteria that do not name the changed statistic are passed over, since this set
            // cannot have changed their result.
            if (!AreCriteriaDependentOnStat(criteria, data)) continue;
            if (!AreCriteriaMet(criteria)) continue;
            // The request carries no callback, so an unlock earned through statistics does not
            // raise AchievementSystem's unlock event.
            platform.UnlockAchievement(new AchievementData(criteria.Achievement));
        }
    }

    /// <summary>
    /// The request's type selects the table: a float set under an identifier listed only in
    /// IntCriteria triggers no check. A new StatData subclass needs its own case here, or its sets
    /// will unlock nothing.
    /// </summary>
    private static bool AreCriteriaDependentOnStat(AchievementCriteria criteria, StatData data) => data switch
    {
        StatDataInt => criteria.ContainsIntCriterium(data.StatId),
        StatDataFloat => criteria.ContainsFloatCriterium(data.StatId),
        _ => false,
    };

    private async Task SaveStatsHolder()
    {
        if (!_isInit)
        {
            VDebug.LogError(NotInitialized);
            Log.Warning("The statistics were saved before they were loaded; nothing was written.");
            return;
        }
        // Set before the first await, so a SetStat call that arrives during the write already
        // finds the flag raised.
        _isSaving = true;
        try
        {
            await Saves.WithinSaveBracket(() => Saves.WriteToCommon(_statsHolder, _statsFileName));
            // Raised only when the write has ended without an exception, and while _isSaving is
            // still true; a failed save goes to the caller instead.
            InvokeStatsSavedEvent();
        }
        finally
        {
            // A failed save must not hold later sets back for ever.
            _isSaving = false;
        }
    }

    private SaveSystem Saves => _saveSystem ?? throw new InvalidOperationException("The statistics have no SaveSystem.");
}

/// <summary>A statistics handler whose criteria always hold.</summary>
public sealed class DummyStatsHandler : AbstractStatsUnlocker
{
    protected override bool IsIntCriteriumMet(KeyValuePair<string, int> criterium) => true;

    protected override bool IsFloatCriteriumMet(KeyValuePair<string, float> criterium) => true;

    /// <summary>
    /// Answers without reading the tables. The inherited set methods do nothing, so setting a
    /// statistic through this handler unlocks no achievement.
    /// </summary>
    public override bool AreCriteriaMet(AchievementCriteria criteria) => true;
}
