using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Quillmarch.Engine.Logging;

namespace Vantorel.Saves;

/// <summary>
/// The save-file format: one indented JSON document (two blanks, line feeds, UTF-8 without a byte-order
/// mark) whose objects and collections carry "$type" tags, hash sets written as plain arrays and data
/// assets as plain objects. Failures are logged to the engine's log and raised again.
/// </summary>
public sealed class CindralSerializer<T> : IFileFormatter<T>
{
    private const int BufferSize = 1024;

    private static UTF8Encoding? _UTF8NoBOM;

    private readonly JsonSerializer _serializer;

    public CindralSerializer() : this(new ReflectionContractResolver())
    {
    }

    /// <summary>The same format through another contract resolver (tests compare resolvers byte for byte).</summary>
    internal CindralSerializer(IContractResolver resolver)
    {
        _serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            ContractResolver = resolver,
            Formatting = Formatting.Indented,
            ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            TypeNameHandling = TypeNameHandling.All,
            TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
            SerializationBinder = SaveTypeBinder.For(typeof(T)),
            Converters = { new JsonDataAssetConverter<Quillmarch.Engine.Core.DataAsset>(), new JsonHashSetConverter() },
        });
    }

    private static UTF8Encoding UTF8NoBOM
    {
        get
        {
            if (_UTF8NoBOM is null)
            {
                var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
                Thread.MemoryBarrier();
                _UTF8NoBOM = encoding;
            }
            return _UTF8NoBOM;
        }
    }

    public byte[] Serialize(T value)
    {
        using var memory = new MemoryStream();
        SerializeTo(value, memory);
        return memory.ToArray();
    }

    public void SerializeTo(T value, Stream stream)
    {
        try
        {
            using var writer = new StreamWriter(stream, UTF8NoBOM, BufferSize, leaveOpen: true) { NewLine = "\n" };
            using var json = new JsonTextWriter(writer) { CloseOutput = false };
            _serializer.Serialize(json, value, typeof(T));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            throw;
        }
    }

    public T? Deserialize(byte[] bytes)
    {
        using var memory = new MemoryStream(bytes, writable: false);
        return DeserializeFrom(memory);
    }

    public T? DeserializeFrom(Stream stream)
    {
        try
        {
            SkipByteOrderMark(stream);
            using var reader = new StreamReader(stream, UTF8NoBOM, detectEncodingFromByteOrderMarks: false, BufferSize, leaveOpen: true);
            using var json = new JsonTextReader(reader) { CloseInput = false };
            var value = _serializer.Deserialize(json, typeof(T));
            if (value is null) return default;
            if (value is not T typed)
                throw new JsonSerializationException($"The document holds a {value.GetType().FullName}, not a {typeof(T).FullName}.");
            return typed;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            throw;
        }
    }

    /// <summary>Steps over a UTF-8 byte-order mark at the stream's position (other editors write one); documents are written without.</summary>
    private static void SkipByteOrderMark(Stream stream)
    {
        if (!stream.CanSeek) return;
        var start = stream.Position;
        Span<byte> head = stackalloc byte[3];
        if (stream.ReadAtLeast(head, 3, throwOnEndOfStream: false) == 3 && head.SequenceEqual(ByteOrderMark)) return;
        stream.Position = start;
    }

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];
}
