using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Runs;

/// <summary>Board snapshots for battles: read from a file and checked against the templates, or drawn from the templates.</summary>
public static class Boards
{
    /// <summary>The snapshot in <paramref name="path"/>; every problem found is in the message of the exception.</summary>
    public static GridCharacterAndIndulgenceData Read(string path, GameDatabases databases)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"{path}: the file cannot be read ({e.Message}).");
        }
        return BoardSnapshots.Parse(text, path, databases);
    }

    /// <summary>
    /// A full legal board: nine units of kinds from <paramref name="templates"/> (kinds the board turns into another
    /// kind left out) at levels 1 to 3, with the template's numbers for their level.
    /// </summary>
    public static GridCharacterAndIndulgenceData Draw(Random random, IReadOnlyList<Level1CharacterData> templates)
    {
        var snapshot = new GridCharacterAndIndulgenceData();
        for (int i = 0; i < GridCharacterAndIndulgenceData.CellCount; i++)
        {
            var template = templates[random.Next(templates.Count)];
            int level = random.Next(3) switch { 0 or 1 => 1, _ => random.Next(2, 4) };
            snapshot.CharacterDatas[i] = Unit(template, level);
        }
        return snapshot;
    }

    /// <summary>A live unit of <paramref name="template"/>'s kind at <paramref name="level"/>, with the template's numbers for it.</summary>
    public static CharacterData Unit(Level1CharacterData template, int level)
    {
        var unit = template.ToCharacterData();
        unit.Level = level;
        unit.Attack = template.AttackExtrapolatedForLevel(level);
        unit.Health = template.HealthExtrapolatedForLevel(level);
        return unit;
    }

    /// <summary>The templates a drawn board may hold: those that stay their own kind when placed.</summary>
    public static List<Level1CharacterData> Drawable(CharacterDatabase database) =>
        [.. database.Characters.Where(static t => t.Id is not (CharacterId.Grunt1 or CharacterId.Grunt2))];
}
