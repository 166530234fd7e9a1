using Quillmarch.Game.Data;

namespace Quillmarch.Game.Run;

/// <summary>The run in progress; stored as JSON text under "gamedata". Field names and order are the stored format.</summary>
public sealed class SerializedGameData
{
    /// <summary>A GUID as 32 hexadecimal digits; with <see cref="Level"/> it seeds the player board's generator.</summary>
    public string Id = "";
    /// <summary>The recorded enemy run supplying the enemy teams.</summary>
    public string EnemyTeamSetId = "";
    public int Rank;
    public int Gold;
    /// <summary>The last level index whose preparation essence was given (−1 in a new run).</summary>
    public int ReceivedGoldOnLevel;
    public int Wins;
    public int Lives;
    public int RemainingEnemyLifeSets;
    public int Level;
    public int CurrentEndlessLevel;
    public int CurrentCellEffectCost;
    /// <summary>Carried in the record; no step sets or reads it.</summary>
    public bool HonorableVictory;
    public int RollCost = 1;
    public bool ShouldAutoRollNextTimeInStore;
    public List<SerializableIndulgenceData> StoreIndulgences = new();
    public List<SerializableIndulgenceData> StoreCurses = new();
    public List<SerializableIndulgenceData> EnemyCurses = new();
    /// <summary>Unit offers, one entry per slot in slot order; an empty slot is an absent entry.</summary>
    public List<CharacterData?> StoreCharacters = new();
    public List<CharacterData> HoldCharacters = new();
    public List<SerializableItemData> HoldItems = new();
    public List<SerializableItemData?> StoreItems = new();
    public List<CharacterId> AvailableCharacterIdsForThisRun = new();
    public List<ItemId> AvailableItemIdsForThisRun = new();
    public List<IndulgenceId> AvailableIndulgenceIdsForThisRun = new();
    /// <summary>The store action log, element = level index.</summary>
    public List<StoreActionsForLevel> StoreActionsByLevel = new();
    /// <summary>The board snapshot of each level, element = level index.</summary>
    public List<GridCharacterAndIndulgenceData> FinalGridCharacterAndIndulgenceDatasByLevel = new();
    /// <summary>The level index whose battle began; −1 for none.</summary>
    public int StartedBattle = -1;
    public int TotalEssenceSpent;
    public int TotalDamageDealt;
    public int TotalDamageTaken;
    public BattleOutcome BattleOutcome = BattleOutcome.Renounce;
    public int TotalOverkill;
    /// <summary>The level <see cref="EnemyTeamSetId"/> was drawn for; a reload of that level keeps the same team. −1 for none.</summary>
    public int EnemyTeamSetIdLevel = -1;
    /// <summary>The distillation item left unbought in the distill slot; none when the slot is empty.</summary>
    public SerializableItemData? DistillItem;
}

/// <summary>The logged store moves of one level, in order.</summary>
public sealed class StoreActionsForLevel
{
    public List<StoreAction> StoreActions = new();
}

/// <summary>One logged store move. A new action has all numbers 0 and no lists.</summary>
public sealed class StoreAction
{
    public StoreActionType StoreActionType;
    public int FromIndex;
    public int ToIndex;
    public int ActionCost;
    public int TotalMoneyAfterAction;
    public List<SerializableIndulgenceData>? StoreIndulgences;
    public List<CharacterData?>? StoreCharacters;
    public List<SerializableItemData?>? StoreItems;
}

/// <summary>Snapshot of one board: nine unit records (kind None for an empty cell), indulgences and cell effects per cell.</summary>
public sealed class GridCharacterAndIndulgenceData
{
    public const int CellCount = 9;

    public CharacterData[] CharacterDatas = NewEmptyCells();
    public List<SerializableIndulgenceData>? Indulgences;
    public List<NegativeCellEffect>? NegativeCellEffects;
    public List<PositiveCellEffect>? PositiveCellEffects;

    /// <summary>Whether any cell holds a unit of a kind other than None.</summary>
    public bool HasAnyUnit() => CharacterDatas.Any(static c => c is not null && c.Id != CharacterId.None);

    private static CharacterData[] NewEmptyCells()
    {
        var cells = new CharacterData[CellCount];
        for (int i = 0; i < cells.Length; i++) cells[i] = new CharacterData();
        return cells;
    }
}

/// <summary>The player's winning boards kept for the highest rank degree, stored under "savedWinningTeams".</summary>
public sealed class SavedWinningTeams
{
    public const int LevelCount = 15;

    public WinningTeamsForLevel[] Levels = NewLevels();

    /// <summary>The ring of a level index; none outside 0 to 14.</summary>
    public WinningTeamsForLevel? ForLevel(int level) =>
        Levels is not null && level >= 0 && level < Levels.Length ? Levels[level] : null;

    private static WinningTeamsForLevel[] NewLevels()
    {
        var levels = new WinningTeamsForLevel[LevelCount];
        for (int i = 0; i < levels.Length; i++) levels[i] = new WinningTeamsForLevel();
        return levels;
    }
}

/// <summary>A ring of six board snapshots for one level index.</summary>
public sealed class WinningTeamsForLevel
{
    public const int TeamCount = 6;

    public int NextTeamToWrite;
    public GridCharacterAndIndulgenceData[] GridCharacterAndIndulgenceDatas = NewTeams();

    /// <summary>Writes <paramref name="snapshot"/> into the next ring slot and advances it, back to 0 after the last.</summary>
    public void Write(GridCharacterAndIndulgenceData snapshot)
    {
        if (GridCharacterAndIndulgenceDatas is null || GridCharacterAndIndulgenceDatas.Length != TeamCount)
        {
            var teams = NewTeams();
            GridCharacterAndIndulgenceDatas?.Take(TeamCount).ToArray().CopyTo(teams, 0);
            GridCharacterAndIndulgenceDatas = teams;
        }
        int slot = ((NextTeamToWrite % TeamCount) + TeamCount) % TeamCount;
        GridCharacterAndIndulgenceDatas[slot] = snapshot;
        NextTeamToWrite = (slot + 1) % TeamCount;
    }

    /// <summary>The snapshots that hold at least one unit.</summary>
    public IEnumerable<GridCharacterAndIndulgenceData> TeamsWithUnits() =>
        (GridCharacterAndIndulgenceDatas ?? []).Where(static t => t is not null && t.HasAnyUnit());

    private static GridCharacterAndIndulgenceData[] NewTeams()
    {
        var teams = new GridCharacterAndIndulgenceData[TeamCount];
        for (int i = 0; i < teams.Length; i++) teams[i] = new GridCharacterAndIndulgenceData();
        return teams;
    }
}
