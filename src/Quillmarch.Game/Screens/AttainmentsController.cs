using Quillmarch.Engine.Async;
using Vantorel.Achievements;

namespace Quillmarch.Game.Screens;

/// <summary>How the feats of the board, units, store and indulgences reach the game's goals and the platform.</summary>
public static class AttainmentsController
{
    /// <summary>Unlocks a goal through the scene's <see cref="Attainments.AttainmentsController"/>; a scene without one gains none.</summary>
    public static void UnlockAttainment(string _attainmentName, bool _alert = false) =>
        Attainments.AttainmentsController.Instance?.UnlockAttainment(_attainmentName, _alert);

    /// <summary>Asks the platform for an achievement without waiting for it; a failure ends as a log line.</summary>
    public static void UnlockAchievement(string id) => StringAchievementsMethodsProvider.UnlockAchievement(id).Forget();
}
