using System.Diagnostics;
using Quillmarch.Engine;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Vantorel.DebugLog;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;
using Vantorel.GameInstance.SystemConfigs;
using Vantorel.GameInstance.Systems;
using Vantorel.GameInstance.Systems.Requests;
using Vantorel.PortingUtilities;

namespace Vantorel.GameInstance;

/// <summary>
/// The one persistent root of the porting layer: the root container stack and the lifetime and scene system
/// sets, started stage by stage once the first scene has loaded, and torn down once on quit.
/// </summary>
public sealed partial class GameInstance : Behaviour
{
    /// <summary>The asset key of the game instance template.</summary>
    public const string AssetKey = "GameInstance";

    public const string NoSystemConfigName = "*** NO SYSTEM CONFIG ***";
    public const string InvalidAssetLabelName = "*** INVALID ASSET LABEL ***";
    public const string SceneReadyListenerFailure = "SceneReadyListener threw an exception: ";
    public const string PreSceneTeardownFailure = "Exception thrown, when PreSceneTeardown called: ";

    private static GameInstance? _instance;

    private GlobalSystemConfig? _globalSystemConfig;
    private SceneSystemConfig? _sceneSystemConfig;
    private AbstractAsyncSystemRoutineConfig? _asyncSystemRoutineConfig;
    private DependencyContainerStack? _dependencyContainerStack;
    private SystemSet? _lifetimeSystems;
    private SystemSet? _sceneSystems;
    private MultiSceneSetup? _currentSceneSetup;

    private Runtime? _runtime;
    private readonly List<Task> _quitWork = new();
    private bool _teardownStarted;

    /// <summary>The live game instance of the running engine; null until one starts up (a new runtime starts clean).</summary>
    public static GameInstance? Instance =>
        _instance is { } i && Runtime.HasCurrent && ReferenceEquals(i._runtime, Runtime.Current) ? i : null;

    /// <summary>Authored on the template: the label of the lifetime systems.</summary>
    public GlobalSystemConfig? GlobalSystemConfig
    {
        get => _globalSystemConfig;
        set => _globalSystemConfig = value;
    }

    /// <summary>Authored on the template: the label of the scene systems; replaced by a hand-over.</summary>
    public SceneSystemConfig? SceneSystemConfig
    {
        get => _sceneSystemConfig;
        set => _sceneSystemConfig = value;
    }

    /// <summary>Authored on the template: the request routine of each set and the frame budget.</summary>
    public AbstractAsyncSystemRoutineConfig? AsyncSystemRoutineConfig
    {
        get => _asyncSystemRoutineConfig;
        set => _asyncSystemRoutineConfig = value;
    }

    /// <summary>True from the start of start-up or of a scene change until a scene initialisation has finished.</summary>
    public bool IsSceneLoading { get; private set; }

    public bool IsGameQuitting { get; private set; }

    /// <summary>The root container stack.</summary>
    public DependencyContainerStack DependencyContainer =>
        _dependencyContainerStack ?? throw new InvalidOperationException("The game instance has not started up.");

    public int TargetFrameRateMs => _asyncSystemRoutineConfig?.TargetFrameRateMs ?? 100;

    public string? LifetimeSystemLabel => _globalSystemConfig?.LifetimeSystems;

    public string? SceneSystemLabel => _sceneSystemConfig?.SceneSystems;

    public SystemSet? LifetimeSystems => _lifetimeSystems;

    public SystemSet? SceneSystems => _sceneSystems;

    /// <summary>A template for the asset catalogue under <see cref="AssetKey"/>.</summary>
    public static Prefab CreatePrefab(GlobalSystemConfig? globalConfig, SceneSystemConfig? sceneConfig, AbstractAsyncSystemRoutineConfig? routineConfig) =>
        new(AssetKey, go => go.AddComponent<GameInstance>(gi =>
        {
            gi._globalSystemConfig = globalConfig;
            gi._sceneSystemConfig = sceneConfig;
            gi._asyncSystemRoutineConfig = routineConfig;
        }));

