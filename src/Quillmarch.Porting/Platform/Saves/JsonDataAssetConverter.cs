/*
 * Takes over from Json.NET's object handling for TAsset and its subclasses: writing walks the
 * resolver's contract by hand, reading hands the members back to the serializer.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Quillmarch.Engine.Core;

/// <summary>Writes a data asset as a plain object of its public members, without a "$type" of its own; reads fill an existing asset in place.</summary>
public sealed class JsonDataAssetConverter<TAsset> : JsonConverter where TAsset : DataAsset
{
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null) return;
        var contract = (JsonObjectContract)serializer.ContractResolver.ResolveContract(value.GetType());
        writer.WriteStartObject();
        foreach (var property in contract.Properties)
        {
            // No other condition is consulted, so a member whose value is null is still written,
            // as null.
            if (property.Ignored || !property.Readable || property.ValueProvider is null) continue;
            writer.WritePropertyName(property.PropertyName!);
            serializer.Serialize(writer, property.ValueProvider.GetValue(value));
        }
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // A null in the document keeps the asset the member already holds.
        if (reader.TokenType == JsonToken.Null) return existingValue as TAsset;
        var asset = existingValue as TAsset ?? (TAsset)DataAsset.CreateInstance(objectType);
        // Populate works on the asset directly; Deserialize would choose this converter again and
        // recurse.
        serializer.Populate(reader, asset);
        return asset;
    }

    public override bool CanConvert(Type objectType) => typeof(TAsset).IsAssignableFrom(objectType);
}
