/*
 * Keeps the run's tuning in static fields that the rest of the game reads without needing a
 * manager. Awake calls SetTuningForRankDegree on each new manager, which writes a baseline,
 * overrides parts of it by the saved rank degree, then applies the stored upgrades. Because the
 * fields are static, they outlive the manager that set them and keep its values until the next one
 * is created.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>The tuning of a run: class-wide values set again from the rank degree every time a manager is created.</summary>
public partial class GameManager
{
    public static int ENEMY_STARTING_LIVES;
    public static int ENEMY_LIFE_SETS;
    public static int LIFE_SETS_FOR_NORMAL_VICTORY;
    public static int PLAYER_STARTING_LIVES;
    public static int STARTING_ESSENCE;
    public static int START_POSITIVE_CELL_EFFECTS_ON_LEVEL;
    public static int START_NEGATIVE_CELL_EFFECTS_ON_LEVEL;
    public static int START_LOCK_IN_PLACE_ON_LEVEL;
    public static int START_INDULGENCES_ON_LEVEL;
    public static List<int> EXCLUDE_ENEMY_INDULGENCES_ON_LEVELS = [];
    /// <summary>
    /// Not reassigned by SetTuningForRankDegree, which only compares against it, so a value written
    /// elsewhere would persist across managers.
    /// </summary>
    public static int FIRST_REAL_RITUAL_IDX = 18;
    public static List<int> RANKS_TO_SHOW_CELL_EFFECTS_ON_ENEMY_TEAM = [];
    public static List<int> RANKS_TO_SHOW_ENEMY_PREP = [];
    public static int MAX_ALLOWED_CHARACTER_LEVEL = 9;
    public static int NUM_INDULGENCE_SPOTS;
    public static int STARTING_CURSES;
    public static int STARTING_INDULGENCES = 1;
    public static int UNIT_DRAFT_POOL_MAX = 99;
    public static int ITEM_DRAFT_POOL_MAX = 99;
    public static int INDULGENCE_DRAFT_POOL_MAX = 189;
    public static int STARTING_CELL_EFFECT_COST = 1;

    /// <summary>The saved rank degree ("currentOrder"), 0 when absent; read afresh on every call, never cached.</summary>
    public static int CurrentRankDegree() => BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, 0);

    /// <summary>Sets every per-creation tuning value, then applies the rank-degree rules in order (later rules override).</summary>
    private void SetTuningForRankDegree()
    {
        ENEMY_STARTING_LIVES = 9;
        ENEMY_LIFE_SETS = 1;
        LIFE_SETS_FOR_NORMAL_VICTORY = 1;
        PLAYER_STARTING_LIVES = 9;
        STARTING_ESSENCE = 8;
        START_POSITIVE_CELL_EFFECTS_ON_LEVEL = 999;
        START_INDULGENCES_ON_LEVEL = 19;
        // A new list per creation, so entries added to the previous one do not carry over.
        EXCLUDE_ENEMY_INDULGENCES_ON_LEVELS = [0, 1, 2, 3, 4, 5, 6, 7, 8];
        START_LOCK_IN_PLACE_ON_LEVEL = 999;
        START_NEGATIVE_CELL_EFFECTS_ON_LEVEL = 999;
        RANKS_TO_SHOW_CELL_EFFECTS_ON_ENEMY_TEAM = [9, U.SERPENTS_ARENA_RANK];
        RANKS_TO_SHOW_ENEMY_PREP = [9];
        MAX_ALLOWED_CHARACTER_LEVEL = 9;
        NUM_INDULGENCE_SPOTS = 9;
        STARTING_CURSES = 0;
        STARTING_CELL_EFFECT_COST = 1;

        if (CurrentRankDegree() <= 7)
        {
            ENEMY_STARTING_LIVES = 6;
            PLAYER_STARTING_LIVES = 6;
            STARTING_ESSENCE = 7;
        }
        // Must come after the block above, which rank 0 also enters: lives drop from 6 to 3 while
        // the essence of 7 stays.
        if (CurrentRankDegree() == 0)
        {
            PLAYER_STARTING_LIVES = 3;
            ENEMY_STARTING_LIVES = 3;
        }
        if (CurrentRankDegree() >= FIRST_REAL_RITUAL_IDX)
        {
            STARTING_ESSENCE = 8;
            ENEMY_STARTING_LIVES = 9;
            // The win check in HeadlessRuns multiplies lives by LIFE_SETS_FOR_NORMAL_VICTORY
            // instead, so 9 * 1 = 9 wins still count as a victory here.
            ENEMY_LIFE_SETS = 99999;
            LIFE_SETS_FOR_NORMAL_VICTORY = 1;
            PLAYER_STARTING_LIVES = 3;
        }

        bool plusOnePerPrep = BetterPrefs.GetBool("Meta_PlusOneEssencePerPrep", false);
        // Added after the rank blocks because they assign the essence outright and would erase it.
        // Rank 5 goes from 7 to 8, and rank 12 from 8 to 9. The baseline is rewritten first, so
        // repeated creations do not accumulate it.
        if (plusOnePerPrep) STARTING_ESSENCE++;
        // The icon has a stricter condition than the bonus, which applies at ranks up to 9 too.
        MetaIcon_PlusOnePerPrep.SetActiveIfAlive(plusOnePerPrep && CurrentRankDegree() > 9);
        MetaIcon_PlusOneOnDiscard.SetActiveIfAlive(BetterPrefs.GetBool("Meta_PlusEssenceOnDiscard", false) && CurrentRankDegree() > 9);
        MetaIcon_FirstCellEffectFree.SetActiveIfAlive(BetterPrefs.GetBool("Meta_FirstCellEffectFree", false) && CurrentRankDegree() > 9);

        STARTING_CURSES = FixedCursesAt(CurrentRankDegree());
    }

    /// <summary>The fixed curses the enemy starts with at a rank degree.</summary>
    internal static int FixedCursesAt(int rankDegree) => rankDegree switch
    {
        20 or 27 => 1,
        28 or 36 => 2,
        29 or 37 => 3,
        38 => 4,
        _ => 0,
    };
}