    protected override void Awake()
    {
        var existing = Instance;
        if (!existing.IsAlive())
        {
            Initialize().Forget();
            return;
        }
        existing.InitializeScene(_sceneSystemConfig).Forget();
        EngineObject.Destroy(GameObject);
    }

    private async Task Initialize()
    {
        IsSceneLoading = true;
        _instance = this;
        _runtime = Runtime.Current;
        Transform.SetParent(null);
        EngineObject.DontDestroyOnLoad(GameObject);
        Application.Quitting += HandleQuitting;
        try
        {
            CreateObjects();
            await InitializeAssetCatalogue();
            await InitializeGame();
        }
        catch (Exception e)
        {
            Log.Error($"The game instance could not start up: {e}", this);
            OnSceneInitialized();
        }
    }

    private void CreateObjects()
    {
        CreatePersistentObjects();
        CreateVolatileObjects();
    }

    private void CreatePersistentObjects()
    {
        InitializeDependencyInjection();
        _lifetimeSystems = CreateSystemSet(LifetimeSystemLabel);
    }

    private void CreateVolatileObjects() => CreateSceneSystemSet();

    private void InitializeDependencyInjection()
    {
        _dependencyContainerStack = GameObject.AddComponent<DependencyContainerStack>();
        _dependencyContainerStack.Initialize();
        var root = GameObject.AddComponent<DependencyInjectorBehaviour>();
        root.PreInitialize();
        root.Register(this);
    }

    private void CreateSceneSystemSet() => _sceneSystems = CreateSystemSet(SceneSystemLabel);

    private SystemSet CreateSystemSet(string? label)
    {
        var setObject = new GameObject(GetSystemSetName(label));
        setObject.Transform.SetParent(Transform, worldPositionStays: false);
        var set = setObject.AddComponent<SystemSet>();
        set.PreInitialize(label, CreateRoutine());
        return set;
    }

    private IAsyncSystemRequestRoutine CreateRoutine()
    {
        if (_asyncSystemRoutineConfig is null)
        {
            Log.Error("The game instance has no routine config; its system sets use the default routine.", this);
            _asyncSystemRoutineConfig = new DefaultAsyncSystemRoutineConfig();
        }
        return _asyncSystemRoutineConfig.CreateRoutine();
    }

    public static string GetSystemSetName(string? label) => label switch
    {
        null => NoSystemConfigName,
        "" => InvalidAssetLabelName,
        _ => label + "s",
    };

    private async Task InitializeAssetCatalogue()
    {
        try
        {
            await Assets.InitializeAsync();
        }
        catch (Exception e)
        {
            Log.Error($"The asset catalogue could not initialise: {e}", this);
        }
    }

    private async Task InitializeGame()
    {
        await _lifetimeSystems!.Initialize();
        await _lifetimeSystems.NotifyLifetimeSystemsInitialized();
        await InitializeScene();
    }

    /// <summary>The hand-over of a later game instance: a new scene set from the config, then a scene initialisation.</summary>
    public async Task InitializeScene(SceneSystemConfig? sceneSystemConfig)
    {
        _sceneSystemConfig = sceneSystemConfig;
        try
        {
            CreateSceneSystemSet();
        }
        catch (Exception e)
        {
            Log.Error($"The scene system set could not be created: {e}", this);
            OnSceneInitialized();
            return;
        }
        await InitializeScene();
    }

    /// <summary>Steps 3 to 15 of start-up; always ends with <see cref="IsSceneLoading"/> false.</summary>
    private async Task InitializeScene()
    {
        try
        {
            await InitializeSystems();
            await InitializeSceneWithSystems(null);
        }
        catch (Exception e)
        {
            Log.Error($"The scene initialisation failed: {e}", this);
        }
        OnSceneInitialized();
    }

    public void OnSceneInitialized() => IsSceneLoading = false;

