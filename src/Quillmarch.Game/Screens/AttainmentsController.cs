using Quillmarch.Engine.Async;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Vantorel.Achievements;

namespace Quillmarch.Game.Screens;

/// <summary>The game's goals (attainments) in the progress store, and the platform achievements that mirror some.</summary>
public static class AttainmentsController
{
    /// <summary>
    /// Outside the tutorial ritual, stores a goal not held yet ("unlocked", and "woo!" under the key followed by
    /// "WasJustUnlocked"); the file is written at the next save.
    /// </summary>
    public static void UnlockAttainment(string _attainmentName, bool _alert = false)
    {
        if (GameManager.CurrentRankDegree() == 0 || BetterPrefs.HasKey(_attainmentName)) return;
        BetterPrefs.SetString(_attainmentName, "unlocked");
        BetterPrefs.SetString(_attainmentName + "WasJustUnlocked", "woo!");
        Log.Info($"Attainment unlocked: {_attainmentName}");
    }

    /// <summary>Asks the platform for an achievement without waiting for it; a failure ends as a log line.</summary>
    public static void UnlockAchievement(string id) => StringAchievementsMethodsProvider.UnlockAchievement(id).Forget();
}
