namespace Vantorel.DependencyInjection;

/// <summary>Registers objects by type and fills the <see cref="Inject"/> fields of injectees.</summary>
public interface IDependencyInjector
{
    /// <summary>Registers the object under <typeparamref name="T"/>.</summary>
    void Register<T>(T instance) where T : class;

    /// <summary>Registers the object under its own run-time class.</summary>
    void RegisterAsChild(object instance);

    /// <summary>Registers the object under the given type.</summary>
    void RegisterAs(object instance, Type type);

    void InjectInto(object? injectee);

    void ClearInjectableFieldsOf(object? injectee);

    /// <summary>The object registered under <typeparamref name="T"/>, or null.</summary>
    T? Get<T>() where T : class;

    void Clear();
}

/// <summary>Looks registered objects up by type.</summary>
public interface IDependencyResolver
{
    object? TryResolve(Type type);

    T? TryResolve<T>() where T : class;
}

/// <summary>A registry that can also be asked for objects.</summary>
public interface IDependencyContainer : IDependencyInjector, IDependencyResolver
{
}
