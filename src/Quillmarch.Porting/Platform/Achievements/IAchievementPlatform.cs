/*
 * Defines what AchievementSystem and the statistics handler require of a platform: startup and
 * cleanup, achievement requests answered through callbacks, and statistics kept under a
 * platform-specific file name.
 */
namespace Vantorel.Achievements;

public interface IAchievementPlatform
{
    Task Init();

    Task Cleanup();

    bool IsAchievementEnabled(Achievement achievement);

    void UnlockAchievement(AchievementData data);

    void ClearAchievement(AchievementData data);

    void ClearAllAchievements(AchievementData[] data);

    Task SetStatFloat(StatDataFloat data);

    Task SetStatInt(StatDataInt data);

    float GetStatFloat(StatData data);

    int GetStatInt(StatData data);

    string StatsFileName { get; }
}
