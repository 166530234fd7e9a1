using Quillmarch.Engine.Content;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// The enemy teams of the tutorial ritual, one board per level; a level past the last meets the last. The third
/// level's board is laid out for the merge the tutorial shows. Checked when read, with every problem listed.
/// </summary>
public static class TutorialTeams
{
    public const string Path = "tutorial/enemy-teams.json";

    /// <summary>The level whose enemy shows a merge before its battle.</summary>
    public const int MergeLevel = 2;

    private sealed class TeamFile
    {
        public List<GridCharacterAndIndulgenceData> Levels = [];
    }

    private static List<GridCharacterAndIndulgenceData>? _levels;

    /// <summary>Forgets the read teams (tests that swap the content folder).</summary>
    public static void Reset() => _levels = null;

    /// <summary>A fresh record holding the enemy board of every level up to <paramref name="level"/>, as a recorded run does.</summary>
    public static SerializedGameData ForLevel(int level, CharacterDatabase units)
    {
        var levels = _levels ??= Load(units);
        var boards = Enumerable.Range(0, Math.Max(level, 0) + 1).Select(l => GameJson.Copy(levels[Math.Min(l, levels.Count - 1)])).ToList();
        return new SerializedGameData { FinalGridCharacterAndIndulgenceDatasByLevel = boards };
    }

    /// <summary>Reads and checks the teams; throws <see cref="GameDataException"/> listing every problem.</summary>
    public static List<GridCharacterAndIndulgenceData> Load(CharacterDatabase units)
    {
        var problems = new List<string>();
        TeamFile? file = null;
        if (!ContentFiles.TryLoadText(Path, out var text)) problems.Add($"{Path}: missing.");
        else
        {
            try
            {
                file = GameJson.FromJson<TeamFile>(text);
            }
            catch (Newtonsoft.Json.JsonException e)
            {
                problems.Add($"{Path}: not readable: {e.Message}");
            }
        }
        if (file is not null) problems.AddRange(Problems(file.Levels, units));
        if (problems.Count > 0) throw new GameDataException(problems);
        return file!.Levels;
    }

    public static List<string> Problems(IReadOnlyList<GridCharacterAndIndulgenceData> levels, CharacterDatabase units)
    {
        var problems = new List<string>();
        if (levels.Count <= MergeLevel) problems.Add($"{Path}: has {levels.Count} level(s); the tutorial needs at least {MergeLevel + 1}.");
        for (int l = 0; l < levels.Count; l++)
        {
            var cells = levels[l].CharacterDatas ?? [];
            string where = $"{Path}: level {l + 1}";
            if (cells.Length != GridCharacterAndIndulgenceData.CellCount) problems.Add($"{where}: has {cells.Length} cells, not {GridCharacterAndIndulgenceData.CellCount}.");
            if (!levels[l].HasAnyUnit()) problems.Add($"{where}: holds no unit.");
            for (int c = 0; c < cells.Length; c++)
            {
                var unit = cells[c];
                if (unit is null || unit.Id == CharacterId.None) continue;
                if (units.GetLevel1CharacterDataFromId(unit.Id) is null) problems.Add($"{where}, cell {c + 1}: {unit.Id} is no enemy unit kind.");
                if (unit.Level is < 1 or > 9) problems.Add($"{where}, cell {c + 1}: level {unit.Level} is not 1 to 9.");
                if (unit.Health < 1 || unit.Attack < 0) problems.Add($"{where}, cell {c + 1}: needs health of 1 or more and attack of 0 or more.");
            }
        }
        if (levels.Count > MergeLevel && !MergesAfterTheMove(levels[MergeLevel].CharacterDatas ?? []))
            problems.Add($"{Path}: level {MergeLevel + 1} must hold a unit in cell {TutorialController.MergeFromCell + 1} that, moved onto the empty cell "
                + $"{TutorialController.MergeToCell + 1}, stands in a line with two more of its kind.");
        return problems;
    }

    private static bool MergesAfterTheMove(CharacterData[] cells)
    {
        int from = TutorialController.MergeFromCell, to = TutorialController.MergeToCell;
        if (cells.Length != GridCharacterAndIndulgenceData.CellCount || cells[from] is not { } mover || mover.Id == CharacterId.None
            || cells[to] is { } taken && taken.Id != CharacterId.None) return false;
        int number = to + 1;
        return GridLookups.LinesThrough(number).Any(line => line.All(n => n == number || cells[n - 1] is { } other && other.Id == mover.Id && n - 1 != from));
    }
}
