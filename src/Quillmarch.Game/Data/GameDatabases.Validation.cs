/*
 * Checks one parsed JSON template at a time and edits it while doing so: enumeration names become
 * numbers, and a unit's item ids become whole item templates. The Validate methods, one per kind
 * of entry, choose which shared helpers look at which fields. Faults go to the report callback as
 * text starting with the entry's place, and checking carries on, so one pass can list several
 * faults of the same entry. CheckRows also returns the row count, which its callers hold against
 * the minimum for their kind of entry.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillmarch.Game.Data;

/// <summary>The checks of one template entry; enumeration names are rewritten to their numbers as they are checked.</summary>
public sealed partial class GameDatabases
{
    /// <summary>A unit reaches levels 1 to 9 and needs an ability row for each.</summary>
    public const int UnitAbilityRows = 9;

    /// <summary>The parallel ability arrays every template with abilities carries, with the enumeration of each.</summary>
    private static readonly (string Field, Type? Enum)[] AbilityRowFields =
    [
        ("AbilityTriggers", typeof(AbilityTrigger)), ("AbilityTypes", typeof(AbilityType)),
        ("AbilityTargetingStrategies", typeof(TargetingStrategy)), ("AbilityValues", null),
    ];

    /// <summary>
    /// The item templates are copied as they stand at this call, so a name in an item that has not
    /// yet been rewritten to its number arrives in the unit still as a name.
    /// </summary>
    private static void ValidateUnit(JObject entry, string where, Action<string> report, IReadOnlyDictionary<ItemId, JObject> items)
    {
        RequireId<CharacterId>(entry, where, report, "unit kind");
        CheckEnum<TargetingStrategy>(entry["TargetingStrategy"], where, "TargetingStrategy", report);
        // The description values join the parallel arrays for units alone; they must be texts, but
        // their content is not held to the AbilityValues format.
        int rows = CheckRows(entry, where, report, [.. AbilityRowFields, ("AbilityDescriptionReplaceValues", null)]);
        // The count is that of the longest array, so nine triggers beside eight types pass here
        // and are reported by CheckRows as a length mismatch instead.
        if (rows < UnitAbilityRows) report($"{where}: has {rows} ability row(s); levels 1 to {UnitAbilityRows} need one row each.");
        // Rows are indexed by level − 1, so a Level above the row count would point past the
        // arrays. An absent Level gives null and skips the test.
        if (ReadInteger(entry, "Level", where, report) is { } level && (level < 1 || level > rows))
            report($"{where}: Level {level} is beyond its {rows} ability row(s).");
        CheckNotNegative(entry, where, report, "Attack", "Health", "BuyPrice", "RandomWeight", "MaxItemCount");
        // Starting items are written as item ids; the template carries the item templates themselves.
        if (entry["Items"] is JArray ids)
        {
            var resolved = new JArray();
            // Reading a name replaces its token inside the array, which would break a direct
            // enumeration, so the loop walks a snapshot.
            foreach (var token in ids.ToList())
            {
                // Zero is refused although it may be a defined value: it stands for no item. The
                // message still shows the id as written, because the loop variable keeps the
                // detached token.
                if (!TryReadEnum(token, typeof(ItemId), out var value) || value == 0)
                    report($"{where}: Items holds {token.ToString(Formatting.None)}, which is not an item kind.");
                else if (!items.TryGetValue((ItemId)value, out var item))
                    report($"{where}: Items holds item {(ItemId)value}, which has no template in {ItemsFile}.");
                else resolved.Add(item.DeepClone());
            }
            // Ids that failed are left out, so the array can be shorter than the authored one;
            // each such id has been reported.
            entry["Items"] = resolved;
        }
        else if (entry["Items"] is { Type: not JTokenType.Null } other) report($"{where}: Items must be an array of item ids, not {other.Type}.");
    }

    private static void ValidateItem(JObject entry, string where, Action<string> report)
    {
        ValidateAbilityOwner<ItemId>(entry, where, report, "item kind");
        CheckNotNegative(entry, where, report, "BuyPrice", "RandomWeight");
    }

    /// <summary>The distillation template is no item kind of its own: its Id may be <see cref="ItemId.None"/>.</summary>
    private static void ValidateDistilledItem(JObject entry, string where, Action<string> report)
    {
        // Unlike RequireId, this accepts both an absent Id and the value 0.
        CheckEnum<ItemId>(entry["Id"], where, "Id", report);
        if (CheckRows(entry, where, report, AbilityRowFields) < 1) report($"{where}: needs at least 1 ability row.");
        CheckNotNegative(entry, where, report, "BuyPrice");
    }

    private static void ValidateIndulgence(JObject entry, string where, Action<string> report)
    {
        ValidateAbilityOwner<IndulgenceId>(entry, where, report, "indulgence");
        CheckNotNegative(entry, where, report, "RandomWeight");
    }

    /// <summary>An item or indulgence: a known id and at least one full ability row.</summary>
    private static void ValidateAbilityOwner<TEnum>(JObject entry, string where, Action<string> report, string what) where TEnum : struct, Enum
    {
        RequireId<TEnum>(entry, where, report, what);
        if (CheckRows(entry, where, report, AbilityRowFields) < 1) report($"{where}: needs at least 1 ability row.");
    }

    private static void ValidateCellEffect(JObject entry, string where, Action<string> report)
    {
        RequireId<PositiveCellEffect>(entry, where, report, "cell effect");
        CheckNotNegative(entry, where, report, "RandomWeight");
    }

    private static void RequireId<TEnum>(JObject entry, string where, Action<string> report, string what) where TEnum : struct, Enum
    {
        var id = entry["Id"];
        // A missing id, a JSON null and any other type share this message; the later branches can
        // then rely on a number or text being present.
        if (id is null || id.Type is not (JTokenType.Integer or JTokenType.String)) report($"{where}: Id must name a {what}.");
        else if (!TryReadEnum(id, typeof(TEnum), out var value)) report($"{where}: Id {id.ToString(Formatting.None)} is not a known {what}.");
        else if (value == 0) report($"{where}: Id 0 ({default(TEnum)}) is not a {what}.");
    }

    private static void CheckEnum<TEnum>(JToken? token, string where, string field, Action<string> report) where TEnum : struct, Enum
    {
        // Null here means the field is absent, which is allowed. An explicit JSON null is a token
        // of its own and is reported below.
        if (token is null) return;
        if (!TryReadEnum(token, typeof(TEnum), out _))
            report($"{where}: {field} {token.ToString(Formatting.None)} is not a known {typeof(TEnum).Name}.");
    }

    /// <summary>
    /// A known value of <paramref name="enumType"/> written as its number or its exact value name; a name is rewritten
    /// to the number in place, so the record reads numbers only.
    /// </summary>
    private static bool TryReadEnum(JToken? token, Type enumType, out int value)
    {
        value = 0;
        switch (token?.Type)
        {
            case JTokenType.Integer:
                long number = token.Value<long>();
                // The range test must precede the cast: unchecked, 4294967297 would become 1 and
                // could pass as a defined value. Enum.IsDefined is given an int, so the
                // enumeration must have int as its underlying type.
                if (number is < int.MinValue or > int.MaxValue || !Enum.IsDefined(enumType, (int)number)) return false;
                value = (int)number;
                return true;
            case JTokenType.String:
                var name = token.Value<string>()!;
                // Enum.Parse alone would also take digits in a text, surrounding spaces and
                // comma-joined names, so the exact name is required first.
                if (!Enum.GetNames(enumType).Contains(name, StringComparer.Ordinal)) return false;
                value = Convert.ToInt32(Enum.Parse(enumType, name), CultureInfo.InvariantCulture);
                // The new token takes the old one's place in its parent, while the caller's
                // variable still holds the old token with the authored text.
                token.Replace(new JValue(value));
                return true;
            default:
                return false;
        }
    }

    /// <summary>The parallel ability arrays: one entry per row in each, known enumerations, value texts of whole numbers. Returns the row count.</summary>
    private static int CheckRows(JObject entry, string where, Action<string> report, params (string Field, Type? Enum)[] arrays)
    {
        var lengths = new List<(string Field, int Length)>();
        foreach (var (field, enumType) in arrays)
        {
            var token = entry[field];
            if (token is null || token.Type == JTokenType.Null)
            {
                // A missing array counts as zero rows, so it is reported as a mismatch as soon as
                // another array has entries.
                lengths.Add((field, 0));
                continue;
            }
            if (token is not JArray array)
            {
                // No length is recorded for this field, which spares it a second report about its
                // row count.
                report($"{where}: {field} must be an array.");
                continue;
            }
            lengths.Add((field, array.Count));
            for (int i = 0; i < array.Count; i++)
            {
                var element = array[i];
                if (enumType is not null)
                {
                    if (!TryReadEnum(element, enumType, out _))
                        report($"{where}: {field}[{i}] = {element.ToString(Formatting.None)} is not a known {enumType.Name}.");
                }
                else if (element.Type != JTokenType.String)
                    report($"{where}: {field}[{i}] must be a text.");
                else if (field == "AbilityValues" && !IsValueText(element.Value<string>()!))
                    report($"{where}: {field}[{i}] = \"{element.Value<string>()}\" is not a number, numbers joined by \"/\", a unit kind and numbers, or an item kind.");
            }
        }
        // The longest array sets the count: lengths 9, 9, 8 and 9 give 9 rows and one report, for
        // the third. Max throws on an empty list, hence the test for no usable array.
        int rows = lengths.Count == 0 ? 0 : lengths.Max(static l => l.Length);
        foreach (var (field, length) in lengths)
            if (length != rows) report($"{where}: {field} has {length} entries where the ability rows need {rows}.");
        return rows;
    }

    /// <summary>
    /// Null means either absent, which is silent, or not a whole number, which has been reported;
    /// callers skip their range test in both cases.
    /// </summary>
    private static int? ReadInteger(JObject entry, string field, string where, Action<string> report)
    {
        var token = entry[field];
        if (token is null || token.Type == JTokenType.Null) return null;
        if (token.Type != JTokenType.Integer)
        {
            report($"{where}: {field} must be a whole number.");
            return null;
        }
        return token.Value<int>();
    }

    private static void CheckNotNegative(JObject entry, string where, Action<string> report, params string[] fields)
    {
        // Only whole numbers are compared; an absent field passes, leaving the record's default in
        // force.
        foreach (var field in fields)
            if (entry[field] is { Type: JTokenType.Integer } token && token.Value<long>() < 0)
                report($"{where}: {field} {token.Value<long>()} is below 0.");
    }

    /// <summary>
    /// A value text: empty, whole numbers joined by "/" or ",", a unit kind and its attack/health
    /// ("EnemyGoat,1/1", the row summon), or an item kind (the item a curse hands out).
    /// </summary>
    private static bool IsValueText(string text)
    {
        if (text.Length == 0 || Enum.GetNames(typeof(ItemId)).Contains(text, StringComparer.Ordinal)) return true;
        var parts = text.Split(',');
        // In "EnemyGoat,1/1" the first part names the unit and only "1/1" is tested as numbers.
        // "2,5" also has two parts, but "2" is no unit name, so it falls through to the plain
        // number test.
        if (parts.Length == 2 && Enum.GetNames(typeof(CharacterId)).Contains(parts[0].Trim(), StringComparer.Ordinal)) return IsNumbers(parts[1]);
        return parts.All(IsNumbers);

        // "3/4" splits into 3 and 4 and passes; "3//4" fails on the empty middle piece. A leading
        // minus is accepted, and each number must fit an int.
        static bool IsNumbers(string part) =>
            part.Split('/').All(static p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
    }
}
