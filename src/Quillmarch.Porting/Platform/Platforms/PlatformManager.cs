/*
 * Owns the single platform object and drives its life. Awake claims the static Instance,
 * Initialize creates the Android platform, announces it, awaits its start-up and then registers
 * this manager in the container. After that, Update forwards each frame and OnPreDestroy cleans
 * the platform up. Runtime configurations are assigned from outside, and Android's must be set
 * before Initialize, which passes it to the constructor.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;

namespace Vantorel.Platforms;

/// <summary>Creates the current platform at start-up and hands it to the services.</summary>
public class PlatformManager : InstancedSystem
{
    [Inject] private IDependencyInjector? _dependencyInjector = null;
    private SwitchRuntimeConfig? _switchRuntimeConfig;
    private Ps4RuntimeConfig? _ps4RuntimeConfig;
    private Ps5RuntimeConfig? _ps5RuntimeConfig = null;
    private EpicRuntimeConfig? _epicRuntimeConfig;
    private SteamRuntimeConfig? _steamRuntimeConfig;
    private GogRuntimeConfig? _gogRuntimeConfig;
    private AndroidRuntimeConfig? _androidRuntimeConfig;

    public static PlatformManager? Instance { get; private set; }

    public static event Action<IPlatform>? OnPlatformCreated;

    /// <summary>
    /// Null until Initialize runs; until then ContainsCurrentPlatform answers false, Update does
    /// nothing and RequirePlatform throws.
    /// </summary>
    public IPlatform? Platform { get; private set; }

    /// <summary>The platform, for callers that cannot go on without it.</summary>
    public IPlatform RequirePlatform() => Platform ?? throw new InvalidOperationException("The platform has not been created yet.");

    public AndroidPlatform? Android { get; private set; }

    public SwitchRuntimeConfig? SwitchRuntimeConfig { set => _switchRuntimeConfig = value; }

    public Ps4RuntimeConfig? Ps4RuntimeConfig { set => _ps4RuntimeConfig = value; }

    public EpicRuntimeConfig? EpicRuntimeConfig { set => _epicRuntimeConfig = value; }

    public SteamRuntimeConfig? SteamRuntimeConfig { set => _steamRuntimeConfig = value; }

    public GogRuntimeConfig? GogRuntimeConfig { set => _gogRuntimeConfig = value; }

    public AndroidRuntimeConfig? AndroidRuntimeConfig { set => _androidRuntimeConfig = value; }

    /// <summary>True when every flag of the current platform lies inside the mask.</summary>
    public bool ContainsCurrentPlatform(Platform mask) =>
        Platform is not null && (Platform.Platform & ~mask) == 0;

    protected override void Awake()
    {
        // Only a living instance blocks a new one; a reference left by a destroyed manager is
        // replaced, which matters because OnPreDestroy does not clear Instance.
        if (Instance.IsAlive() && Instance != this)
        {
            Log.Error("Multiple instances of PlatformManager detected! There should only be one PlatformManager in the scene.", this);
            Destroy(this);
            return;
        }
        Instance = this;
    }

    public override async Task Initialize()
    {
        Android = new AndroidPlatform(_androidRuntimeConfig);
        Platform = Android;
        // Raised before the platform's own Initialize, so handlers receive an object that has not
        // started up yet. Handlers added after this point miss it.
        OnPlatformCreated?.Invoke(Platform);
        // Registration comes after this await, so the container offers the manager only once the
        // platform is ready; if start-up throws, it is not registered.
        await Platform.Initialize();
        (_dependencyInjector ?? throw new InvalidOperationException("PlatformManager has no dependency container.")).Register<PlatformManager>(this);
    }

    protected override void Update() => Platform?.Update();

    public override Task OnPreDestroy()
    {
        // The null check allows teardown before Initialize has created a platform.
        Platform?.Cleanup();
        return Task.CompletedTask;
    }

    /// <summary>The runtime configurations kept for the other store platforms; only Android's is used.</summary>
    internal IReadOnlyList<DataAsset?> OtherRuntimeConfigs =>
        new DataAsset?[] { _switchRuntimeConfig, _ps4RuntimeConfig, _ps5RuntimeConfig, _epicRuntimeConfig, _steamRuntimeConfig, _gogRuntimeConfig };
}
