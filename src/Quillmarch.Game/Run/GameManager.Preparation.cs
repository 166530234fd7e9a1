using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>The preparation sequence of a level: essence, the enemy board and its curses, the picks, and on to the store.</summary>
public partial class GameManager
{
    /// <summary>True once this level's enemy board took its recorded cell effects; no random ones are laid then.</summary>
    public bool cellEffectsLoaded;

    /// <summary>The enemy's fixed curses by rank degree, in the order they are laid.</summary>
    public static readonly IReadOnlyDictionary<int, IndulgenceId[]> FixedEnemyCurses = new Dictionary<int, IndulgenceId[]>
    {
        [20] = [IndulgenceId.CurseNegativeCellEffect],
        [27] = [IndulgenceId.CurseNegativeCellEffect],
        [28] = [IndulgenceId.CurseLock, IndulgenceId.CurseNegativeCellEffect],
        [29] = [IndulgenceId.CurseLock, IndulgenceId.CurseNegativeCellEffect, IndulgenceId.CurseRocks],
        [36] = [IndulgenceId.CurseRocks, IndulgenceId.CurseNegativeCellEffect],
        [37] = [IndulgenceId.CurseRocks, IndulgenceId.CurseLock, IndulgenceId.CurseNegativeCellEffect],
        [38] = [IndulgenceId.CurseRocks, IndulgenceId.CurseLock, IndulgenceId.CurseNegativeCellEffect, IndulgenceId.CurseRottenEgg],
    };

    /// <summary>Set once the preparation sequence has handed over to the store phase.</summary>
    public bool PreparationDone { get; private set; }

    private bool _enemyRestoredFromLeftRun;

    private static int Hash32(string text, int level) => unchecked(StableHash.Of(text) + level);

