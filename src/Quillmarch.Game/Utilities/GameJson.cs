using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Vantorel.Saves;

namespace Quillmarch.Game.Utilities;

/// <summary>
/// The records' JSON form: one member per public field, named as the field, in field order; enumerations as
/// numbers; on reading, members are matched by name, unknown members are ignored and fields without a member keep
/// their defaults. Live copies of templates and records are made by writing one type and reading another.
/// </summary>
public static class GameJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new PublicFieldsResolver(),
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        NullValueHandling = NullValueHandling.Include,
        TypeNameHandling = TypeNameHandling.None,
        Formatting = Formatting.None,
        FloatParseHandling = FloatParseHandling.Double,
        Converters = { new VectorConverter() },
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    public static string ToJson(object? record)
    {
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        Serializer.Serialize(writer, record);
        return writer.ToString();
    }

    /// <summary>Reads a record; empty or blank text gives none.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        using var reader = new JsonTextReader(new StringReader(json));
        return Serializer.Deserialize<T>(reader);
    }

    /// <summary>A deep copy by writing the record and reading it back as the same type.</summary>
    public static T Copy<T>(T record) where T : class => Copy<T, T>(record);

    /// <summary>Writes <paramref name="record"/> and reads it back as <typeparamref name="TTo"/>: fields of the same name carry over.</summary>
    public static TTo Copy<TFrom, TTo>(TFrom record) where TFrom : class where TTo : class
    {
        ArgumentNullException.ThrowIfNull(record);
        // The text goes into a reused buffer and is read straight from it: no string of the whole record is made.
        var buffer = copyBuffer ??= new StringBuilder(16 * 1024);
        buffer.Clear();
        using (var writer = new JsonTextWriter(new StringWriter(buffer, CultureInfo.InvariantCulture)) { ArrayPool = CharPool.Instance })
            Serializer.Serialize(writer, record, typeof(TFrom));
        using var reader = new JsonTextReader(new StringBuilderReader(buffer)) { ArrayPool = CharPool.Instance };
        var copy = Serializer.Deserialize<TTo>(reader)
                   ?? throw new JsonSerializationException($"{typeof(TFrom).Name} did not copy into {typeof(TTo).Name}.");
        if (buffer.Capacity > 4 * 1024 * 1024) copyBuffer = null;
        return copy;
    }

    [ThreadStatic] private static StringBuilder? copyBuffer;

    /// <summary>
    /// Resolves the contracts of <paramref name="record"/> and of every type its members hold, as the first read or
    /// write of one would, so that the first use finds them made; <paramref name="perStep"/> types a step, so that a
    /// scene can spread the work over the frames it builds in. Each step yields the number of types resolved.
    /// </summary>
    public static IEnumerable<int> Preparing(Type record, int perStep)
    {
        var seen = new HashSet<Type>();
        var next = new Stack<Type>();
        next.Push(record);
        while (next.Count > 0)
        {
            var type = next.Pop();
            if (!seen.Add(type)) continue;
            switch (Settings.ContractResolver!.ResolveContract(type))
            {
                case JsonObjectContract obj:
                    foreach (var property in obj.Properties)
                        if (property.PropertyType is { } held) next.Push(held);
                    break;
                case JsonArrayContract array when array.CollectionItemType is { } item:
                    next.Push(item);
                    break;
                case JsonDictionaryContract dictionary:
                    if (dictionary.DictionaryKeyType is { } key) next.Push(key);
                    if (dictionary.DictionaryValueType is { } value) next.Push(value);
                    break;
            }
            if (seen.Count % perStep == 0) yield return seen.Count;
        }
    }

    private sealed class CharPool : IArrayPool<char>
    {
        public static readonly CharPool Instance = new();

        public char[] Rent(int minimumLength) => ArrayPool<char>.Shared.Rent(minimumLength);

        public void Return(char[]? array)
        {
            if (array is not null) ArrayPool<char>.Shared.Return(array);
        }
    }

    /// <summary>Reads the characters of a string builder in place.</summary>
    private sealed class StringBuilderReader(StringBuilder source) : TextReader
    {
        private int _position;

        public override int Peek() => _position < source.Length ? source[_position] : -1;

        public override int Read() => _position < source.Length ? source[_position++] : -1;

        public override int Read(char[] buffer, int index, int count)
        {
            int n = Math.Min(count, source.Length - _position);
            if (n <= 0) return 0;
            source.CopyTo(_position, buffer, index, n);
            _position += n;
            return n;
        }
    }

    /// <summary>Public instance fields only, in declaration order; properties are computed and never stored.</summary>
    private sealed class PublicFieldsResolver : ReflectionContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType) =>
            objectType.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(static f => !f.IsInitOnly && f.GetCustomAttribute<JsonIgnoreAttribute>() is null)
                .OrderBy(static f => f.MetadataToken)
                .Cast<MemberInfo>()
                .ToList();

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            property.Readable = true;
            property.Writable = true;
            return property;
        }
    }

    /// <summary>Vectors as objects of lower-case components.</summary>
    private sealed class VectorConverter : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(Vector2) || objectType == typeof(Vector3);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            writer.WriteStartObject();
            switch (value)
            {
                case Vector2 v2:
                    writer.WritePropertyName("x"); writer.WriteValue(v2.X);
                    writer.WritePropertyName("y"); writer.WriteValue(v2.Y);
                    break;
                case Vector3 v3:
                    writer.WritePropertyName("x"); writer.WriteValue(v3.X);
                    writer.WritePropertyName("y"); writer.WriteValue(v3.Y);
                    writer.WritePropertyName("z"); writer.WriteValue(v3.Z);
                    break;
            }
            writer.WriteEndObject();
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            float x = 0, y = 0, z = 0;
            if (reader.TokenType == JsonToken.Null) return objectType == typeof(Vector2) ? Vector2.Zero : Vector3.Zero;
            if (reader.TokenType != JsonToken.StartObject) throw new JsonSerializationException($"Expected an object for {objectType.Name}.");
            while (reader.Read() && reader.TokenType != JsonToken.EndObject)
            {
                var name = (string)reader.Value!;
                reader.Read();
                float component = reader.TokenType is JsonToken.Integer or JsonToken.Float ? Convert.ToSingle(reader.Value, System.Globalization.CultureInfo.InvariantCulture) : 0f;
                switch (name.ToLowerInvariant())
                {
                    case "x": x = component; break;
                    case "y": y = component; break;
                    case "z": z = component; break;
                    default: reader.Skip(); break;
                }
            }
            return objectType == typeof(Vector2) ? new Vector2(x, y) : new Vector3(x, y, z);
        }
    }
}
