/*
 * Implements the achievement platform twice: once over a games-services client and once as a
 * stand-alone dummy. Both leave statistics to the injected IStatsHandler and pass themselves along
 * with each set, so that the handler can call UnlockAchievement back when criteria are met. The
 * handler must therefore be injected before Init or any statistic call. In the Google Play version
 * an unlock is checked for eligibility, reported to the client, and answered through the request's
 * callback.
 */
using Quillmarch.Engine.Logging;
using Vantorel.DependencyInjection;

namespace Vantorel.Achievements;

/// <summary>Achievements on Google Play Games: signs in at start and unlocks by reporting 100 percent progress.</summary>
public sealed class GooglePlayAchievements : IAchievementPlatform
{
    private const double Complete = 100.0;

    [Inject] private IStatsHandler? _statsHandler = null;

    private readonly IGamesServicesClient _client;
    private Action<SignInStatus>? _signInCallback;

    public GooglePlayAchievements(IGamesServicesClient client) => _client = client;

    public string StatsFileName => "GooglePlay_AchievementStats";

    public async Task Init()
    {
        // Activation comes before any report, since a client may refuse to report while inactive;
        // the desktop client throws in that case.
        _client.Activate();
        // The sign-in outcome is only logged. Init does not wait for it, so statistics load even
        // when sign-in fails or is answered late.
        _client.Authenticate(_signInCallback ??= OnSignInStatus);
        await Stats.Init();
    }

    public Task Cleanup() => Task.CompletedTask;

    /// <summary>
    /// Both the flag and a non-empty identifier are needed, because the identifier is what gets
    /// reported to the client.
    /// </summary>
    public bool IsAchievementEnabled(Achievement achievement) =>
        achievement.GooglePlayEnabled && !string.IsNullOrEmpty(achievement.GooglePlayId);

    public void UnlockAchievement(AchievementData data)
    {
        if (!IsAchievementEnabled(data.Achievement))
        {
            // A disabled achievement is answered with false straight away, so the requester still
            // gets a result and the client is not contacted.
            data.InvokeCallback(false);
            return;
        }
        ReportAchievement(data);
    }

    public void ClearAchievement(AchievementData data)
    {
    }

    public void ClearAllAchievements(AchievementData[] data)
    {
    }

    public Task SetStatFloat(StatDataFloat data) => Stats.SetStatFloat(this, data);

    public Task SetStatInt(StatDataInt data) => Stats.SetStatInt(this, data);

    public float GetStatFloat(StatData data) => Stats.GetStatFloat(data);

    public int GetStatInt(StatData data) => Stats.GetStatInt(data);

    private void ReportAchievement(AchievementData data)
    {
        var achievement = data.Achievement;
        try
        {
            // The identifier cannot be null here, as UnlockAchievement has already passed it
            // through IsAchievementEnabled. The client may run the callback during this call, as
            // the desktop one does, or later.
            _client.ReportProgress(achievement.GooglePlayId!, Complete, success =>
            {
                if (success)
                {
                    Log.Info("Unlocked achievement: " + achievement.Name);
                    data.InvokeCallback(true);
                }
                else
                {
                    Log.Info("Failed to unlock achievement: " + achievement.Name);
                    data.InvokeCallback(false);
                }
            });
        }
        catch (Exception e)
        {
            // Reached when the request could not be made at all. The exception stops here and
            // becomes a false result, so an unlock does not break the code that asked for it.
            Log.Info("Failed to unlock achievement: " + achievement.Name);
            Log.Exception(e);
            data.InvokeCallback(false);
        }
    }

    private static void OnSignInStatus(SignInStatus status)
    {
        if (status == SignInStatus.Success) Log.Info("Signed In");
        else Log.Error("Error: " + status);
    }

    private IStatsHandler Stats => _statsHandler ?? throw new InvalidOperationException("The achievement platform has no statistics handler.");
}

/// <summary>An achievement platform that unlocks nothing.</summary>
public sealed class DummyAchievementPlatform : IAchievementPlatform
{
    [Inject] private IStatsHandler? _statsHandler = null;

    public string StatsFileName => "Dummy_AchievementStats";

    public Task Init() => Stats.Init();

    public Task Cleanup() => Task.CompletedTask;

    public bool IsAchievementEnabled(Achievement achievement) => false;

    public void UnlockAchievement(AchievementData data)
    {
    }

    public void ClearAchievement(AchievementData data)
    {
    }

    public void ClearAllAchievements(AchievementData[] data)
    {
    }

    /// <summary>
    /// Statistics still go through the handler; if criteria are met it calls UnlockAchievement on
    /// this object, which does nothing.
    /// </summary>
    public Task SetStatFloat(StatDataFloat data) => Stats.SetStatFloat(this, data);

    public Task SetStatInt(StatDataInt data) => Stats.SetStatInt(this, data);

    public float GetStatFloat(StatData data) => Stats.GetStatFloat(data);

    public int GetStatInt(StatData data) => Stats.GetStatInt(data);

    private IStatsHandler Stats => _statsHandler ?? throw new InvalidOperationException("The achievement platform has no statistics handler.");
}
