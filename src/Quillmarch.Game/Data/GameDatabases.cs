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
/// field holding an array of templates (fields by name, enumerations as numbers). A unit's starting items are
/// written as item ids and resolved against the item database.
/// </summary>
public sealed class GameDatabases
{
    public const string Folder = "data";
    public const string PlayerUnitsFile = "data/player-units.json";
    public const string EnemyUnitsFile = "data/enemy-units.json";
    public const string SummonableUnitsFile = "data/summonable-units.json";
    public const string ItemsFile = "data/items.json";
    public const string IndulgencesFile = "data/indulgences.json";
    public const string CursesFile = "data/curses.json";
    public const string CellEffectsFile = "data/cell-effects.json";

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(GameJson.Settings);

    public CharacterDatabase PlayerCharacters { get; private init; } = new();
    public CharacterDatabase EnemyCharacters { get; private init; } = new();
    public CharacterDatabase SummonableCharacters { get; private init; } = new();
    public ItemDatabase Items { get; private init; } = new();
    public IndulgenceDatabase Indulgences { get; private init; } = new();
    public IndulgenceDatabase Curses { get; private init; } = new();
    public CellEffectDatabase CellEffects { get; private init; } = new();

    /// <summary>Reads every database from the running application's content folder.</summary>
    public static GameDatabases Load() => Load(path => ContentFiles.TryLoadText(path, out var text) ? text : null);

    /// <summary>Reads every database through <paramref name="readText"/> (path → text, none when absent); throws <see cref="GameDataException"/> listing every problem.</summary>
    public static GameDatabases Load(Func<string, string?> readText)
    {
        var problems = new List<string>();
        var items = new ItemDatabase { Items = ReadEntries<ItemData>(readText, ItemsFile, "Items", problems, ValidateItem) };
        var itemJson = items.Items.GroupBy(static i => i.Id).ToDictionary(static g => g.Key, static g => JObject.FromObject(g.First(), Serializer));

        CharacterDatabase Units(string file) => new()
        {
            Characters = ReadEntries<Level1CharacterData>(readText, file, "Characters", problems,
                (entry, where, report) => ValidateUnit(entry, where, report, itemJson)),
        };

        var result = new GameDatabases
        {
            Items = items,
            PlayerCharacters = Units(PlayerUnitsFile),
            EnemyCharacters = Units(EnemyUnitsFile),
            SummonableCharacters = Units(SummonableUnitsFile),
            Indulgences = new IndulgenceDatabase { Indulgences = ReadEntries<IndulgenceData>(readText, IndulgencesFile, "Indulgences", problems, ValidateIndulgence) },
            Curses = new IndulgenceDatabase { Indulgences = ReadEntries<IndulgenceData>(readText, CursesFile, "Indulgences", problems, ValidateIndulgence) },
            CellEffects = new CellEffectDatabase { CellEffects = ReadEntries<CellEffectData>(readText, CellEffectsFile, "CellEffects", problems, ValidateCellEffect) },
        };
        if (problems.Count > 0) throw new GameDataException(problems);
        return result;
    }

    private delegate void Validator(JObject entry, string where, Action<string> report);

