using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>A recorded run: its team-set id and the run record of every level, level 0 first, as JSON text.</summary>
public sealed record RecordedTeamSet(string Id, IReadOnlyList<string> Levels);

/// <summary>
/// Records one run played with the team-authoring switch on. The run record is taken as the battle begins, once the
/// end of preparation has written it with the level's board. The run keeps its candles, so it goes on to
/// the last level a run of its rank degree can reach before endless mode; a run that wins before then keeps its
/// last board for the levels after.
/// </summary>
public sealed class RunRecorder
{
    private readonly List<string> _levels = [];
    private string _id = "";

    /// <summary>
    /// The last level index a run can reach before its end or endless mode: every win but the last and every
    /// candle but the last lost.
    /// </summary>
    public static int LastLevel =>
        GameManager.ENEMY_STARTING_LIVES * GameManager.LIFE_SETS_FOR_NORMAL_VICTORY + GameManager.PLAYER_STARTING_LIVES - 2;

    /// <summary>Before level <paramref name="level"/> opens: false once the last level is recorded; otherwise the run's candles are lit again.</summary>
    public bool BeforeLevel(int level)
    {
        if (level == 0) return true;
        if (level > LastLevel) return false;
        var run = GameJson.FromJson<SerializedGameData>(BetterPrefs.GetString(GameDataManager.GameDataKey, ""));
        if (run is null || run.Lives >= GameManager.PLAYER_STARTING_LIVES) return true;
        run.Lives = GameManager.PLAYER_STARTING_LIVES;
        BetterPrefs.SetString(GameDataManager.GameDataKey, GameJson.ToJson(run));
        return true;
    }

    /// <summary>The battle of a level is about to begin: its record, written by the end of its preparation, is taken once.</summary>
    public void BattleStarting()
    {
        var run = GameDataManager.GameData;
        // After the battle the record already counts the next level: that one is taken at its own end of preparation.
        if (run.Level != _levels.Count || run.StartedBattle != run.Level) return;
        _id = run.Id;
        _levels.Add(Compact(BetterPrefs.GetString(GameDataManager.GameDataKey, "")));
    }

    /// <summary>
    /// The level's record as an enemy record is read: its store log, offers and bench are left out, and the boards of
    /// the levels before are empty (the list stays indexed by level); members at their defaults are not written.
    /// </summary>
    public static string Compact(string recordJson)
    {
        var record = GameJson.FromJson<SerializedGameData>(recordJson) ?? throw new InvalidDataException("The level's run record is missing.");
        record.StoreActionsByLevel = [];
        record.StoreCharacters = [];
        record.StoreItems = [];
        record.HoldCharacters = [];
        record.HoldItems = [];
        var boards = record.FinalGridCharacterAndIndulgenceDatasByLevel;
        for (int i = 0; i < boards.Count - 1; i++) boards[i] = new GridCharacterAndIndulgenceData();
        return CompactGameJson.ToJson(record);
    }

    /// <summary>The recorded levels, those after an early victory filled with its last board; none when no level was recorded.</summary>
    public RecordedTeamSet? Finish()
    {
        if (_levels.Count == 0) return null;
        var levels = new List<string>(_levels);
        while (levels.Count <= LastLevel) levels.Add(CarriedForward(_levels[^1], levels.Count));
        return new RecordedTeamSet(_id, levels);
    }

    /// <summary>The record of <paramref name="lastRecorded"/> standing for level <paramref name="level"/>: its last board repeated up to that level.</summary>
    private static string CarriedForward(string lastRecorded, int level)
    {
        var record = GameJson.FromJson<SerializedGameData>(lastRecorded) ?? new SerializedGameData();
        var boards = record.FinalGridCharacterAndIndulgenceDatasByLevel;
        var last = boards.Count > 0 ? boards[^1] : new GridCharacterAndIndulgenceData();
        while (boards.Count <= level) boards.Add(GameJson.Copy(last));
        for (int i = 0; i < boards.Count - 1; i++) boards[i] = new GridCharacterAndIndulgenceData();
        record.Level = level;
        return CompactGameJson.ToJson(record);
    }
}
