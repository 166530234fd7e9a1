using Quillmarch.Engine.Core;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;
using Vantorel.Achievements;
using Vantorel.PortingUtilities;

namespace Quillmarch.Game.Screens.Attainments;

/// <summary>The mapping of held progress keys to platform achievements, and the report of every one already held.</summary>
public sealed class ComeFromOlderSaveAchievementsGetter : Behaviour
{
    /// <summary>Progress key → platform achievement id, in report order.</summary>
    public static readonly IReadOnlyList<(string Key, string PlatformId)> Rows = BuildRows();

    private static (string, string)[] BuildRows()
    {
        var rows = new List<(string, string)>();
        foreach (int first in new[] { U.FIRST_INITIATE_RANK, U.FIRST_PENITENT_RANK, U.FIRST_ADEPT_RANK })
            for (int i = 0; i < 3; i++)
            {
                var key = string.Format("{0}-honorable-victory", first + i);
                rows.Add((key, key));
            }
        rows.AddRange(
        [
            ("sawAlien", "100-percent"),
            ("goal/draw-again-N-times", "draw-again-3-times"),
            ("goal/have-N-gold", "have-15-gold"),
            ("goal/buy-N-cell-effects-in-one-preparation", "buy-3-cell-effects"),
            ("goal/discard-unit-with-2-items", "discard-unit-with-2-items"),
            ("goal/buff-unit-to-33-or-higher", "buff-to-33"),
            ("goal/buff-to-66-or-higher", "buff-to-66"),
            ("goal/buff-to-99-or-higher", "buff-to-99"),
            ("goal/damage-during-prep-phase", "damage-during-prep-phase"),
            ("goal/win-a-battle-in-endless-mode", "defeat-golden-one"),
        ]);
        return rows.ToArray();
    }

    /// <summary>Reports to the platform every achievement whose key the progress store holds.</summary>
    public static void ResolveAchievements()
    {
        foreach (var (key, platformId) in Rows)
            if (BetterPrefs.HasKey(key)) AchievementsMethodsProvider<string>.UnlockAchievement(platformId).Forget();
    }
}
