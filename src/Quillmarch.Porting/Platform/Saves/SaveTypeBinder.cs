using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Vantorel.Saves;

/// <summary>
/// Writes the "$type" tags of the save format and, on reading, resolves only the types that the stored
/// root type can hold: itself, the types of its public members, element and argument types, and classes
/// of the same assembly derived from any of them. A tag outside that set fails the read.
/// </summary>
public sealed class SaveTypeBinder : ISerializationBinder
{
    private const string RuntimeModule = "mscorlib";

    private static readonly ConcurrentDictionary<Type, SaveTypeBinder> ByRoot = new();
    private static readonly ConcurrentDictionary<Type, string> Tags = new();

    private readonly Dictionary<string, Type> _known = new(StringComparer.Ordinal);

    private SaveTypeBinder(Type root)
    {
        var visited = new HashSet<Type>();
        Collect(root, visited);
        foreach (var type in visited)
        {
            if (type.ContainsGenericParameters) continue;
            _known.TryAdd(TagOf(type), type);
        }
    }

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
        if (_known.TryGetValue(tag, out var type)) return type;
        throw new JsonSerializationException($"The type '{tag}' is not a type this save file can hold.");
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

    private static void Collect(Type type, HashSet<Type> visited)
    {
        if (!visited.Add(type)) return;
        if (type.HasElementType)
        {
            Collect(type.GetElementType()!, visited);
            return;
        }
        if (type.IsGenericType)
            foreach (var argument in type.GetGenericArguments()) Collect(argument, visited);
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsInterface) return;
        if (type.Assembly == typeof(object).Assembly && !type.IsGenericType) return;

        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        foreach (var field in type.GetFields(Public)) Collect(field.FieldType, visited);
        foreach (var property in type.GetProperties(Public))
            if (property.CanRead && property.GetIndexParameters().Length == 0) Collect(property.PropertyType, visited);

        if (!type.IsSealed && !type.IsValueType && type.Assembly != typeof(object).Assembly)
        {
            foreach (var derived in SafeTypes(type.Assembly))
                if (derived != type && !derived.IsAbstract && type.IsAssignableFrom(derived)) Collect(derived, visited);
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