    /// <summary>Runs a level's preparation from the essence grant to the open store.</summary>
    public async Task StartStoreSequence()
    {
        var player = PlayerGrid ?? throw new InvalidOperationException("The game scene has no player board.");
        var enemyGrid = EnemyGrid ?? throw new InvalidOperationException("The game scene has no enemy board.");
        var store = PreparationStores.Current;
        CurrentPhase = GamePhase.Store;
        var run = GameDataManager.GameData;
        int l = run.Level;
        int n = ENEMY_STARTING_LIVES * LIFE_SETS_FOR_NORMAL_VICTORY;

        if (l > run.ReceivedGoldOnLevel)
        {
            run.ReceivedGoldOnLevel = l;
            if (CurrentRankDegree() >= 1)
            {
                store.SetGold(player, l == 0 ? 0 : run.Gold);
                await store.DoInitialGold(player, STARTING_ESSENCE);
                run.Gold += STARTING_ESSENCE;
                store.SetGold(player, run.Gold);
                store.AnimateLilGoldNum(player, STARTING_ESSENCE, true);
            }
            else run.Gold += STARTING_ESSENCE;
        }
        if (CurrentRankDegree() == 0) run.Gold = 7;
        store.SetGold(player, run.Gold);

        // The level's other draws (a saved winning team, random targets) come from the engine's generator, seeded from the run and the level.
        EngineRandom.InitState(Hash32(run.Id + "/level", l));
        _enemyTeamGenerated = false;
        var enemyRecord = LoadEnemyTeamDataForLevel(l);
        if (IsRevisingEnemyTeam)
        {
            run.Id = RevisingId;
            run.FinalGridCharacterAndIndulgenceDatasByLevel = enemyRecord.FinalGridCharacterAndIndulgenceDatasByLevel;
        }

        player.SetRandom(Hash32(run.Id, l));
        enemyGrid.SetRandom(Hash32(run.EnemyTeamSetId, l));

        bool playerHasDoneActionsThisLevel = (l < run.StoreActionsByLevel.Count && run.StoreActionsByLevel[l].StoreActions.Count >= 2) || IsRevisingEnemyTeam;

        if (run.HoldCharacters.Count > 0)
        {
            foreach (var held in run.HoldCharacters)
            {
                foreach (var item in held.Items) if (item is not null) item.AmountOfTimesTriggered = 0;
                store.PlaceCharacterInHoldSpot(player, held, 0, false);
            }
        }
        else
        {
            for (int i = 0; i < run.HoldItems.Count; i++) store.PlaceItemInHoldSpot(player, run.HoldItems[i], i, false);
        }
        // A distillation item left unbought waits in its slot, as it does while the scene stays open.
        if (run.DistillItem is { } distilled) store.PlaceItemInDistillSpot(player, distilled);

        if (l > 0)
        {
            var previous = run.FinalGridCharacterAndIndulgenceDatasByLevel[l - 1];
            player.SetIndulgencesFromData(previous);
            if (!playerHasDoneActionsThisLevel)
            {
                await player.PopulateGridData(previous, false);
                foreach (var unit in player.GetCharacters())
                    foreach (var item in unit.CharacterData?.Items ?? [])
                        if (item is not null) item.AmountOfTimesTriggered = item.AbilityTriggers.ElementAtOrDefault(0) == AbilityTrigger.Immediate ? 1 : 0;
            }
        }

        bool endlessMode = run.Wins >= n;
        if (endlessMode) SetCellNumbersShown(enemyGrid, false);

        var snapshots = enemyRecord.FinalGridCharacterAndIndulgenceDatasByLevel;
        // A record without this level's board leaves the enemy's cells empty; its curses and picks still come.
        cellEffectsLoaded = false;
        bool hasEnemyBoard = endlessMode || _enemyTeamGenerated || snapshots.Count >= l;
        if (hasEnemyBoard)
        {
            if (RANKS_TO_SHOW_CELL_EFFECTS_ON_ENEMY_TEAM.Contains(CurrentRankDegree()) && !IsMakingEnemyTeams && !endlessMode && l < snapshots.Count)
            {
                LoadCellEffects(enemyGrid, snapshots[l]);
                cellEffectsLoaded = true;
            }
            enemyGrid.SetIndulgencesFromData(snapshots[^1]);
            if (!playerHasDoneActionsThisLevel || !await TryRestoreEnemyFromLeftRun(enemyGrid, run))
                await enemyGrid.PopulateGridData(snapshots[^1], CurrentRankDegree() < U.SERPENTS_ARENA_RANK);
        }
        BetterPrefs.DeleteKey(GameDataManager.RunEnemyTeamDataKey);

        if (!IsMakingEnemyTeams && CurrentRankDegree() >= 19 && l == 0 && run.EnemyCurses.Count == 0)
        {
            run.EnemyCurses = FixedCursesFor(CurrentRankDegree());
            foreach (var curse in run.EnemyCurses) Compendium.SetEncountered(curse.EnounteredString);
        }

        if (CurrentRankDegree() < U.SERPENTS_ARENA_RANK || run.Wins > 8) enemyGrid.Indulgences = run.EnemyCurses;
        enemyGrid.ShowIndulgenceIconsInIndulgenceSpots();

        if (CursePickDue(run, enemyGrid, endlessMode))
        {
            if (BetterPrefs.GetBool(U.METAPROGRESSION_UNLINK_INDULGENCE_PICKS_KEY, false)) await PlayerCursePick(true);
            else await LinkedCurseIndulgencePick(true);
        }

        if (IsMakingEnemyTeams)
        {
            run.FinalGridCharacterAndIndulgenceDatasByLevel[l].PositiveCellEffects = [];
            run.FinalGridCharacterAndIndulgenceDatasByLevel[l].NegativeCellEffects = [];
        }
        LoadCellEffects(player, run.FinalGridCharacterAndIndulgenceDatasByLevel[l]);
        GameDataManager.SaveGridCharacterData(new BoardSnapshot(enemyGrid), GameDataManager.PreviousEnemyGameDataKey, true);
        foreach (var unit in enemyGrid.GetCharacters())
            if (unit.CharacterData is { Level: > 9 } d) d.Level = 9;
        HeaderTextAnimation("", 1000, true).Forget(this);

        if (!RANKS_TO_SHOW_ENEMY_PREP.Contains(CurrentRankDegree()) && run.StartedBattle != l && !_enemyRestoredFromLeftRun
            && (CurrentRankDegree() < U.SERPENTS_ARENA_RANK || run.Wins >= 9))
            await DoStartOfPreparationAbilitiesItemsAndIndulgences(enemyGrid, EXCLUDE_ENEMY_INDULGENCES_ON_LEVELS.Contains(CurrentRankDegree()));

        bool pickDue = IndulgencePickDue(run, player);
        if (playerHasDoneActionsThisLevel)
        {
            var snapshot = run.FinalGridCharacterAndIndulgenceDatasByLevel[l];
            if (run.StoreActionsByLevel[l].StoreActions.Any(static a => a.StoreActionType == StoreActionType.ChooseIndulgence))
                player.SetIndulgencesFromData(snapshot);
            else if (pickDue) await PlayerIndulgencePick(true);
            await player.PopulateGridData(snapshot, false);
        }
        else
        {
            LayRandomCellEffects(player);
            if (pickDue) await PlayerIndulgencePick(true);
        }

        if (ShouldShowTutorial && l == 2)
        {
            TutorialSteps.Current.ShowTutorialStepNamed("VeryImportant");
            await Wait.Until(static () => TutorialSteps.Current.TutorialStep == -1);
        }
        PreparationDone = true;
        await PlayerStoreInteractionPhase(playerHasDoneActionsThisLevel);
    }

