using System.Globalization;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>Creating a run, or continuing the saved one, when the game scene opens.</summary>
public partial class GameManager
{
    /// <summary>Unit kinds a player's pool never holds outside team authoring.</summary>
    private static readonly CharacterId[] ExcludedFromPlayerPool =
        [CharacterId.EnemyJester, CharacterId.EnemyQueen, CharacterId.EnemyGoldenOne, CharacterId.EnemyShapeShifter];

    /// <summary>The content path of a rank degree's list of recorded team-set ids.</summary>
    public static string EnemyTeamIdsPath(int rankDegree) => string.Format(CultureInfo.InvariantCulture, "EnemyTeamData/{0}/EnemyTeamIds", rankDegree);

    /// <summary>
    /// The recorded team-set ids of a rank degree: the list's lines trimmed, blank ones dropped; empty when the list
    /// is missing.
    /// </summary>
    public static List<string> EnemyTeamIds(int rankDegree)
    {
        if (!TeamAuthoring.Current.TryLoadTeamText(EnemyTeamIdsPath(rankDegree), out var text)) return [];
        return [.. text.Trim().Split('\n').Select(static l => l.Trim().Trim('\r', '\n')).Where(static l => l.Length > 0)];
    }

    /// <summary>A team-set id drawn uniformly from the list (engine's generator); empty, with a warning, when the list is empty.</summary>
    private static string DrawEnemyTeamSetId(List<string> ids, int rankDegree)
    {
        if (ids.Count > 0) return ids[EngineRandom.Range(0, ids.Count)];
        Log.Warning($"No recorded enemy teams for rank degree {rankDegree}: the enemy team of every level is generated.");
        return "";
    }

    /// <summary>Makes the run record current: a new run when none is saved, else the saved one, repaired for the level.</summary>
    public async Task LoadOrCreateRunData()
    {
        int r = CurrentRankDegree();
        var ids = EnemyTeamIds(r);
        string saved = BetterPrefs.HasKey(GameDataManager.GameDataKey) ? BetterPrefs.GetString(GameDataManager.GameDataKey, "") : "";
        bool isNewRun = string.IsNullOrWhiteSpace(saved);
        var record = isNewRun ? CreateRun(r, ids) : ContinueRun(r, ids, saved);

        var current = GameJson.Copy(record);
        GameDataManager.GameData = current;
        // Both lists are indexed by level: a record short of the current level gets empty entries up to it.
        while (current.Level >= current.FinalGridCharacterAndIndulgenceDatasByLevel.Count)
            current.FinalGridCharacterAndIndulgenceDatasByLevel.Add(new GridCharacterAndIndulgenceData());
        while (current.Level >= current.StoreActionsByLevel.Count) current.StoreActionsByLevel.Add(new StoreActionsForLevel());
        // Kept under its key (in memory only): the level's first file write then holds the new run, or the team just
        // drawn, with the just-unlocked marks it used up.
        GameDataManager.SaveGameData(current, _important: false);

        ShowIndulgenceSpots();
        if (BattleNumber.IsAlive()) BattleNumber.Text = (current.Level + 1).ToString(CultureInfo.InvariantCulture);
        if (r == 0) current.Gold = 7;
        if (PlayerGrid is { } player) PreparationStores.Current.SetGold(player, current.Gold);
        if (EnemyGrid is { } enemy) PreparationStores.Current.SetGold(enemy, STARTING_ESSENCE);
        if (OverkillCount.IsAlive()) OverkillCount.Text = current.TotalOverkill.ToString(CultureInfo.InvariantCulture);

        if (ShouldShowTutorial)
        {
            ShowCorrectNumberOfLives(false).Forget(this);
            return;
        }
        if (isNewRun)
        {
            await AnimateIn(true);
            return;
        }
        await ShowCorrectNumberOfLives(false);
        if (r >= FinalAnnouncementFromRank && FinalAnnouncement.Instance is { } announcement) await announcement.DoFinalAnnouncement();
    }

    /// <summary>The rank degree from which a continued level announces a last candle.</summary>
    public const int FinalAnnouncementFromRank = 10;

    private SerializedGameData CreateRun(int r, List<string> ids)
    {
        var random = new Random(EngineRandom.Range(int.MinValue, int.MaxValue));
        var record = new SerializedGameData
        {
            Id = NewRunId(),
            EnemyTeamSetId = DrawEnemyTeamSetId(ids, r),
            Wins = 0,
            Gold = 0,
            ReceivedGoldOnLevel = -1,
            Lives = PLAYER_STARTING_LIVES,
            RemainingEnemyLifeSets = ENEMY_LIFE_SETS,
            Level = 0,
            ShouldAutoRollNextTimeInStore = true,
            StoreActionsByLevel = [],
            FinalGridCharacterAndIndulgenceDatasByLevel = [new GridCharacterAndIndulgenceData()],
            AvailableCharacterIdsForThisRun = UnitPool(r, random),
            AvailableItemIdsForThisRun = Pool(ItemDatabase.Items, static t => t.Id, static t => t.IsLockedInCompendium,
                static t => t.WasJustUnlocked || t.Id == ItemId.MovementAllower, ITEM_DRAFT_POOL_MAX, random),
            AvailableIndulgenceIdsForThisRun = Pool(IndulgenceDatabase.Indulgences.Reverse(), static t => t.Id, static t => t.IsLockedInCompendium,
                static t => t.WasJustUnlocked, INDULGENCE_DRAFT_POOL_MAX, random),
            EnemyTeamSetIdLevel = 0,
        };
        // The marks have done their work: the pools took the content just unlocked, the last reveal showed it.
        Data.Compendium.DeleteAllJustUnlocked();
        if (IsRevisingEnemyTeam) record.EnemyTeamSetId = RevisingId;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Starting a run on rank degree id {0} against {1}", r, record.EnemyTeamSetId));
        if (!BetterPrefs.HasKey(HonorableVictoryKey(r))) Screens.Start.ScreenAnalytics.Send("rankStart", r.ToString(CultureInfo.InvariantCulture));
        record.StoreActionsByLevel.Add(new StoreActionsForLevel());
        return record;
    }