    private static T[] ReadEntries<T>(Func<string, string?> readText, string file, string field, List<string> problems, Validator validate)
        where T : class
    {
        var text = readText(file);
        if (text is null)
        {
            problems.Add($"{file}: the file is missing.");
            return [];
        }
        JToken root;
        try
        {
            root = JToken.Parse(text, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
        }
        catch (JsonReaderException e)
        {
            problems.Add($"{file}: not valid JSON ({e.Message}).");
            return [];
        }
        if (root is not JObject rootObject || rootObject[field] is not JArray array)
        {
            problems.Add($"{file}: expected an object with an array \"{field}\".");
            return [];
        }
        foreach (var property in rootObject.Properties())
            if (property.Name != field) Log.Warning($"{file}: unknown member \"{property.Name}\" is ignored.");

        var known = KnownFields(typeof(T));
        var result = new List<T>(array.Count);
        var seen = new Dictionary<long, int>();
        for (int index = 0; index < array.Count; index++)
        {
            string where = $"{file}, entry {index}";
            if (array[index] is not JObject entry)
            {
                problems.Add($"{where}: expected an object.");
                continue;
            }
            long? id = entry["Id"] is JValue { Type: JTokenType.Integer } idToken ? idToken.Value<long>() : null;
            if (id is { } shownId) where += $" (Id {shownId.ToString(CultureInfo.InvariantCulture)})";
            int before = problems.Count;
            foreach (var property in entry.Properties())
                if (!known.Contains(property.Name)) Log.Warning($"{where}: unknown member \"{property.Name}\" is ignored.");
            validate(entry, where, problems.Add);
            if (id is { } value)
            {
                if (seen.TryGetValue(value, out var first)) problems.Add($"{where}: duplicated Id {value}, first used by entry {first}.");
                else seen[value] = index;
            }
            if (problems.Count > before) continue;
            try
            {
                result.Add(entry.ToObject<T>(Serializer) ?? throw new JsonSerializationException("empty entry"));
            }
            catch (JsonException e)
            {
                problems.Add($"{where}: {e.Message}");
            }
        }
        return result.ToArray();
    }

    private static HashSet<string> KnownFields(Type type) =>
        type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(static f => f.Name).ToHashSet(StringComparer.Ordinal);

    private static void ValidateUnit(JObject entry, string where, Action<string> report, IReadOnlyDictionary<ItemId, JObject> items)
    {
        RequireId<CharacterId>(entry, where, report, "unit kind");
        CheckEnum<TargetingStrategy>(entry["TargetingStrategy"], where, "TargetingStrategy", report);
        CheckRows(entry, where, report, minimumRows: 0, [.. AbilityRowFields, ("AbilityDescriptionReplaceValues", null)]);
        // Starting items are written as item ids; the template carries the item templates themselves.
        if (entry["Items"] is JArray ids)
        {
            var resolved = new JArray();
            foreach (var token in ids)
            {
                if (token.Type != JTokenType.Integer || !Enum.IsDefined(typeof(ItemId), token.Value<int>()) || token.Value<int>() == 0)
                    report($"{where}: Items holds {token.ToString(Formatting.None)}, which is not an item kind.");
                else if (!items.TryGetValue((ItemId)token.Value<int>(), out var item))
                    report($"{where}: Items holds item {(ItemId)token.Value<int>()}, which has no template in {ItemsFile}.");
                else resolved.Add(item.DeepClone());
            }
            entry["Items"] = resolved;
        }
        else if (entry["Items"] is { Type: not JTokenType.Null } other) report($"{where}: Items must be an array of item ids, not {other.Type}.");
    }

    /// <summary>The parallel ability arrays every template with abilities carries, with the enumeration of each.</summary>
    private static readonly (string Field, Type? Enum)[] AbilityRowFields =
    [
        ("AbilityTriggers", typeof(AbilityTrigger)), ("AbilityTypes", typeof(AbilityType)),
        ("AbilityTargetingStrategies", typeof(TargetingStrategy)), ("AbilityValues", null),
    ];

    private static void ValidateItem(JObject entry, string where, Action<string> report) =>
        ValidateAbilityOwner<ItemId>(entry, where, report, "item kind");

    private static void ValidateIndulgence(JObject entry, string where, Action<string> report) =>
        ValidateAbilityOwner<IndulgenceId>(entry, where, report, "indulgence");

    /// <summary>An item or indulgence: a known id and at least one full ability row.</summary>
    private static void ValidateAbilityOwner<TEnum>(JObject entry, string where, Action<string> report, string what) where TEnum : struct, Enum
    {
        RequireId<TEnum>(entry, where, report, what);
        CheckRows(entry, where, report, minimumRows: 1, AbilityRowFields);
    }

    private static void ValidateCellEffect(JObject entry, string where, Action<string> report) =>
        RequireId<PositiveCellEffect>(entry, where, report, "cell effect");

    private static void RequireId<TEnum>(JObject entry, string where, Action<string> report, string what) where TEnum : struct, Enum
    {
        var id = entry["Id"];
        if (id is null || id.Type != JTokenType.Integer) report($"{where}: Id must be the number of a {what}.");
        else if (!Enum.IsDefined(typeof(TEnum), id.Value<int>())) report($"{where}: Id {id.Value<long>()} is not a known {what}.");
        else if (id.Value<int>() == 0) report($"{where}: Id 0 ({default(TEnum)}) is not a {what}.");
    }

    private static void CheckEnum<TEnum>(JToken? token, string where, string field, Action<string> report) where TEnum : struct, Enum
    {
        if (token is null) return;
        if (token.Type != JTokenType.Integer || !Enum.IsDefined(typeof(TEnum), token.Value<int>()))
            report($"{where}: {field} {token.ToString(Formatting.None)} is not a known {typeof(TEnum).Name}.");
    }

    /// <summary>The parallel ability arrays: one entry per row in each, known enumeration numbers, value texts of whole numbers.</summary>
    private static void CheckRows(JObject entry, string where, Action<string> report, int minimumRows, params (string Field, Type? Enum)[] arrays)
    {
        var lengths = new List<(string Field, int Length)>();
        foreach (var (field, enumType) in arrays)
        {
            var token = entry[field];
            if (token is null || token.Type == JTokenType.Null)
            {
                lengths.Add((field, 0));
                continue;
            }
            if (token is not JArray array)
            {
                report($"{where}: {field} must be an array.");
                continue;
            }
            lengths.Add((field, array.Count));
            for (int i = 0; i < array.Count; i++)
            {
                var element = array[i];
                if (enumType is not null)
                {
                    if (element.Type != JTokenType.Integer || !Enum.IsDefined(enumType, element.Value<int>()))
                        report($"{where}: {field}[{i}] = {element.ToString(Formatting.None)} is not a known {enumType.Name}.");
                }
                else if (element.Type != JTokenType.String)
                    report($"{where}: {field}[{i}] must be a text.");
                else if (field == "AbilityValues" && !IsValueText(element.Value<string>()!))
                    report($"{where}: {field}[{i}] = \"{element.Value<string>()}\" is not a number, numbers joined by \"/\" or \",\", or a unit kind and numbers.");
            }
        }
        int rows = lengths.Count == 0 ? 0 : lengths.Max(static l => l.Length);
        foreach (var (field, length) in lengths)
            if (length != rows) report($"{where}: {field} has {length} entries where the ability rows need {rows}.");
        if (rows < minimumRows) report($"{where}: needs at least {minimumRows} ability row(s).");
    }

    /// <summary>Empty, or numbers joined by "/" and ",", where the first part may instead name a unit kind.</summary>
    private static bool IsValueText(string text)
    {
        if (text.Length == 0) return true;
        var parts = text.Split(',');
        return parts.Select(static (part, i) => (part, i)).All(static p =>
            (p.i == 0 && p.part.Length > 0 && char.IsLetter(p.part.Trim()[0]) && Enum.TryParse<CharacterId>(p.part.Trim(), false, out var kind) && Enum.IsDefined(kind))
            || p.part.Split('/').All(static n => int.TryParse(n.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)));
    }
}
