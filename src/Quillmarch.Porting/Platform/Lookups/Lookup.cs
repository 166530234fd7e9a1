/*
 * Resolves identifiers to authored values in two stages. Each Lookup holds pairs for one
 * identifier type and, once the lifetime systems are up, adds itself to the LookupsCollection of
 * its value type. A query picks the lookup by the identifier's type and then scans its pairs.
 * Collections enter the container in Initialize, ahead of that later step in which the lookups
 * need them.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;

namespace Vantorel.PortingUtilities;

/// <summary>An authored list of identifier and value pairs; registers with the collection of its value type.</summary>
public class Lookup<I, V> : InstancedSystem
{
    [Serializable]
    public sealed class ValueById
    {
        public I? Id;
        public V? Value;

        public ValueById()
        {
        }

        public ValueById(I id, V value)
        {
            Id = id;
            Value = value;
        }
    }

    [Inject] private IDependencyInjector? _dependencyInjector = null;
    [Inject] private LookupsCollection<V>? lookupsCollection = null;
    private List<ValueById> _lookup = new();

    /// <summary>The authored pairs, in order.</summary>
    public List<ValueById> Pairs
    {
        get => _lookup;
        set => _lookup = value ?? new List<ValueById>();
    }

    public IDependencyInjector? DependencyInjector => _dependencyInjector;

    /// <summary>The value of the first pair whose identifier equals <paramref name="id"/>.</summary>
    public bool TryGetValue(I id, out V? value)
    {
        value = default;
        var comparer = EqualityComparer<I>.Default;
        foreach (var pair in _lookup)
        {
            // The scan stops at the first match: with pairs (a, 1) and (a, 2), asking for a gives
            // 1. A matching pair with a null value still returns true, so callers must check the
            // value as well.
            if (!comparer.Equals(pair.Id, id)) continue;
            value = pair.Value;
            return true;
        }
        return false;
    }

    public override Task OnLifetimeSystemsInitialized()
    {
        var collection = lookupsCollection ?? throw new InvalidOperationException(
            $"No lookups collection for {typeof(V).Name} is registered; {GetType().Name} cannot register.");
        collection.Register(this);
        return Task.CompletedTask;
    }
}

/// <summary>Gathers the lookups of one value type, one per identifier type, and answers queries by identifier.</summary>
public class LookupsCollection<T> : InstancedSystem
{
    [Inject] private IDependencyInjector? _dependencyInjector = null;
    private readonly Dictionary<Type, object> _lookupsDirectory = new();

    public override Task Initialize()
    {
        RegisterToDependencyInjection();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The key is the exact identifier type, so one collection takes one lookup per type; Add
    /// throws if a second lookup with, say, string identifiers registers.
    /// </summary>
    public void Register<I>(Vantorel.PortingUtilities.Lookup<I, T> lookup) => _lookupsDirectory.Add(typeof(I), lookup);

    public bool TryGetValue<I>(I Id, out T? Value)
    {
        // Covers the two branches that never reach a lookup, so the caller gets the default value
        // whenever the result is false.
        Value = default;
        string message;
        if (!_lookupsDirectory.TryGetValue(typeof(I), out var entry))
        {
            message = string.Format("There is no lookup for {0} of type {1}", Id, typeof(I).Name);
        }
        else if (entry is not Vantorel.PortingUtilities.Lookup<I, T> lookup || !lookup.IsAlive())
        {
            // Reached when the stored object has another type and also when the lookup is no
            // longer alive.
            message = "Something went wrong Cannot cast lookup to " + typeof(Vantorel.PortingUtilities.Lookup<I, T>).Name + ")";
        }
        else if (lookup.TryGetValue(Id, out Value))
        {
            return true;
        }
        else
        {
            message = string.Format("Lookup {0} has no value with id: {1})", lookup, Id);
        }
        // The three failed cases end here: a miss is logged as information and reported as false,
        // never thrown.
        Log.Info(message, GameObjectOrNull);
        return false;
    }

    protected void RegisterToDependencyInjection()
    {
        var injector = _dependencyInjector ?? throw new InvalidOperationException($"{GetType().Name} has no dependency container.");
        // The first collection for a value type wins. A later one stays out of the container, so
        // it is not the one the container hands to lookups.
        if (injector.Get<LookupsCollection<T>>() is not null)
        {
            Log.Info("Can't register " + GetType().Name + " There is already registered a lookups collection for " + typeof(T).Name, GameObjectOrNull);
            return;
        }
        // Registered under the generic base type and not the concrete class, because injected
        // fields ask for LookupsCollection of the value type.
        injector.Register<LookupsCollection<T>>(this);
        injector.RegisterAsChild(this);
    }

    /// <summary>
    /// Logging may happen when this object is no longer alive, so GameObject is read only after the
    /// check.
    /// </summary>
    private EngineObject? GameObjectOrNull => this.IsAlive() ? GameObject : null;
}
