using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>
/// How much of the content the player has unlocked and encountered, the two numbers the completion percentage is
/// made of. Content that is neither hidden until encountered nor locked behind a goal is open from the start and
/// counts as unlocked.
/// </summary>
public static class CompendiumProgress
{
    public const string CountKey = "compendiumUnlockedAndEncounteredContentCount";
    public const string TotalKey = "compendiumContentCount";
    public const string AllContentKey = "allContent";
    public const string AllContentValue = "unlocked";

    /// <summary>Content shown nowhere and counted nowhere.</summary>
    public static readonly CharacterId[] UncountedEnemies = [CharacterId.EnemyGoldenOne, CharacterId.JustARock];
    public static readonly ItemId[] UncountedItems = [ItemId.RottenEgg];

    /// <summary>The cell effects of the compendium: every name of the enumerations but <c>None</c>.</summary>
    public static IEnumerable<PositiveCellEffect> PositiveEffects => Enum.GetValues<PositiveCellEffect>().Where(static e => e != PositiveCellEffect.None);

    public static IEnumerable<NegativeCellEffect> NegativeEffects => Enum.GetValues<NegativeCellEffect>().Where(static e => e != NegativeCellEffect.None);

    public static string PositiveCellKey(PositiveCellEffect e) => $"{e}CellEffectEncountered";

    public static string NegativeCellKey(NegativeCellEffect e) => $"{e}NegCellEffectEncountered";

    /// <summary>A unit or item: hidden ones count once met, goal-locked ones once the goal is held, the rest always.</summary>
    public static bool Counts(bool hideUntilEncountered, bool encountered, string? unlockGoal)
    {
        if (hideUntilEncountered) return encountered;
        return string.IsNullOrWhiteSpace(unlockGoal) || BetterPrefs.HasKey(unlockGoal);
    }

    /// <summary>An indulgence or curse: without a goal it counts once met, with one once the goal is held.</summary>
    public static bool IndulgenceCounts(IndulgenceData d) =>
        string.IsNullOrWhiteSpace(d.UnlockGoal) ? d.Encountered : BetterPrefs.HasKey(d.UnlockGoal);

    public static IEnumerable<Level1CharacterData> CountedEnemies(GameDatabases db) =>
        db.EnemyCharacters.Characters.Where(static c => Array.IndexOf(UncountedEnemies, c.Id) < 0);

    public static IEnumerable<ItemData> CountedItems(GameDatabases db) =>
        db.Items.Items.Where(static i => Array.IndexOf(UncountedItems, i.Id) < 0);

    /// <summary>The unlocked-and-encountered count and the total over all content of <paramref name="db"/>.</summary>
    public static (int Count, int Total) Calculate(GameDatabases db)
    {
        var entries = new List<bool>();
        foreach (var c in db.PlayerCharacters.Characters.Concat(CountedEnemies(db)))
            entries.Add(Counts(c.HideUntilEncountered, c.Encountered, c.UnlockGoal));
        foreach (var i in CountedItems(db))
            entries.Add(Counts(i.HideUntilEncountered, i.Encountered, i.UnlockGoal));
        foreach (var d in db.Indulgences.Indulgences.Concat(db.Curses.Indulgences))
            entries.Add(IndulgenceCounts(d));
        foreach (var e in PositiveEffects) entries.Add(BetterPrefs.HasKey(PositiveCellKey(e)));
        foreach (var e in NegativeEffects) entries.Add(BetterPrefs.HasKey(NegativeCellKey(e)));
        return (entries.Count(static b => b), entries.Count);
    }

    /// <summary>Counts and stores both numbers (in memory); full completion is remembered for good.</summary>
    public static (int Count, int Total) CalculateAndStore(GameDatabases db)
    {
        var (count, total) = Calculate(db);
        BetterPrefs.SetInt(CountKey, count);
        BetterPrefs.SetInt(TotalKey, total);
        if (count >= total) BetterPrefs.SetString(AllContentKey, AllContentValue);
        return (count, total);
    }

    /// <summary>Marks every entry as met and every goal of the content as held (the unlock-all shortcut).</summary>
    public static void UnlockAll(GameDatabases db)
    {
        const string value = "unlockall";
        void Mark(string key)
        {
            if (!string.IsNullOrWhiteSpace(key)) BetterPrefs.SetString(key, value);
        }
        foreach (var c in db.PlayerCharacters.Characters)
        {
            Mark(c.EnounteredString);
            Mark(c.UnlockGoal);
        }
        foreach (var c in db.EnemyCharacters.Characters) Mark(c.EnounteredString);
        foreach (var i in db.Items.Items)
        {
            Mark(i.EnounteredString);
            Mark(i.UnlockGoal);
        }
        foreach (var d in db.Indulgences.Indulgences.Concat(db.Curses.Indulgences))
        {
            Mark(d.EnounteredString);
            Mark(d.UnlockGoal);
        }
        foreach (var e in db.CellEffects.CellEffects) Mark(e.UnlockGoal);
        foreach (var e in PositiveEffects) Mark(PositiveCellKey(e));
        foreach (var e in NegativeEffects) Mark(NegativeCellKey(e));
    }
}
