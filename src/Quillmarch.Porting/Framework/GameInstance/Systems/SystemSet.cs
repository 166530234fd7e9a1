/*
 * Builds a group of systems from the prefabs of one asset label and drives them through their
 * lifecycle. PreInitialize must come first, as it supplies the request routine and the container;
 * Initialize then loads, instantiates, injects and initialises, and the Notify methods run the
 * later stages. Each stage turns the current system list into guarded requests, queues them on the
 * shared routine and performs it until the queue is empty. Destroy runs the last hook, then clears
 * the fields, releases the handles and destroys the object.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Vantorel.GameInstance.DependencyInjection;
using Vantorel.GameInstance.Systems.Requests;

namespace Vantorel.GameInstance.Systems;

/// <summary>
/// The systems of one asset label: instantiated below the set's object, filled through the set's own
/// container and run stage by stage through the set's request routine. A hook that fails is logged with
/// its system and the stage goes on with the others.
/// </summary>
public sealed class SystemSet : Behaviour
{
    public const string DynamicAddingError = "Dynamic system adding is supported only during initialization at the moment.";

    private DependencyInjectorBehaviour? _dependencyInjector;
    private string? _systemLabel;
    /// <summary>
    /// Kept so that the loaded prefabs are released only in CleanupInternalState, after the systems
    /// made from them have run OnPreDestroy.
    /// </summary>
    private readonly List<AssetHandle<IReadOnlyList<Prefab>>> _systemsCatalogueHandles = new();
    private readonly List<IInstancedSystem> _systems = new();
    private IAsyncSystemRequestRoutine? _asyncSystemRoutine;

    /// <summary>The set's systems in hierarchy order; its own container first.</summary>
    public IReadOnlyList<IInstancedSystem> Systems => _systems;

    public string? SystemLabel => _systemLabel;

    /// <summary>The set's own container; null after the set was destroyed.</summary>
    public DependencyInjectorBehaviour? DependencyInjector => _dependencyInjector;

    /// <summary>
    /// Creates the container on the set's own object and registers the set in it. A null routine
    /// throws before the container is added.
    /// </summary>
    public void PreInitialize(string? systemLabel, IAsyncSystemRequestRoutine routine)
    {
        _systemLabel = systemLabel;
        _asyncSystemRoutine = routine ?? throw new ArgumentNullException(nameof(routine));
        _dependencyInjector = GameObject.AddComponent<DependencyInjectorBehaviour>();
        _dependencyInjector.PreInitialize();
        _dependencyInjector.Register(this);
    }

    public static bool IsValidAssetLabel(string? label) => !string.IsNullOrEmpty(label);

    /// <summary>
    /// Without a label nothing is loaded or searched for, so the system list stays empty and the
    /// later stages complete with no hook run.
    /// </summary>
    public async Task Initialize()
    {
        if (IsValidAssetLabel(_systemLabel)) await InitializeWith(_systemLabel!);
    }

    private async Task InitializeWith(string label)
    {
        try
        {
            var locations = await Assets.LoadAssetsAsync<Prefab>(label);
            // Stored before instantiating, so Destroy can release the handle even if creating
            // objects fails.
            _systemsCatalogueHandles.Add(locations);
            InstantiateSystems(locations.Asset);
        }
        catch (Exception e)
        {
            Log.Error($"The systems of the label '{label}' could not be loaded: {e}", this);
        }
        // Runs after a failed load as well: the container and whatever else sits below the object
        // still get their Initialize.
        await InitializeSystems();
    }

    private void InstantiateSystems(IReadOnlyList<Prefab> locations)
    {
        foreach (var prefab in locations)
        {
            try
            {
                prefab.Instantiate(Transform);
            }
            catch (Exception e)
            {
                Log.Error($"The system object '{prefab.Name}' of the label '{_systemLabel}' could not be created: {e}", this);
            }
        }
    }

    private async Task InitializeSystems()
    {
        FindAllSystems();
        RequireRoutine().AddRequests(GetAsyncInitializeRequests());
        // Perform starts the queued hooks, so the fields must be filled first. The second pass
        // after it can fill what only became available while the hooks ran, and takes in systems
        // added meanwhile.
        InjectIntoSystems();
        await RequireRoutine().Perform();
        InjectIntoSystems();
    }

    private void FindAllSystems()
    {
        _systems.Clear();
        _systems.AddRange(GameObject.GetComponentsInChildren<IInstancedSystem>(includeInactive: true));
        // Duplicates are reported but stay in the list: three systems of one type give two
        // warnings, and all three run.
        var seen = new HashSet<Type>();
        foreach (var system in _systems)
            if (!seen.Add(system.GetType()))
                Log.Warning($"The set '{GameObject.Name}' holds more than one {system.GetType().Name}; the later one's registrations replace the earlier one's.", system as EngineObject);
    }

    private void InjectIntoSystems() => InjectIntoSystems(_systems);

    private void InjectIntoSystems(IEnumerable<IInstancedSystem> systems)
    {
        if (_dependencyInjector is null) return;
        foreach (var system in systems)
        {
            try
            {
                _dependencyInjector.InjectInto(system);
            }
            catch (Exception e)
            {
                Log.Error($"Injecting into the system {system.GetType().Name} failed: {e}", system as EngineObject);
            }
        }
    }

    /// <summary>
    /// The hook list is fixed when a stage begins. A system added during the stage gets its
    /// Initialize in the same run, but not this stage's hook; it joins from the next stage on.
    /// </summary>
    public Task NotifyLifetimeSystemsInitialized() => HandleRequests(GetAsyncNotifyLifetimeSystemsInitializedRequests());

    public Task NotifySceneSystemsInitialized() => HandleRequests(GetAsyncNotifySceneSystemsInitializedRequests());

    public Task NotifySceneObjectsInjected() => HandleRequests(GetAsyncNotifySceneObjectsInjectedRequests());

    public Task NotifySceneReady() => HandleRequests(GetAsyncNotifySceneReadyRequests());

    public Task NotifySceneStarted() => HandleRequests(GetAsyncNotifySceneStartedRequests());

    /// <summary>Runs <c>OnPreDestroy</c> over every system, clears their fields, releases the handles and destroys the set's object.</summary>
    public async Task Destroy()
    {
        // The hooks come first because they may still use injected fields; the object goes last,
        // since the steps before it work on its components.
        await HandleRequests(GetAsyncNotifyPreDestroyRequests());
        ClearInjectableFields();
        await CleanupInternalState();
        EngineObject.Destroy(GameObject);
    }

    public void AddSystem(IInstancedSystem system) => AddSystems(new[] { system });

    /// <summary>Adds systems while a stage of this set runs: they are filled and their <c>Initialize</c> runs before the stage completes.</summary>
    public void AddSystems(IEnumerable<IInstancedSystem> systems)
    {
        // The pattern also covers a missing routine. Outside a run a queued Initialize would have
        // to wait for some later stage, so the systems are refused and the list stays as it was.
        if (_asyncSystemRoutine is not { IsRunning: true })
        {
            Log.Error(DynamicAddingError, this);
            return;
        }
        // Copied because the sequence is walked three times below; a lazy one could give different
        // objects each time.
        var added = systems.ToList();
        _systems.AddRange(added);
        // Filled before queuing, because the running routine may start the new request as soon as
        // it is queued.
        InjectIntoSystems(added);
        _asyncSystemRoutine.AddRequests(GetAsyncInitializeRequests(added));
    }

    private List<AsyncRequest> GetAsyncInitializeRequests() => GetAsyncInitializeRequests(_systems);

    private static List<AsyncRequest> GetAsyncInitializeRequests(IEnumerable<IInstancedSystem>? systems) =>
        GetAsyncSystemRequests(systems, nameof(IInstancedSystem.Initialize), static s => s.Initialize());

    private List<AsyncRequest> GetAsyncNotifyLifetimeSystemsInitializedRequests() =>
        GetAsyncSystemRequests(_systems, nameof(IInstancedSystem.OnLifetimeSystemsInitialized), static s => s.OnLifetimeSystemsInitialized());

    private List<AsyncRequest> GetAsyncNotifySceneSystemsInitializedRequests() =>
        GetAsyncSystemRequests(_systems, nameof(IInstancedSystem.OnSceneSystemsInitialized), static s => s.OnSceneSystemsInitialized());

    private List<AsyncRequest> GetAsyncNotifySceneObjectsInjectedRequests() =>
        GetAsyncSystemRequests(_systems, nameof(IInstancedSystem.OnSceneObjectsInjected), static s => s.OnSceneObjectsInjected());

    private List<AsyncRequest> GetAsyncNotifySceneReadyRequests() =>
        GetAsyncSystemRequests(_systems, nameof(IInstancedSystem.OnSceneReady), static s => s.OnSceneReady());

    private List<AsyncRequest> GetAsyncNotifySceneStartedRequests() =>
        GetAsyncSystemRequests(_systems, nameof(IInstancedSystem.OnSceneStarted), static s => s.OnSceneStarted());

    private List<AsyncRequest> GetAsyncNotifyPreDestroyRequests() =>
        GetAsyncSystemRequests(_systems, nameof(IInstancedSystem.OnPreDestroy), static s => s.OnPreDestroy());

    /// <summary>One request per system, in order; each logs its hook's failure instead of failing the stage.</summary>
    private static List<AsyncRequest> GetAsyncSystemRequests(IEnumerable<IInstancedSystem>? systems, string stage, Func<IInstancedSystem, Task> hook)
    {
        var requests = new List<AsyncRequest>();
        if (systems is null) return requests;
        // Each lambda holds its own system and starts nothing yet. The requests form a list of
        // their own, so AddSystems can extend the system list while they run.
        foreach (var system in systems) requests.Add(() => RunGuarded(system, stage, hook));
        return requests;
    }

    /// <summary>
    /// Awaiting inside the try catches both a hook that throws at once and one whose task fails
    /// later. The request's own task then completes normally, so the routine goes on with the
    /// others and reaches the point where it resets IsRunning.
    /// </summary>
    private static async Task RunGuarded(IInstancedSystem system, string stage, Func<IInstancedSystem, Task> hook)
    {
        try
        {
            await hook(system);
        }
        catch (Exception e)
        {
            Log.Error($"{stage} of the system {system.GetType().Name} failed: {e}", system as EngineObject);
        }
    }

    private Task HandleRequests(List<AsyncRequest> requests) => RequireRoutine().AddRequests(requests).Perform();

    private IAsyncSystemRequestRoutine RequireRoutine() =>
        _asyncSystemRoutine ?? throw new InvalidOperationException($"The system set '{GameObject.Name}' was used before PreInitialize.");

    private void ClearInjectableFields()
    {
        if (_dependencyInjector is null) return;
        foreach (var system in _systems) _dependencyInjector.ClearInjectableFieldsOf(system);
    }

    /// <summary>
    /// The system list is emptied last because the check for the container reads it.
    /// </summary>
    private async Task CleanupInternalState()
    {
        // A set that loaded no systems never ran its container's OnPreDestroy: take it off the root stack here.
        if (_dependencyInjector is not null && !_systems.Contains(_dependencyInjector)) await _dependencyInjector.OnPreDestroy();
        _dependencyInjector = null;
        foreach (var handle in _systemsCatalogueHandles)
            if (!handle.IsReleased) Assets.Release(handle);
        _systemsCatalogueHandles.Clear();
        _systems.Clear();
    }
}