    private async Task InitializeSystems()
    {
        await _sceneSystems!.Initialize();
        await _lifetimeSystems!.NotifySceneSystemsInitialized();
        await _sceneSystems.NotifyLifetimeSystemsInitialized();
        await _sceneSystems.NotifySceneSystemsInitialized();
    }

    private async Task InitializeSceneWithSystems(IEnumerable<Behaviour>? behaviours)
    {
        var injectees = GetImplementationsOfInterface<ISceneInjectee>(behaviours);
        await InjectIntoSceneInjecteesAsync(injectees);
        await _lifetimeSystems!.NotifySceneObjectsInjected();
        await _sceneSystems!.NotifySceneObjectsInjected();
        await _lifetimeSystems.NotifySceneReady();
        await _sceneSystems.NotifySceneReady();
        var listeners = GetImplementationsOfInterface<ISceneReadyListener>(behaviours);
        await NotifySceneReadyListenersAsync(listeners);
        await _lifetimeSystems.NotifySceneStarted();
        await _sceneSystems.NotifySceneStarted();
    }

    /// <summary>Fills every injectee (each through its nearest context, else the root stack), then tells each.
    /// An injectee that cannot be filled is logged and skipped.</summary>
    private async Task InjectIntoSceneInjecteesAsync(IReadOnlyList<ISceneInjectee> injectees)
    {
        var stopwatch = StartStopwatchIfNeeded();
        foreach (var injectee in injectees)
        {
            await MaintainMaxFrameRateIfNeeded(stopwatch);
            try
            {
                GetParentSceneObjectContext(injectee).InjectInto(injectee);
            }
            catch (Exception e)
            {
                Log.Error($"Injecting into {injectee.GetType().Name} failed: {e}", injectee as EngineObject);
            }
        }
        await NotifyOnInjectedAsync(injectees);
    }

    private async Task NotifyOnInjectedAsync(IReadOnlyList<ISceneInjectee> injectees)
    {
        var stopwatch = StartStopwatchIfNeeded();
        foreach (var injectee in injectees)
        {
            await MaintainMaxFrameRateIfNeeded(stopwatch);
            IDependencyInjectorExtensions.NotifyOnInjected(injectee);
        }
    }

    private async Task NotifySceneReadyListenersAsync(IReadOnlyList<ISceneReadyListener> listeners)
    {
        var stopwatch = StartStopwatchIfNeeded();
        foreach (var listener in listeners)
        {
            await MaintainMaxFrameRateIfNeeded(stopwatch);
            NotifySceneReadyListener(listener);
        }
    }

    private static void NotifySceneReadyListener(ISceneReadyListener listener)
    {
        try
        {
            listener.OnSceneReady();
        }
        catch (Exception e)
        {
            VDebug.LogError(SceneReadyListenerFailure + e, listener);
        }
    }

    private bool ShouldMaintainMaxFrameRate => _asyncSystemRoutineConfig is { IsMaintainingFrameRate: true };

    private Stopwatch? StartStopwatchIfNeeded() => ShouldMaintainMaxFrameRate ? MaxFrameRateAsyncHelper.StartStopwatch() : null;

    private Task MaintainMaxFrameRateIfNeeded(Stopwatch? stopwatch) =>
        stopwatch is null ? Task.CompletedTask : MaxFrameRateAsyncHelper.SkipFrameIfExceedsTime(stopwatch, TargetFrameRateMs);

    private IDependencyContainer GetParentSceneObjectContext(object injectee) =>
        (injectee as Component)?.GetComponentInParent<SceneObjectContext>(includeInactive: true) ?? (IDependencyContainer)DependencyContainer;

    /// <summary>The given behaviours, or every loaded behaviour (persistent and inactive ones included), that implement <typeparamref name="T"/>.</summary>
    public static IReadOnlyList<T> GetImplementationsOfInterface<T>(IEnumerable<Behaviour>? behaviours = null) where T : class
    {
        var source = behaviours ?? Runtime.Current.FindObjectsOfType<Behaviour>(includeInactive: true);
        return source.OfType<T>().ToList();
    }

