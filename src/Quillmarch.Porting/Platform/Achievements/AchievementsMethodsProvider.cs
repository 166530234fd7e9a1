/*
 * Gives game code static, awaitable access to the AchievementSystem. Each public method first
 * awaits EnsureIsInitialized, then reaches the injected system or lookups through the current
 * Instance, so callers need not time their calls to startup. A missing instance or dependency
 * surfaces as an InvalidOperationException in the returned task.
 */
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;
using Vantorel.PortingUtilities;
using Vantorel.Saves;

namespace Vantorel.Achievements;

/// <summary>Unlocking achievements by identifier and reading and setting statistics, for game code.</summary>
public class AchievementsMethodsProvider<TId> : BaseMethodsProvider<AchievementsMethodsProvider<TId>>, ISceneInjectee
{
    [Inject] private AchievementSystem? _achievementSystem = null;
    [Inject] private LookupsCollection<Achievement>? _achievementLookups = null;

    /// <summary>Unlocks the achievement the identifier names; an unknown identifier is logged by the lookups and ignored.</summary>
    public static async Task UnlockAchievement(TId id)
    {
        await EnsureIsInitialized();
        if (Lookups.TryGetValue(id, out var achievement) && achievement is not null)
            System.UnlockAchievement(achievement);
    }

    public static async Task<int> GetStat(string statName)
    {
        await EnsureIsInitialized();
        return System.GetStatInt(statName);
    }

    public static async Task SetStat(string statName, int value)
    {
        await EnsureIsInitialized();
        // The returned task ends once the request is handed over; SetStatInt does not wait for the
        // value to be stored, and a later failure is only logged.
        System.SetStatInt(statName, value);
    }

    public static async Task ModifyStat(string statName, int value)
    {
        await EnsureIsInitialized();
        // The value is a signed change added to the stored number: with 5 stored, 3 gives 8 and -2
        // gives 3. A statistic that was never set counts as 0.
        var current = await GetStat(statName);
        await SetStat(statName, current + value);
    }

    private static AchievementSystem System =>
        Instance?._achievementSystem ?? throw new InvalidOperationException("No AchievementSystem is among the lifetime systems.");

    private static LookupsCollection<Achievement> Lookups =>
        Instance?._achievementLookups ?? throw new InvalidOperationException("No achievement lookups collection is among the lifetime systems.");
}

/// <summary>The achievement facade with string identifiers.</summary>
public class StringAchievementsMethodsProvider : AchievementsMethodsProvider<string>
{
}
