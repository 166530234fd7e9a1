using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Quillmarch.Game.Utilities;

/// <summary>
/// The records' JSON form without the members that hold what a new record of their type holds: read back with
/// <see cref="GameJson.FromJson{T}"/>, the missing members keep those same defaults, so the record is the same.
/// </summary>
public static class CompactGameJson
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(GameJson.Settings);

    public static string ToJson<T>(T record) where T : class
    {
        var token = JToken.FromObject(record, Serializer);
        Prune(token, typeof(T));
        return token.ToString(Formatting.None);
    }

    private static void Prune(JToken token, Type type)
    {
        // Values written by a converter (vectors) keep their whole form.
        if (GameJson.Settings.Converters.Any(c => c.CanConvert(type))) return;
        switch (Serializer.ContractResolver.ResolveContract(type))
        {
            case JsonObjectContract contract when token is JObject members:
                var defaults = NewInstance(type) is { } fresh ? JObject.FromObject(fresh, Serializer) : null;
                foreach (var property in contract.Properties)
                {
                    if (property.PropertyName is not { } name || property.PropertyType is not { } memberType || !members.TryGetValue(name, out var value)) continue;
                    if (defaults?[name] is { } standard && JToken.DeepEquals(standard, value)) members.Remove(name);
                    else Prune(value, memberType);
                }
                break;
            case JsonArrayContract { CollectionItemType: { } itemType } when token is JArray items:
                foreach (var item in items) Prune(item, itemType);
                break;
        }
    }

    private static object? NewInstance(Type type) =>
        type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type) : null;
}
