using Quillmarch.Engine.Core;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;

namespace Vantorel.GameInstance.DependencyInjection;

/// <summary>A system owning one registry that takes its place on a container stack; a miss asks the container below.</summary>
public sealed class DependencyInjectorBehaviour : InstancedSystem, IDependencyContainer
{
    private readonly DependencyInjector _dependencyInjector = new();
    private DependencyContainerStack? _dependencyContainerStack;

    /// <summary>The stack it joined; null before <see cref="PreInitialize"/> and after it left.</summary>
    public DependencyContainerStack? ContainerStack => _dependencyContainerStack;

    /// <summary>Joins the nearest stack (on its own object, else on the nearest active parent) on top
    /// and registers itself under <see cref="IDependencyInjector"/> and <see cref="IDependencyContainer"/>.</summary>
    public void PreInitialize()
    {
        _dependencyInjector.SetDependencyResolver(this);
        _dependencyContainerStack = FindStack();
        _dependencyContainerStack?.Register((IDependencyContainer)this);
        _dependencyInjector.Register<IDependencyInjector>(this);
        _dependencyInjector.Register<IDependencyContainer>(this);
    }

    /// <summary>The stack on this object, else on the nearest active parent.</summary>
    private DependencyContainerStack? FindStack() =>
        GameObject.GetComponent<DependencyContainerStack>()
        ?? Transform.Parent?.GameObject.GetComponentInParent<DependencyContainerStack>();

    /// <summary>Leaves the stack and empties the registry; the behaviour is not used again.</summary>
    public override Task OnPreDestroy()
    {
        _dependencyContainerStack?.Deregister(this);
        _dependencyContainerStack = null;
        _dependencyInjector.Clear();
        return Task.CompletedTask;
    }

    public void Register<T>(T instance) where T : class => _dependencyInjector.Register(instance);

    public void RegisterAsChild(object instance) => _dependencyInjector.RegisterAsChild(instance);

    public void RegisterAs(object instance, Type type) => _dependencyInjector.RegisterAs(instance, type);

    public void InjectInto(object? injectee) => _dependencyInjector.InjectInto(injectee);

    public void ClearInjectableFieldsOf(object? injectee) => _dependencyInjector.ClearInjectableFieldsOf(injectee);

    public T? Get<T>() where T : class => TryResolve<T>();

    public void Clear() => _dependencyInjector.Clear();

    public object? TryResolve(Type type) => _dependencyInjector.TryResolve(type) ?? TryResolveFromParent(type);

    public T? TryResolve<T>() where T : class => DependencyInjector.Cast<T>(TryResolve(typeof(T)));

    private object? TryResolveFromParent(Type type) => GetParentResolver()?.TryResolve(type);

    private IDependencyResolver? GetParentResolver() => _dependencyContainerStack?.GetParentResolverTo(this);
}