    /// <summary>
    /// A record made for a lone battle has no unit or item pools; it is given every unlocked kind a player may meet, so
    /// summons and item gifts that draw from the run's pools act as in a run.
    /// </summary>
    public void FillEmptyPools(SerializedGameData run)
    {
        if (run.AvailableCharacterIdsForThisRun.Count == 0)
            run.AvailableCharacterIdsForThisRun = [.. PlayerCharacterDatabase.Characters
                .Where(static t => !t.IsLockedInCompendium && !ExcludedFromPlayerPool.Contains(t.Id)).Select(static t => t.Id)];
        if (run.AvailableItemIdsForThisRun.Count == 0)
            run.AvailableItemIdsForThisRun = [.. ItemDatabase.Items.Where(static t => !t.IsLockedInCompendium).Select(static t => t.Id)];
    }

    /// <summary>A run id: 32 lower-case hexadecimal digits drawn from the engine's generator.</summary>
    private static string NewRunId()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)EngineRandom.Range(0, 256);
        return new Guid(bytes).ToString("N");
    }

    private List<CharacterId> UnitPool(int r, Random random)
    {
        IEnumerable<Level1CharacterData> candidates = IsMakingEnemyTeams && r < U.SERPENTS_ARENA_RANK
            ? EnemyCharacterDatabase.Characters
            : PlayerCharacterDatabase.Characters;
        if (r >= U.SERPENTS_ARENA_RANK) candidates = candidates.Concat(EnemyCharacterDatabase.Characters);
        if (!IsMakingEnemyTeams) candidates = candidates.Where(static t => !ExcludedFromPlayerPool.Contains(t.Id));
        return Pool(candidates, static t => t.Id, static t => t.IsLockedInCompendium, static t => t.WasJustUnlocked, UNIT_DRAFT_POOL_MAX, random);
    }

    /// <summary>
    /// A run's pool: unlocked templates in order, those that go straight in first,
    /// then the rest in a random order while the pool holds fewer than <paramref name="max"/>.
    /// </summary>
    private static List<TId> Pool<T, TId>(IEnumerable<T> templates, Func<T, TId> id, Func<T, bool> locked, Func<T, bool> straightIn,
        int max, Random random)
    {
        var pool = new List<TId>();
        var rest = new List<TId>();
        foreach (var template in templates)
        {
            if (locked(template)) continue;
            if (straightIn(template))
            {
                pool.Add(id(template));
            }
            else rest.Add(id(template));
        }
        // The rest in the order of a random key drawn for each in turn, ties kept in order. Sorted as plain numbers:
        // sorting the templates' ids themselves compiles a sorter for each kind of id while the store is first built.
        var keys = new int[rest.Count];
        var order = new int[rest.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = random.Next();
            order[i] = i;
        }
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));
        foreach (int i in order)
            if (pool.Count < max) pool.Add(rest[i]);
        return pool;
    }

    private SerializedGameData ContinueRun(int r, List<string> ids, string saved)
    {
        var record = GameJson.FromJson<SerializedGameData>(saved) ?? throw new InvalidDataException("The saved run is not a run record.");
        // The team is drawn afresh when a real ritual's level advances, not when the same level is opened again; a
        // saved id that is not on the rank degree's list is never used.
        bool known = ids.Contains(record.EnemyTeamSetId);
        if (!known && record.EnemyTeamSetId.Length > 0)
            Log.Warning($"The saved enemy team set \"{record.EnemyTeamSetId}\" is not recorded for rank degree {r}; another is drawn.");
        if (!known || (r >= FIRST_REAL_RITUAL_IDX && record.EnemyTeamSetIdLevel != record.Level))
        {
            // Seeded from the run and the level: the same team whether the level follows in the same process or after a restart.
            EngineRandom.InitState(Hash32(record.Id + "/team", record.Level));
            record.EnemyTeamSetId = DrawEnemyTeamSetId(ids, r);
            record.EnemyTeamSetIdLevel = record.Level;
        }
        // The marks have done their work: the pools took the content just unlocked, the last reveal showed it.
        Data.Compendium.DeleteAllJustUnlocked();
        if (IsRevisingEnemyTeam) record.EnemyTeamSetId = RevisingId;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Continuing a run on rank degree id {0} level {1} against {2}", r, record.Level + 1, record.EnemyTeamSetId));
        // Wins past 8 are only weird while the run has not gone past an honourable victory into endless mode.
        if (r < U.SERPENTS_ARENA_RANK && record.Wins > 8 && !IsPastHonorableVictory(r, record))
        {
            record.Wins = 8;
            Log.Error("QMERROR: weird amount of wins");
        }
        return record;
    }

    private static bool IsPastHonorableVictory(int r, SerializedGameData record) =>
        record.Wins >= ENEMY_STARTING_LIVES * LIFE_SETS_FOR_NORMAL_VICTORY
        && BetterPrefs.HasKey(HonorableVictoryKey(r));

    /// <summary>The mark of an honourable victory at rank degree <paramref name="r"/>, keyed by its number as the battle stores it.</summary>
    private static string HonorableVictoryKey(int r) => string.Format(CultureInfo.InvariantCulture, "{0}-honorable-victory", r);
}
