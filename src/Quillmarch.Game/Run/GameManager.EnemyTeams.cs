using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>The enemy team of a level: recorded, generated in endless mode, or one of the player's own winning teams.</summary>
public partial class GameManager
{
    /// <summary>Set when the level's enemy record held no team and a generated one took its place.</summary>
    private bool _enemyTeamGenerated;

    /// <summary>The content path of one level of a recorded team set.</summary>
    public static string EnemyTeamPath(int rankDegree, string teamSetId, int level) =>
        string.Format(CultureInfo.InvariantCulture, "EnemyTeamData/{0}/{1}/{2}", rankDegree, teamSetId, level);

    /// <summary>A run record of one snapshot with nine empty cells.</summary>
    private static SerializedGameData EmptyEnemyRecord() => new() { FinalGridCharacterAndIndulgenceDatasByLevel = [new GridCharacterAndIndulgenceData()] };

    /// <summary>
    /// The enemy record of a level: the recorded one of the run's team set (only an id on the rank degree's list is
    /// looked up), or an empty one; its last snapshot's team replaced in endless mode, or at the highest rank degrees
    /// six times in ten by a saved winning team. A level that would meet no enemy at all meets a generated one.
    /// </summary>
    public SerializedGameData LoadEnemyTeamDataForLevel(int level)
    {
        int r = CurrentRankDegree();
        int n = ENEMY_STARTING_LIVES * LIFE_SETS_FOR_NORMAL_VICTORY;
        var run = GameDataManager.GameData;
        var enemy = ReadRecordedTeam(r, run.EnemyTeamSetId, level) ?? EmptyEnemyRecord();
        if (enemy.FinalGridCharacterAndIndulgenceDatasByLevel.Count == 0) enemy.FinalGridCharacterAndIndulgenceDatasByLevel.Add(new GridCharacterAndIndulgenceData());
        var last = enemy.FinalGridCharacterAndIndulgenceDatasByLevel[^1];

        if (run.Wins >= n)
        {
            last.CharacterDatas = CreateEndlessEnemyTeam(level + 1);
            return enemy;
        }
        if (r > 44 && BetterPrefs.HasKey(GameDataManager.SavedWinningTeamsKey))
        {
            var saved = GameJson.FromJson<SavedWinningTeams>(BetterPrefs.GetString(GameDataManager.SavedWinningTeamsKey, ""));
            var teams = saved?.ForLevel(level)?.TeamsWithUnits().ToList() ?? [];
            int a = EngineRandom.Range(0, 10);
            if (teams.Count > 0 && a <= 5)
            {
                enemy.FinalGridCharacterAndIndulgenceDatasByLevel[^1] = GameJson.Copy(teams[EngineRandom.Range(0, teams.Count)]);
                return enemy;
            }
        }
        if (!last.HasAnyUnit())
        {
            Log.Warning($"No recorded enemy team for rank degree {r}, level {level + 1}: a generated team takes its place.");
            last.CharacterDatas = GeneratedTeam(level, level, level + 1);
            _enemyTeamGenerated = true;
        }
        return enemy;
    }

    /// <summary>The recorded run of a level, or none when the id is not on the rank degree's list or the level has no record.</summary>
    private static SerializedGameData? ReadRecordedTeam(int r, string teamSetId, int level)
    {
        if (teamSetId.Length == 0 || !EnemyTeamIds(r).Contains(teamSetId)) return null;
        if (!TeamAuthoring.Current.TryLoadTeamText(EnemyTeamPath(r, teamSetId, level), out var text)) return null;
        return GameJson.FromJson<SerializedGameData>(text) ?? throw new InvalidDataException($"{EnemyTeamPath(r, teamSetId, level)} is not a run record.");
    }

    /// <summary>The endless team: the golden enemy in cell 5, its numbers from the run's endless level, its level from the wins past an honourable victory.</summary>
    public CharacterData[] CreateEndlessEnemyTeam(int currentLevel)
    {
        var run = GameDataManager.GameData;
        int e = run.CurrentEndlessLevel;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Endless Mode team for level {0} and currentEndlessLevel {1}", currentLevel, e));
        return GeneratedTeam(e, run.Wins - ENEMY_STARTING_LIVES * LIFE_SETS_FOR_NORMAL_VICTORY, currentLevel);
    }

    /// <summary>Nine cells, empty but for the golden enemy in cell 5 with the numbers of step <paramref name="e"/> and the level of <paramref name="d"/>.</summary>
    private CharacterData[] GeneratedTeam(int e, int d, int currentLevel)
    {
        var cells = new CharacterData[GridCharacterAndIndulgenceData.CellCount];
        for (int i = 0; i < cells.Length; i++) cells[i] = new CharacterData();
        var template = EnemyCharacterDatabase.GetLevel1CharacterDataFromId(CharacterId.EnemyGoldenOne)
            ?? throw new InvalidOperationException($"The enemy database holds no {CharacterId.EnemyGoldenOne} for the team of level {currentLevel}.");
        var golden = template.ToCharacterData();
        golden.Attack = 6 * e + 9;
        golden.Health = 9 * e * e + 9 * e + 99;
        golden.Level = d < 27 ? Math.Max(d, 0) / 3 + 1 : 9;
        cells[4] = golden;
        return cells;
    }
}
