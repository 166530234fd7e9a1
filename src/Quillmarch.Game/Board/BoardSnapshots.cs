/*
 * Turns JSON text into a board snapshot and lets it through only if its units can be placed. Parse
 * deserializes the text, rejects one without a cell array, then hands the result to Problems and
 * joins all its findings into one InvalidDataException. Problems changes nothing and needs a
 * non-null CharacterDatas, which Parse has checked by then.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>Board snapshots read from authored or given JSON text, checked against the unit templates.</summary>
public static class BoardSnapshots
{
    /// <summary>The snapshot in <paramref name="json"/>; every problem found, each naming <paramref name="source"/>, in the exception.</summary>
    public static GridCharacterAndIndulgenceData Parse(string? json, string source, GameDatabases databases)
    {
        GridCharacterAndIndulgenceData? snapshot;
        try
        {
            snapshot = GameJson.FromJson<GridCharacterAndIndulgenceData>(json);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new InvalidDataException($"{source}: not a board snapshot ({e.Message}).");
        }
        // Also catches the JSON text "null", which deserializes to no object at all.
        if (snapshot?.CharacterDatas is null) throw new InvalidDataException($"{source}: not a board snapshot (no CharacterDatas).");
        var problems = Problems(snapshot, databases);
        if (problems.Count > 0) throw new InvalidDataException($"{source}: " + string.Join(" ", problems));
        return snapshot;
    }

    /// <summary>What keeps a snapshot from being placed: too many cells, unknown kinds, levels out of range.</summary>
    public static List<string> Problems(GridCharacterAndIndulgenceData snapshot, GameDatabases databases)
    {
        // Collects instead of stopping at the first finding; an empty list means the snapshot
        // passed.
        var problems = new List<string>();
        if (snapshot.CharacterDatas.Length > GridCharacterAndIndulgenceData.CellCount)
            problems.Add($"CharacterDatas has {snapshot.CharacterDatas.Length} cells; a board has {GridCharacterAndIndulgenceData.CellCount}.");
        for (int i = 0; i < snapshot.CharacterDatas.Length; i++)
        {
            var unit = snapshot.CharacterDatas[i];
            // A null entry or the kind None is an empty cell, so its level is not checked either.
            if (unit is null || unit.Id == CharacterId.None) continue;
            // Grunt1 and Grunt2 are looked up under Grunt3, which is then the kind a
            // missing-template message names.
            var kind = unit.Id is CharacterId.Grunt1 or CharacterId.Grunt2 ? CharacterId.Grunt3 : unit.Id;
            if (!Enum.IsDefined(unit.Id)) problems.Add($"cell {i + 1}: {(int)unit.Id} is not a unit kind.");
            else if (Template(databases, kind) is null) problems.Add($"cell {i + 1}: no unit template holds the kind {kind}.");
            // Checked apart from the kind, so one cell can give two problems; level 0 at index 2
            // is reported as cell 3.
            if (unit.Level < 1 || unit.Level > GameManager.MAX_ALLOWED_CHARACTER_LEVEL)
                problems.Add($"cell {i + 1}: level {unit.Level} is outside 1 to {GameManager.MAX_ALLOWED_CHARACTER_LEVEL}.");
        }
        return problems;
    }

    /// <summary>
    /// The first database holding the kind wins: player, then enemy, then summonable; null when
    /// none does.
    /// </summary>
    private static Level1CharacterData? Template(GameDatabases d, CharacterId id) =>
        d.PlayerCharacters.GetLevel1CharacterDataFromId(id) ?? d.EnemyCharacters.GetLevel1CharacterDataFromId(id) ?? d.SummonableCharacters.GetLevel1CharacterDataFromId(id);
}
