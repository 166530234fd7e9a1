using System.Reflection;

namespace Vantorel.DependencyInjection;

/// <summary>
/// A registry of objects keyed by the full name of the type they were registered under. Lookups are exact:
/// an object is found under every type it was registered under and under no other.
/// </summary>
public sealed class DependencyInjector : IDependencyContainer
{
    private static readonly FieldInfo[] _emptyFieldInfo = Array.Empty<FieldInfo>();

    private readonly Dictionary<string, object> _registeredObjects = new(StringComparer.Ordinal);
    private IDependencyResolver _dependencyResolver;

    public DependencyInjector() => _dependencyResolver = this;

    internal int Count => _registeredObjects.Count;

    /// <summary>Where <see cref="InjectInto"/> looks objects up; the injector itself until replaced.</summary>
    public void SetDependencyResolver(IDependencyResolver resolver) => _dependencyResolver = resolver ?? throw new ArgumentNullException(nameof(resolver));

    public void Register<T>(T instance) where T : class => RegisterAs(instance, typeof(T));

    public void RegisterAsChild(object instance) => RegisterAs(instance, instance.GetType());

    /// <summary>Registers under the type; a second registration under the same type replaces the first.</summary>
    public void RegisterAs(object instance, Type type)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(type);
        _registeredObjects[KeyOf(type)] = instance;
    }

    /// <summary>Fills every marked field for which the resolver has an object; others keep their value.</summary>
    public void InjectInto(object? injectee)
    {
        if (injectee is null) return;
        foreach (var field in GetInjectableFields(injectee))
        {
            var value = _dependencyResolver.TryResolve(field.FieldType);
            if (value is null) continue;
            if (!field.FieldType.IsInstanceOfType(value))
                throw new InvalidCastException(
                    $"Cannot inject {value.GetType().FullName} into {injectee.GetType().Name}.{field.Name} of type {field.FieldType.FullName}.");
            field.SetValue(injectee, value);
        }
    }

    public void ClearInjectableFieldsOf(object? injectee)
    {
        if (injectee is null) return;
        foreach (var field in GetInjectableFields(injectee)) field.SetValue(injectee, null);
    }

    public T? Get<T>() where T : class => TryResolve<T>();

    public void Clear() => _registeredObjects.Clear();

    /// <summary>The object stored under the type in this registry only, whatever the resolver is.</summary>
    public object? TryResolve(Type type) => _registeredObjects.GetValueOrDefault(KeyOf(type));

    public T? TryResolve<T>() where T : class => Cast<T>(TryResolve(typeof(T)));

    internal static T? Cast<T>(object? value) where T : class => value switch
    {
        null => null,
        T typed => typed,
        _ => throw new InvalidCastException($"The object registered under {typeof(T).FullName} is a {value.GetType().FullName}."),
    };

    internal static string KeyOf(Type type) => type.FullName ?? type.ToString();

    /// <summary>Every instance field carrying <see cref="Inject"/>, declared in the class or any base class.</summary>
    public static IReadOnlyList<FieldInfo> GetInjectableFields(object? obj)
    {
        if (obj is null) return _emptyFieldInfo;
        var found = new List<FieldInfo>();
        foreach (var field in GetAllFields(obj.GetType()))
            if (field.IsDefined(typeof(Inject), inherit: false)) found.Add(field);
        return found;
    }

    private static IEnumerable<FieldInfo> GetAllFields(Type? type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (; type is not null; type = type.BaseType)
            foreach (var field in type.GetFields(flags))
                yield return field;
    }
}