    /// <summary>The scene teardown: pre-teardown listeners told, injected fields cleared, the scene set destroyed.</summary>
    public async Task CleanupScene()
    {
        OnlySceneCleanup(null);
        await DestroyIfValid(_sceneSystems);
    }

    /// <summary>Tells the pre-teardown listeners and clears the injected fields of the given behaviours (every loaded one when none are given).</summary>
    public void OnlySceneCleanup(IEnumerable<Behaviour>? behaviours)
    {
        var list = behaviours?.ToList();
        NotifyScenePreTearDownListeners(list);
        ClearSceneInjecteesInjectableFields(list);
    }

    private static void NotifyScenePreTearDownListeners(IEnumerable<Behaviour>? behaviours)
    {
        foreach (var listener in GetImplementationsOfInterface<IPreSceneTearDownListener>(behaviours))
        {
            try
            {
                listener.PreSceneTearDown();
            }
            catch (Exception e)
            {
                VDebug.LogError(PreSceneTeardownFailure + e, listener);
            }
        }
    }

    private void ClearSceneInjecteesInjectableFields(IEnumerable<Behaviour>? behaviours)
    {
        if (_dependencyContainerStack is null) return;
        foreach (var injectee in FindAllSceneInjectees(behaviours))
        {
            try
            {
                _dependencyContainerStack.ClearInjectableFieldsOf(injectee);
            }
            catch (Exception e)
            {
                Log.Error($"Clearing the fields of {injectee.GetType().Name} failed: {e}", injectee as EngineObject);
            }
        }
    }

    private static IReadOnlyList<ISceneInjectee> FindAllSceneInjectees(IEnumerable<Behaviour>? behaviours) =>
        GetImplementationsOfInterface<ISceneInjectee>(behaviours);

    private static async Task DestroyIfValid(SystemSet? set)
    {
        if (set.IsAlive()) await set.Destroy();
    }

    /// <summary>
    /// Hands work over that must finish before quitting tears the systems down (the game's last save).
    /// Teardown on quit waits for every task handed over until it begins.
    /// </summary>
    public void DelayTeardownUntil(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_teardownStarted) Log.Warning("Work was handed over after the quit teardown had begun; it runs against torn-down systems.", this);
        _quitWork.Add(work);
    }

    private void HandleQuitting()
    {
        var cleanup = CleanupGame();
        if (!cleanup.IsCompleted) Application.AddQuitBlocker(cleanup);
        cleanup.Forget();
    }

    /// <summary>Quit: once only; waits for the work handed over for quitting, then tears down the scene set and then the lifetime set.</summary>
    public async Task CleanupGame()
    {
        if (IsGameQuitting) return;
        IsGameQuitting = true;
        await WaitForQuitWork();
        _teardownStarted = true;
        try
        {
            await CleanupScene();
        }
        catch (Exception e)
        {
            Log.Error($"The scene teardown failed: {e}", this);
        }
        await DestroyIfValid(_lifetimeSystems);
    }

    private async Task WaitForQuitWork()
    {
        // Quit handlers that run after this one in the same frame can still hand their work over.
        await Wait.NextFrame();
        while (_quitWork.Count > 0)
        {
            var batch = _quitWork.ToArray();
            _quitWork.Clear();
            foreach (var work in batch)
            {
                try
                {
                    await work;
                }
                catch (Exception e)
                {
                    Log.Warning($"Work handed over for quitting failed: {e.Message}", this);
                }
            }
        }
    }

    /// <summary><c>Get</c> of <typeparamref name="T"/> through the root stack.</summary>
    public T? TryGetSystem<T>() where T : class => _dependencyContainerStack?.Get<T>();

    public void ExitGame()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this) && HasRuntime) Application.Quitting -= HandleQuitting;
    }

    private bool HasRuntime => Runtime.HasCurrent && ReferenceEquals(_runtime, Runtime.Current);
}
