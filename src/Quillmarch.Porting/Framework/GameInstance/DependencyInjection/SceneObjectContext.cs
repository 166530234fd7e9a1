using Quillmarch.Engine.Core;
using Vantorel.DependencyInjection;

namespace Vantorel.GameInstance.DependencyInjection;

/// <summary>
/// A per-object container chained to the nearest parent context, or to the game instance's root stack.
/// It resolves from its own registry first, then from its parent context, then from the root.
/// </summary>
public abstract class SceneObjectContext : Behaviour, IDependencyContainer
{
    private readonly DependencyInjector _dependencyInjector = new();
    private DependencyContainerStack? _contextsContainersStack;
    private bool _isInitialized;

    public bool IsInitialized => _isInitialized;

    /// <summary>Registers the context's own objects.</summary>
    protected abstract void CreateDependencies();

    public void Initialize()
    {
        CreateDependencies();
        BuildContextsStack();
        _isInitialized = true;
    }

    public void EnsureInitialized()
    {
        if (!_isInitialized) Initialize();
    }

    public void Register<T>(T instance) where T : class => _dependencyInjector.Register(instance);

    public void RegisterAsChild(object instance) => _dependencyInjector.RegisterAsChild(instance);

    public void RegisterAs(object instance, Type type) => _dependencyInjector.RegisterAs(instance, type);

    public void InjectInto(object? injectee)
    {
        EnsureInitialized();
        _contextsContainersStack!.InjectInto(injectee);
    }

    public void ClearInjectableFieldsOf(object? injectee) => _dependencyInjector.ClearInjectableFieldsOf(injectee);

    public T? Get<T>() where T : class => TryResolve<T>();

    public void Clear() => _dependencyInjector.Clear();

    public object? TryResolve(Type type)
    {
        EnsureInitialized();
        return _contextsContainersStack!.TryResolve(type);
    }

    public T? TryResolve<T>() where T : class => DependencyInjector.Cast<T>(TryResolve(typeof(T)));

    /// <summary>Puts a further container on top of the contexts stack.</summary>
    public void AddToStack(IDependencyContainer container) => _contextsContainersStack?.Register(container);

    public void ClearContextsStack() => _contextsContainersStack?.Clear();

    /// <summary>Refills the contexts stack, so that a moved context finds its new parent.</summary>
    public void UpdateContextsStack()
    {
        if (!_isInitialized || _contextsContainersStack is null) return;
        _contextsContainersStack.Clear();
        FillContextsStack();
    }

    /// <summary>The nearest context above this object, inactive ones included.</summary>
    public SceneObjectContext? GetParentContext() =>
        Transform.Parent?.GameObject.GetComponentInParent<SceneObjectContext>(includeInactive: true);

    /// <summary>The game instance's root stack.</summary>
    public IDependencyContainer? GetParentContainer() => GameInstance.Instance?.DependencyContainer;

    private void BuildContextsStack()
    {
        _contextsContainersStack = GameObject.AddComponent<DependencyContainerStack>();
        _contextsContainersStack.Initialize();
        FillContextsStack();
    }

    private void FillContextsStack()
    {
        var parent = (IDependencyContainer?)GetParentContext() ?? GetParentContainer();
        if (parent is not null) _contextsContainersStack!.Register(parent);
        _contextsContainersStack!.Register((IDependencyContainer)_dependencyInjector);
    }
}
