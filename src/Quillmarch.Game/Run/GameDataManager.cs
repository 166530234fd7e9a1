using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>Holder of the current run record and its two writers.</summary>
public static class GameDataManager
{
    public const string GameDataKey = "gamedata";
    public const string PreviousEnemyGameDataKey = "previousEnemyGameData";
    public const string RunEnemyTeamDataKey = "runEnemyTeamData";
    public const string SavedWinningTeamsKey = "savedWinningTeams";
    public const string CurrentOrderKey = "currentOrder";

    /// <summary>The current run record.</summary>
    public static SerializedGameData GameData = new();

    /// <summary>
    /// Stores <paramref name="_gameData"/> (the current record when none) as JSON under the key, after setting the
    /// current record's rank from "currentOrder"; with <paramref name="_important"/> the file is written too.
    /// </summary>
    public static void SaveGameData(SerializedGameData? _gameData = null, string _gameDataKey = GameDataKey, bool _important = true)
    {
        GameData.Rank = GameManager.CurrentRankDegree();
        BetterPrefs.SetString(_gameDataKey, GameJson.ToJson(_gameData ?? GameData));
        if (_important) BetterPrefs.Save(BetterPrefs.DefaultSavePath);
    }

    /// <summary>
    /// Snapshots a board, its bench and the player's offers into a copy of the current record at index
    /// <c>Level</c> and stores it under the key; with "gamedata" the copy becomes the current record.
    /// The enemy board is never stored under "gamedata".
    /// </summary>
    public static void SaveGridCharacterData(IBoardSnapshotSource _grid, string _gameDataKey = GameDataKey, bool _important = true)
    {
        if (_grid.IsEnemyBoard && _gameDataKey == GameDataKey) return;

        var copy = GameJson.Copy(GameData);
        var snapshot = new GridCharacterAndIndulgenceData
        {
            Indulgences = _grid.Indulgences,
            NegativeCellEffects = new List<NegativeCellEffect>(),
            PositiveCellEffects = new List<PositiveCellEffect>(),
        };
        var cells = _grid.CellUnits;
        snapshot.CharacterDatas = new CharacterData[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            snapshot.CharacterDatas[i] = cells[i] ?? new CharacterData();
            snapshot.NegativeCellEffects.Add(_grid.CellNegativeEffects.ElementAtOrDefault(i));
            snapshot.PositiveCellEffects.Add(_grid.CellPositiveEffects.ElementAtOrDefault(i));
        }

        int level = GameData.Level;
        var perLevel = copy.FinalGridCharacterAndIndulgenceDatasByLevel;
        if (level < 0)
        {
            Log.Error($"A board snapshot was asked for at level {level}; it was not stored.");
            return;
        }
        if (perLevel.Count <= level)
        {
            Log.Warning($"The run record had no board snapshot for level {level}; the missing levels were added empty.");
            while (perLevel.Count <= level) perLevel.Add(new GridCharacterAndIndulgenceData());
        }
        perLevel[level] = snapshot;

        copy.HoldCharacters = _grid.BenchUnits.ToList();
        copy.HoldItems = _grid.BenchItems.ToList();
        copy.StoreCharacters = _grid.PlayerStoreUnitOffers.Select(static c => c is null ? null : GameJson.Copy(c)).ToList();
        copy.StoreItems = _grid.PlayerStoreItemOffers.Select(static i => i is null ? null : GameJson.Copy(i)).ToList();
        var distilled = _grid.PlayerDistillItem;
        copy.DistillItem = distilled is null ? null : GameJson.Copy(distilled);

        if (_gameDataKey == GameDataKey) GameData = copy;
        SaveGameData(copy, _gameDataKey, _important);
    }
}