    /// <summary>
    /// Fills the enemy board from the board saved when the player left this very level of this run; the saved board
    /// is never used for another run or level. A failure is logged and reported as not restored.
    /// </summary>
    private async Task<bool> TryRestoreEnemyFromLeftRun(GridManager enemyGrid, SerializedGameData run)
    {
        if (!BetterPrefs.HasKey(GameDataManager.RunEnemyTeamDataKey)) return false;
        try
        {
            var saved = GameJson.FromJson<SerializedGameData>(BetterPrefs.GetString(GameDataManager.RunEnemyTeamDataKey, ""));
            if (saved is null || saved.Id != run.Id || saved.Level != run.Level || saved.FinalGridCharacterAndIndulgenceDatasByLevel.Count <= run.Level)
            {
                Log.Warning("The saved enemy board belongs to another run or level; the recorded team is placed.");
                return false;
            }
            await enemyGrid.PopulateGridData(saved.FinalGridCharacterAndIndulgenceDatasByLevel[run.Level], false);
            _enemyRestoredFromLeftRun = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            foreach (var unit in enemyGrid.GetCharacters()) Destroy(unit.GameObject);
            foreach (var cell in enemyGrid.GridSpots) cell.AssignedCharacter = null;
            return false;
        }
    }

    /// <summary>Copies of the first curse template of each fixed curse of the rank degree, in order.</summary>
    private List<SerializableIndulgenceData> FixedCursesFor(int r)
    {
        var curses = new List<SerializableIndulgenceData>();
        foreach (var id in FixedEnemyCurses.GetValueOrDefault(r, []))
        {
            if (CurseDatabase.GetIndulgenceDataFromId(id) is { } template) curses.Add(template.ToSerializableIndulgenceData());
            else Log.Error($"The curse database holds no {id}; the fixed curse is left out.");
        }
        return curses;
    }

    private bool CursePickDue(SerializedGameData run, GridManager enemyGrid, bool endlessMode)
    {
        int r = CurrentRankDegree();
        int e = enemyGrid.Indulgences.Count;
        int w = run.Wins;
        bool a = r >= START_INDULGENCES_ON_LEVEL && (r < U.SERPENTS_ARENA_RANK || w > 8);
        bool b = run.Level == 0 && e < STARTING_CURSES + 1;
        bool c = w >= 1 && w % 3 == 0 && e - STARTING_CURSES - 1 < (endlessMode ? w - 9 : w) / 3;
        return a && (b || c) && !IsMakingEnemyTeams;
    }

