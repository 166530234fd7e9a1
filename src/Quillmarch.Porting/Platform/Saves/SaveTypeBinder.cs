using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Quillmarch.Engine.Core;

namespace Vantorel.Saves;

/// <summary>
/// Writes the "$type" tags of the save format and, on reading, resolves only the types that the stored
/// root type can hold. The root, the declared types of its public members, their element and argument
/// types are slots; a tag is resolved among the loaded assemblies and admitted when its type is a slot or
/// fits one (an implementation of an interface slot, a class derived from a class slot, anything for an
/// object slot) and is plain data: the game's own types, runtime primitives, and runtime collections of
/// plain data. An admitted type's members become slots in turn. Any other tag fails the read.
/// </summary>
public sealed class SaveTypeBinder : ISerializationBinder
{
    private const string RuntimeModule = "mscorlib";

    private static readonly ConcurrentDictionary<Type, SaveTypeBinder> ByRoot = new();
    private static readonly ConcurrentDictionary<Type, string> Tags = new();
    private static readonly ConcurrentDictionary<string, Type> Resolved = new(StringComparer.Ordinal);

    private static readonly HashSet<Type> RuntimeValues = new()
    {
        typeof(string), typeof(decimal), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid), typeof(object),
    };

    private static readonly HashSet<Type> RuntimeCollections = new()
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(SortedDictionary<,>), typeof(SortedList<,>),
        typeof(SortedSet<>), typeof(LinkedList<>), typeof(Queue<>), typeof(Stack<>), typeof(KeyValuePair<,>), typeof(Nullable<>),
        typeof(IEnumerable<>), typeof(ICollection<>), typeof(IList<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyList<>),
        typeof(IDictionary<,>), typeof(IReadOnlyDictionary<,>), typeof(ISet<>), typeof(IReadOnlySet<>),
    };

    private readonly object _gate = new();
    private readonly HashSet<Type> _slots = new();
    private readonly Dictionary<string, Type> _known = new(StringComparer.Ordinal);

    private SaveTypeBinder(Type root) => Collect(root);

    /// <summary>The binder for documents whose root is <paramref name="root"/>; built once per root type.</summary>
    public static SaveTypeBinder For(Type root) => ByRoot.GetOrAdd(root, static r => new SaveTypeBinder(r));

    /// <summary>The "$type" tag of a type: full name (nested types joined by "+", generic arguments in brackets), a comma, a blank and the module.</summary>
    public static string TagOf(Type type) => Tags.GetOrAdd(type, static t => FullNameOf(t) + ", " + ModuleOf(t));

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = ModuleOf(serializedType);
        typeName = FullNameOf(serializedType);
    }

    public Type BindToType(string? assemblyName, string typeName)
    {
        var tag = assemblyName is null ? typeName : typeName + ", " + assemblyName;
        lock (_gate)
        {
            if (_known.TryGetValue(tag, out var known)) return known;
            var type = Resolve(tag);
            if (type is null || !Fits(type))
                throw new JsonSerializationException($"The type '{tag}' is not a type this save file can hold.");
            Collect(type);
            return type;
        }
    }

    private bool Fits(Type type) => IsPlainData(type) && _slots.Any(slot => slot.IsAssignableFrom(type));

    private void Collect(Type type)
    {
        if (!_slots.Add(type)) return;
        if (!type.ContainsGenericParameters) _known.TryAdd(TagOf(type), type);
        if (type.HasElementType)
        {
            Collect(type.GetElementType()!);
            return;
        }
        if (type.IsGenericType)
            foreach (var argument in type.GetGenericArguments()) Collect(argument);
        if (type.IsPrimitive || type.IsEnum || type.IsInterface || IsRuntime(type)) return;

        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        foreach (var field in type.GetFields(Public)) Collect(field.FieldType);
        foreach (var property in type.GetProperties(Public))
            if (property.CanRead && property.GetIndexParameters().Length == 0) Collect(property.PropertyType);
    }

    /// <summary>
    /// True for the game's own record types and for runtime values and collections built only of plain data;
    /// engine objects (scene objects, components, assets) are never created from a file.
    /// </summary>
    private static bool IsPlainData(Type type)
    {
        if (type.HasElementType) return type.IsArray && IsPlainData(type.GetElementType()!);
        if (type.IsPrimitive || type.IsEnum || RuntimeValues.Contains(type)) return true;
        if (typeof(EngineObject).IsAssignableFrom(type)) return false;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (IsRuntime(definition) && !RuntimeCollections.Contains(definition)) return false;
            return type.GetGenericArguments().All(IsPlainData);
        }
        return !IsRuntime(type);
    }

    private static bool IsRuntime(Type type)
    {
        var name = type.Assembly.GetName().Name ?? "";
        return type.Assembly == typeof(object).Assembly || name is "System" or "netstandard" or "mscorlib"
            || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
            || name.StartsWith("Newtonsoft.", StringComparison.Ordinal);
    }

    // Only tags that name a type are kept, so a file full of unknown tags leaves nothing behind.
    private static Type? Resolve(string tag)
    {
        if (Resolved.TryGetValue(tag, out var known)) return known;
        var type = TagParser.Parse(tag, FindDefinition);
        if (type is not null) Resolved.TryAdd(tag, type);
        return type;
    }

    private static Type? FindDefinition(string fullName, string module)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null && ModuleOf(type) == module) return type;
        }
        return null;
    }

    private static string ModuleOf(Type type)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (type.IsGenericType && !type.IsGenericTypeDefinition) type = type.GetGenericTypeDefinition();
        var attribute = type.GetCustomAttribute<SaveModuleAttribute>(inherit: false);
        if (attribute is not null) return attribute.Module;
        var assembly = type.Assembly;
        if (assembly == typeof(object).Assembly) return RuntimeModule;
        var name = assembly.GetName().Name ?? "";
        return name == "System" || name == "netstandard" || name.StartsWith("System.", StringComparison.Ordinal) ? RuntimeModule : name;
    }

    private static string FullNameOf(Type type)
    {
        if (type.IsArray)
        {
            var rank = type.GetArrayRank();
            var suffix = rank == 1 && type.IsSZArray ? "[]" : "[" + new string(',', rank - 1) + "]";
            return FullNameOf(type.GetElementType()!) + suffix;
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            var definition = type.GetGenericTypeDefinition().FullName ?? type.Name;
            var arguments = type.GetGenericArguments().Select(a => "[" + FullNameOf(a) + ", " + ModuleOf(a) + "]");
            return definition + "[" + string.Join(",", arguments) + "]";
        }
        return type.FullName ?? type.Name;
    }
}
