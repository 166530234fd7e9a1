/*
 * Replaces Json.NET's handling of the two set types, which under type tagging would wrap the array
 * in an object. Elements pass through the serializer both ways, so their own converters and tags
 * still apply; a read builds a new HashSet by reflection.
 */
using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantorel.Saves;

/// <summary>Writes hash sets as plain arrays; reads a plain array, an object holding "$values", or null.</summary>
public sealed class JsonHashSetConverter : JsonConverter
{
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var elements = (IEnumerable)value!;
        writer.WriteStartArray();
        foreach (var element in elements) serializer.Serialize(writer, element);
        writer.WriteEndArray();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var elementType = objectType.GetGenericArguments()[0];
        var set = Activator.CreateInstance(typeof(HashSet<>).MakeGenericType(elementType))!;
        var add = set.GetType().GetMethod(nameof(HashSet<int>.Add))!;
        JArray? items = null;
        if (reader.TokenType == JsonToken.StartArray)
            items = JArray.Load(reader);
        else if (reader.TokenType == JsonToken.StartObject)
            items = JObject.Load(reader)["$values"] as JArray;
        else
            reader.Skip();
        // Items is null for a scalar or an object without a "$values" array, and the set stays
        // empty. Add drops repeats: [1, 1, 2] gives two elements.
        if (items is not null)
            foreach (var item in items) add.Invoke(set, new[] { item.ToObject(elementType, serializer) });
        return set;
    }

    public override bool CanConvert(Type objectType)
    {
        if (!objectType.IsGenericType) return false;
        var definition = objectType.GetGenericTypeDefinition();
        // Exact definitions only: SortedSet<int> does not match.
        return definition == typeof(HashSet<>) || definition == typeof(ISet<>);
    }
}
