using Quillmarch.Engine.Core;
using Vantorel.DependencyInjection;

namespace Vantorel.GameInstance.DependencyInjection;

/// <summary>An ordered stack of containers, resolved from the topmost one down.</summary>
public sealed class DependencyContainerStack : Behaviour, IDependencyContainer
{
    private readonly List<IDependencyContainer> _containerStack = new();
    private readonly DependencyInjector _dependencyInjector = new();

    /// <summary>The containers from the bottom up.</summary>
    public IReadOnlyList<IDependencyContainer> Containers => _containerStack;

    /// <summary>Makes the stack the resolver of its own injector; call right after adding the component.</summary>
    public void Initialize() => _dependencyInjector.SetDependencyResolver(this);

    /// <summary>Puts a container on top. (Cast the argument to <see cref="IDependencyContainer"/> so that
    /// this overload, not the generic registration, is chosen.)</summary>
    public void Register(IDependencyContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        _containerStack.Add(container);
    }

    public void Deregister(IDependencyContainer container) => _containerStack.Remove(container);

    public IDependencyContainer GetTopmostContainer() =>
        _containerStack.Count > 0 ? _containerStack[^1] : throw new InvalidOperationException("The dependency container stack is empty.");

    public void Register<T>(T instance) where T : class => GetTopmostContainer().Register(instance);

    public void RegisterAsChild(object instance) => GetTopmostContainer().RegisterAsChild(instance);

    public void RegisterAs(object instance, Type type) => GetTopmostContainer().RegisterAs(instance, type);

    /// <summary>Fills the fields through the whole stack, topmost registration first.</summary>
    public void InjectInto(object? injectee) => _dependencyInjector.InjectInto(injectee);

    public void ClearInjectableFieldsOf(object? injectee) => GetTopmostContainer().ClearInjectableFieldsOf(injectee);

    public T? Get<T>() where T : class => TryResolve<T>();

    /// <summary>Empties the stack; the containers keep their registrations.</summary>
    public void Clear() => _containerStack.Clear();

    public object? TryResolve(Type type)
    {
        if (_containerStack.Count == 0) return null;
        IDependencyResolver? resolver = _containerStack[^1];
        while (resolver is not null)
        {
            var found = resolver.TryResolve(type);
            if (found is not null) return found;
            resolver = GetParentResolverTo(resolver);
        }
        return null;
    }

    public T? TryResolve<T>() where T : class => DependencyInjector.Cast<T>(TryResolve(typeof(T)));

    /// <summary>The container directly below the given one, or null for the bottom one or one not on the stack.</summary>
    public IDependencyContainer? GetParentResolverTo(IDependencyResolver resolver)
    {
        for (int i = _containerStack.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_containerStack[i], resolver)) return i > 0 ? _containerStack[i - 1] : null;
        return null;
    }
}
