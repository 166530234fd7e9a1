using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Data;

/// <summary>Compendium state of a template or live record, read from the progress store.</summary>
internal static class Compendium
{
    public const string JustUnlockedSuffix = "WasJustUnlocked";
    public const string EncounteredValue = "encountered";

    public static bool IsLocked(bool startLocked, string? unlockGoal) =>
        startLocked && !BetterPrefs.HasKey(unlockGoal ?? "");

    public static bool WasJustUnlocked(bool startLocked, string? unlockGoal) =>
        startLocked && BetterPrefs.HasKey((unlockGoal ?? "") + JustUnlockedSuffix);

    public static void DeleteJustUnlocked(string? unlockGoal) => BetterPrefs.DeleteKey((unlockGoal ?? "") + JustUnlockedSuffix);

    /// <summary>Removes every just-unlocked mark, of content and of goals alike: a new run begins with none.</summary>
    public static void DeleteAllJustUnlocked()
    {
        foreach (var key in BetterPrefs.GetData().Keys.Where(static k => k.EndsWith(JustUnlockedSuffix, StringComparison.Ordinal)).ToList())
            BetterPrefs.DeleteKey(key);
    }

    public static string UnitKey(CharacterId id) => $"{id}UnitEncountered";

    public static string ItemKey(ItemId id) => $"{id}ItemEncountered";

    public static string IndulgenceKey(IndulgenceId id) => $"{id}IndulgenceEncountered";

    public static void SetEncountered(string key) => BetterPrefs.SetString(key, EncounteredValue);
}