    private bool IndulgencePickDue(SerializedGameData run, GridManager player)
    {
        int r = CurrentRankDegree();
        int w = run.Wins;
        int p = player.Indulgences.Count;
        bool separate = BetterPrefs.GetBool(U.METAPROGRESSION_UNLINK_INDULGENCE_PICKS_KEY, false) || (r >= U.SERPENTS_ARENA_RANK && w < 9);
        bool s = run.Level == 0 && p == 0;
        bool t = w >= 1 && w % 3 == 0 && p - STARTING_INDULGENCES < w / 3;
        return separate && r >= START_INDULGENCES_ON_LEVEL && (s || t) && !(IsMakingEnemyTeams && r < U.SERPENTS_ARENA_RANK);
    }

    /// <summary>Runs one board's start-of-preparation indulgences (unless skipped) and its units' start-of-preparation rows.</summary>
    public async Task DoStartOfPreparationAbilitiesItemsAndIndulgences(GridManager grid, bool skipIndulgences)
    {
        if (!skipIndulgences)
            for (int i = 0; i < grid.Indulgences.Count; i++)
                await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(grid, i, grid.Indulgences[i], AbilityTrigger.StartOfPreparation, null, null);
        await RunUnitRows(grid, AbilityTrigger.StartOfPreparation);
        if (grid == PlayerGrid) AppendStoreAction(new StoreAction { StoreActionType = StoreActionType.DidStartOfPrepAbilitiesItemsAndIndulgences });
        await U.TimeScaleWait(100);
    }

    /// <summary>Offers the trigger to the ability row of the current level of every unit on the board, in cell order.</summary>
    private static async Task RunUnitRows(GridManager grid, AbilityTrigger trigger)
    {
        foreach (var cell in grid.GridSpots)
            if (cell.AssignedCharacter is { CharacterData: { } d } unit)
                await unit.CheckForPrepareAndEnactSpecialAbility(unit.GetAbilityDataForLevel(d.Level), trigger, null);
    }

    /// <summary>Appends a store action to the current level's log (in memory).</summary>
    private static void AppendStoreAction(StoreAction action)
    {
        var run = GameDataManager.GameData;
        while (run.StoreActionsByLevel.Count <= run.Level) run.StoreActionsByLevel.Add(new StoreActionsForLevel());
        run.StoreActionsByLevel[run.Level].StoreActions.Add(action);
    }

    /// <summary>Lays a snapshot's positive and negative cell effects on the board's cells, cell by cell where the snapshot has one.</summary>
    /// <summary>
    /// On a fresh level whose enemy brought no recorded cell effects: random bad cells from
    /// <see cref="START_NEGATIVE_CELL_EFFECTS_ON_LEVEL"/> on, then random good ones from
    /// <see cref="START_POSITIVE_CELL_EFFECTS_ON_LEVEL"/> on; never while enemy teams are being made.
    /// </summary>
    private void LayRandomCellEffects(GridManager player)
    {
        if (cellEffectsLoaded || IsMakingEnemyTeams) return;
        int r = CurrentRankDegree();
        if (r >= START_NEGATIVE_CELL_EFFECTS_ON_LEVEL) player.CreateRandomNegativeCellEffects();
        if (r >= START_POSITIVE_CELL_EFFECTS_ON_LEVEL) player.CreateRandomPositiveCellEffects();
    }

    private static void LoadCellEffects(GridManager grid, GridCharacterAndIndulgenceData snapshot)
    {
        for (int i = 0; i < grid.GridSpots.Length; i++)
        {
            if (snapshot.PositiveCellEffects?.ElementAtOrDefault(i) is { } positive) grid.GridSpots[i].PositiveCellEffect = positive;
            if (snapshot.NegativeCellEffects?.ElementAtOrDefault(i) is { } negative) grid.GridSpots[i].NegativeCellEffect = negative;
        }
    }

    private static void SetCellNumbersShown(GridManager grid, bool shown)
    {
        foreach (var cell in grid.GridSpots) cell.SpotNumber?.GameObject.SetActiveIfAlive(shown);
    }
}
