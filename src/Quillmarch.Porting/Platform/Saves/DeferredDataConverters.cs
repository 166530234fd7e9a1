using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Vantorel.Saves;

/// <summary>
/// Json.NET asks each of its built-in converters whether it handles a type the first time it makes a contract for
/// it. The SQL-binary, data-set and data-table converters answer by naming those types, which maps
/// System.Data.Common and the XML assemblies (≈3 MB) into a process that saves neither. No type they handle can
/// exist before System.Data.Common is loaded, so until then they answer "no" without the lookup; afterwards they
/// answer as before. The converters sit in a private list of the library's, shared by every resolver; where a
/// later version keeps them otherwise, nothing is replaced and the assemblies load as before.
/// </summary>
internal static class DeferredDataConverters
{
    private const string DataAssembly = "System.Data.Common";
    private static readonly string[] DataConverterNames = ["BinaryConverter", "DataSetConverter", "DataTableConverter"];
    private static volatile bool _dataLoaded;

    /// <summary>Replaces the three converters with deferring ones; run once, before the first contract is made.</summary>
    public static void Install()
    {
        var field = typeof(DefaultContractResolver).GetField("BuiltInConverters", BindingFlags.Static | BindingFlags.NonPublic);
        if (field?.GetValue(null) is not JsonConverter[] builtIn) return;
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => NoteLoaded(e.LoadedAssembly);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) NoteLoaded(assembly);
        for (var i = 0; i < builtIn.Length; i++)
        {
            var type = builtIn[i].GetType();
            if (type.Namespace == "Newtonsoft.Json.Converters" && DataConverterNames.Contains(type.Name))
                builtIn[i] = new Deferred(builtIn[i]);
        }
    }

    private static void NoteLoaded(Assembly assembly)
    {
        if (assembly.GetName().Name == DataAssembly) _dataLoaded = true;
    }

    /// <summary>The binary converter also takes LINQ-to-SQL's binary type, which it recognises by name alone.</summary>
    private static bool NamedLinqBinary(Type? type)
    {
        for (; type is not null; type = type.BaseType)
            if (type.FullName == "System.Data.Linq.Binary") return true;
        return false;
    }

    private sealed class Deferred(JsonConverter inner) : JsonConverter
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanWrite => inner.CanWrite;

        public override bool CanConvert(Type objectType) => (_dataLoaded || NamedLinqBinary(objectType)) && inner.CanConvert(objectType);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            inner.ReadJson(reader, objectType, existingValue, serializer);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => inner.WriteJson(writer, value, serializer);
    }
}
