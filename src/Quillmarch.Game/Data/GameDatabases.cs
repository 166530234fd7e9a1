using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Data;

/// <summary>An authored data file that does not hold valid templates; the message names each file and entry at fault.</summary>
public sealed class GameDataException(IReadOnlyList<string> problems)
    : Exception("The game data is not valid:\n" + string.Join("\n", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>
/// The authored templates, read from content/data/: one file per database, each a plain object of the database's
/// field holding an array of templates (fields by name). Enumerations may be written by value name or by number;
/// the records hold numbers. A unit's starting items are written as item ids and resolved against the item database.
/// </summary>
public sealed partial class GameDatabases
{
    public const string Folder = "data";
    public const string PlayerUnitsFile = "data/player-units.json";
    public const string EnemyUnitsFile = "data/enemy-units.json";
    public const string SummonableUnitsFile = "data/summonable-units.json";
    public const string ItemsFile = "data/items.json";
    public const string IndulgencesFile = "data/indulgences.json";
    public const string CursesFile = "data/curses.json";
    public const string CellEffectsFile = "data/cell-effects.json";

    /// <summary>The member of the items file that holds the template of every distillation item.</summary>
    public const string DistilledItemField = "DistilledItem";

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(GameJson.Settings);

    public CharacterDatabase PlayerCharacters { get; private init; } = new();
    public CharacterDatabase EnemyCharacters { get; private init; } = new();
    public CharacterDatabase SummonableCharacters { get; private init; } = new();
    public ItemDatabase Items { get; private init; } = new();
    /// <summary>Template of every distillation item: the store rewrites its trigger, type, strength, name and price.</summary>
    public ItemData DistilledItem { get; private init; } = new();
    public IndulgenceDatabase Indulgences { get; private init; } = new();
    public IndulgenceDatabase Curses { get; private init; } = new();
    public CellEffectDatabase CellEffects { get; private init; } = new();

    /// <summary>Every unit template of the three databases, player first.</summary>
    public IEnumerable<Level1CharacterData> AllCharacters =>
        PlayerCharacters.Characters.Concat(EnemyCharacters.Characters).Concat(SummonableCharacters.Characters);

    /// <summary>
    /// Reads every database from the running application's content folder and checks that every term it names has
    /// an English text and every entry has its picture; throws <see cref="GameDataException"/> listing every problem.
    /// </summary>
    public static GameDatabases Load() => Last(Reading());

    /// <summary>Reads every database through <paramref name="readText"/> (path → text, none when absent); throws <see cref="GameDataException"/> listing every problem.</summary>
    public static GameDatabases Load(Func<string, string?> readText) => Last(Reading(readText));

    /// <summary><see cref="Load()"/> a few files a step, so that the reading can be spread over frames: each step yields none but the last, which yields the databases.</summary>
    public static IEnumerable<GameDatabases?> Reading()
    {
        foreach (var step in Reading(path => ContentFiles.TryLoadText(path, out var text) ? text : null))
        {
            if (step is null)
            {
                yield return null;
                continue;
            }
            yield return null;
            var problems = CatalogueCheck.Problems(step);
            if (problems.Count > 0) throw new GameDataException(problems);
            yield return step;
        }
    }

    /// <summary><see cref="Load(Func{string, string?})"/> a few files a step: each step yields none but the last, which yields the databases.</summary>
    public static IEnumerable<GameDatabases?> Reading(Func<string, string?> readText)
    {
        var problems = new List<string>();
        var itemsRoot = ReadRoot(readText, ItemsFile, "Items", problems, extraFields: [DistilledItemField]);
        var items = new ItemDatabase { Items = ReadEntries<ItemData>(itemsRoot, ItemsFile, "Items", typeof(ItemId), problems, ValidateItem) };
        var itemJson = items.Items.GroupBy(static i => i.Id).ToDictionary(static g => g.Key, static g => JObject.FromObject(g.First(), Serializer));
        var distilled = ReadDistilledItem(itemsRoot, problems);
        yield return null;

        CharacterDatabase Units(string file) => new()
        {
            Characters = ReadEntries<Level1CharacterData>(ReadRoot(readText, file, "Characters", problems), file, "Characters", typeof(CharacterId), problems,
                (entry, where, report) => ValidateUnit(entry, where, report, itemJson)),
        };
        IndulgenceDatabase Indulgences(string file) => new()
        {
            Indulgences = ReadEntries<IndulgenceData>(ReadRoot(readText, file, "Indulgences", problems), file, "Indulgences", typeof(IndulgenceId), problems, ValidateIndulgence),
        };

        var playerCharacters = Units(PlayerUnitsFile);
        yield return null;
        var enemyCharacters = Units(EnemyUnitsFile);
        var summonableCharacters = Units(SummonableUnitsFile);
        yield return null;
        var result = new GameDatabases
        {
            Items = items,
            DistilledItem = distilled,
            PlayerCharacters = playerCharacters,
            EnemyCharacters = enemyCharacters,
            SummonableCharacters = summonableCharacters,
            Indulgences = Indulgences(IndulgencesFile),
            Curses = Indulgences(CursesFile),
            CellEffects = new CellEffectDatabase
            {
                CellEffects = ReadEntries<CellEffectData>(ReadRoot(readText, CellEffectsFile, "CellEffects", problems), CellEffectsFile, "CellEffects",
                    typeof(PositiveCellEffect), problems, ValidateCellEffect),
            },
        };
        if (problems.Count > 0) throw new GameDataException(problems);
        yield return result;
    }

    private static GameDatabases Last(IEnumerable<GameDatabases?> steps)
    {
        GameDatabases? last = null;
        foreach (var step in steps) last = step;
        return last ?? throw new InvalidOperationException("The databases' reading ended without them.");
    }

    private delegate void Validator(JObject entry, string where, Action<string> report);

    /// <summary>The file's root object when it is valid JSON holding an array <paramref name="field"/>; none (with the problem listed) otherwise.</summary>
    private static JObject? ReadRoot(Func<string, string?> readText, string file, string field, List<string> problems, string[]? extraFields = null)
    {
        var text = readText(file);
        if (text is null)
        {
            problems.Add($"{file}: the file is missing.");
            return null;
        }
        JToken root;
        try
        {
            root = JToken.Parse(text, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
        }
        catch (JsonReaderException e)
        {
            problems.Add($"{file}: not valid JSON ({e.Message}).");
            return null;
        }
        if (root is not JObject rootObject || rootObject[field] is not JArray)
        {
            problems.Add($"{file}: expected an object with an array \"{field}\".");
            return null;
        }
        foreach (var property in rootObject.Properties())
            if (property.Name != field && extraFields?.Contains(property.Name) != true) Log.Warning($"{file}: unknown member \"{property.Name}\" is ignored.");
        return rootObject;
    }

    private static T[] ReadEntries<T>(JObject? root, string file, string field, Type idEnum, List<string> problems, Validator validate)
        where T : class
    {
        if (root?[field] is not JArray array) return [];
        var known = KnownFields(typeof(T));
        var result = new List<T>(array.Count);
        var seen = new Dictionary<int, int>();
        for (int index = 0; index < array.Count; index++)
        {
            string where = $"{file}, entry {index}";
            if (array[index] is not JObject entry)
            {
                problems.Add($"{where}: expected an object.");
                continue;
            }
            int? id = TryReadEnum(entry["Id"], idEnum, out var idValue) ? idValue : null;
            if (id is { } named) where += $" ({Enum.GetName(idEnum, named)})";
            else if (entry["Id"] is JValue { Type: JTokenType.Integer or JTokenType.String } shown) where += $" (Id {shown.ToString(CultureInfo.InvariantCulture)})";
            int before = problems.Count;
            foreach (var property in entry.Properties())
                if (!known.Contains(property.Name)) Log.Warning($"{where}: unknown member \"{property.Name}\" is ignored.");
            validate(entry, where, problems.Add);
            if (id is { } value)
            {
                if (seen.TryGetValue(value, out var first)) problems.Add($"{where}: duplicated Id {Enum.GetName(idEnum, value)}, first used by entry {first}.");
                else seen[value] = index;
            }
            if (problems.Count > before) continue;
            if (ToRecord<T>(entry, where, problems) is { } record) result.Add(record);
        }
        return result.ToArray();
    }

    private static ItemData ReadDistilledItem(JObject? itemsRoot, List<string> problems)
    {
        string where = $"{ItemsFile}, {DistilledItemField}";
        if (itemsRoot is null) return new ItemData();
        if (itemsRoot[DistilledItemField] is not JObject entry)
        {
            problems.Add($"{where}: expected an object, the template of every distillation item.");
            return new ItemData();
        }
        int before = problems.Count;
        ValidateDistilledItem(entry, where, problems.Add);
        return problems.Count == before ? ToRecord<ItemData>(entry, where, problems) ?? new ItemData() : new ItemData();
    }

    private static T? ToRecord<T>(JObject entry, string where, List<string> problems) where T : class
    {
        try
        {
            return entry.ToObject<T>(Serializer) ?? throw new JsonSerializationException("empty entry");
        }
        catch (JsonException e)
        {
            problems.Add($"{where}: {e.Message}");
            return null;
        }
    }

    private static HashSet<string> KnownFields(Type type) =>
        type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(static f => f.Name).ToHashSet(StringComparer.Ordinal);
}
