/*
 * Sets up a headless engine with the framework registered, plus probe systems, scene objects and a
 * facade that report what the framework does to them. A test constructs the fixture, adds system
 * templates under a label, then calls Start, which steps the host until start-up has finished. The
 * probes write to one static record that the constructor replaces, so two fixtures must not be in
 * use at once. Disposing the fixture disposes the host.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance;
using Vantorel.GameInstance.SceneObjects;
using Vantorel.GameInstance.SystemConfigs;
using Vantorel.GameInstance.Systems;
using Vantorel.GameInstance.Systems.Requests;
using Vantorel.PortingUtilities;
using Vantorel.Saves;
using GameInstanceComponent = Vantorel.GameInstance.GameInstance;

namespace Quillmarch.Porting.Tests.Framework;

/// <summary>Records the hooks of probe systems and scene objects in the order they ran.</summary>
public sealed class HookRecord
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);
}

/// <summary>
/// Has no content because tests care just about whether, and which, instance was injected.
/// </summary>
public sealed class ProbeService
{
}

/// <summary>A system that records every hook as "tag:Hook"; optionally fails or lingers in one hook.</summary>
public class ProbeSystem : InstancedSystem
{
    /// <summary>
    /// Static because the probes are built from templates inside the engine, where a test has no
    /// chance to hand them a record.
    /// </summary>
    public static HookRecord Record = new();

#pragma warning disable CS0649 // filled by injection
    [Inject] private IDependencyInjector? _dependencyInjector;
#pragma warning restore CS0649
    [Inject] public ProbeService? Service;

    public string Tag = "";
    /// <summary>
    /// Holds a hook's method name, compared exactly; null makes no hook fail.
    /// </summary>
    public string? FailIn;
    /// <summary>
    /// Holds the name of the hook that takes two more frames; it may equal FailIn, and the failure
    /// then comes after the wait.
    /// </summary>
    public string? SlowIn;
    public bool RegistersService;

    public IDependencyInjector? Injector => _dependencyInjector;

    /// <summary>
    /// Records on entry, before any wait or exception, so a failing or slow hook still leaves its
    /// entry. An exception ends up in the returned task and is not thrown at the caller.
    /// </summary>
    private async Task Hook(string name)
    {
        Record.Add($"{Tag}:{name}");
        if (SlowIn == name) await Quillmarch.Engine.Async.Wait.Frames(2);
        if (FailIn == name) throw new InvalidOperationException($"{Tag} fails in {name}");
    }

    public override async Task Initialize()
    {
        // Needs the injector field filled before Initialize runs. Registering comes ahead of the
        // hook, so the service is available even when this Initialize is set to fail.
        if (RegistersService) _dependencyInjector!.Register(new ProbeService());
        await Hook(nameof(Initialize));
    }

    public override Task OnLifetimeSystemsInitialized() => Hook(nameof(OnLifetimeSystemsInitialized));

    public override Task OnSceneSystemsInitialized() => Hook(nameof(OnSceneSystemsInitialized));

    public override Task OnSceneObjectsInjected() => Hook(nameof(OnSceneObjectsInjected));

    public override Task OnSceneReady() => Hook(nameof(OnSceneReady));

    public override Task OnSceneStarted() => Hook(nameof(OnSceneStarted));

    public override Task OnPreDestroy() => Hook(nameof(OnPreDestroy));
}

/// <summary>
/// Behaves like its base but has its own runtime type, for tests where a second ProbeSystem would
/// count as a duplicate.
/// </summary>
public sealed class OtherProbeSystem : ProbeSystem
{
}

/// <summary>A scene object that asks for the probe service and records when it is told.</summary>
public sealed class ProbeSceneObject : Behaviour, ISceneInjectee, ISceneReadyListener, IPreSceneTearDownListener
{
    [Inject] public ProbeService? Service;
    public bool ServiceSeenWhenTold;

    public void OnInjected()
    {
        // Captured at the moment of the call, since looking at Service later could not show that
        // filling came before telling.
        ServiceSeenWhenTold = Service is not null;
        ProbeSystem.Record.Add("objects:OnInjected");
    }

    public void OnSceneReady() => ProbeSystem.Record.Add("objects:OnSceneReady");

    public void PreSceneTearDown() => ProbeSystem.Record.Add("objects:PreSceneTearDown");
}

/// <summary>A static facade as the platform layer builds them: waits for start-up, then has itself injected.</summary>
public sealed class ProbeFacade : BaseMethodsProvider<ProbeFacade>, ISceneInjectee
{
    [Inject] public ProbeService? Service;

    /// <summary>
    /// Counts calls, so a test can tell one injection from several.
    /// </summary>
    public int InjectedCount;

    /// <summary>An operation of the facade: the hidden object once start-up has finished.</summary>
    public static async Task<ProbeFacade> GetAsync()
    {
        // Instance is read after this wait, so callers that arrive before start-up do not see a
        // missing object.
        await EnsureIsInitialized();
        return Instance!;
    }

    public void OnInjected() => InjectedCount++;
}

/// <summary>A headless engine with the framework registered, a first scene and system templates under two labels.</summary>
public sealed class FrameworkFixture : IDisposable
{
    public const string LifetimeLabel = "LifetimeSystem";
    public const string SceneLabel = "SceneSystem";

    /// <summary>
    /// Null configs are replaced by defaults that use the two labels above. With
    /// registerGameInstance false the asset is left out and the configs go unused.
    /// </summary>
    public FrameworkFixture(bool registerGameInstance = true, AbstractAsyncSystemRoutineConfig? routineConfig = null,
        GlobalSystemConfig? globalConfig = null, SceneSystemConfig? sceneConfig = null)
    {
        // Entries left by an earlier fixture would otherwise mix with the ones from this run.
        ProbeSystem.Record = new HookRecord();
        Host = new HeadlessHost();
        VTGameInstanceInitializator.Register(Host.Runtime);
        // The first scene holds two probes, one of them inactive, which is why object hooks appear
        // twice in a start-up record.
        SceneManager.Register("First", _ =>
        {
            var go = new GameObject("Probe object");
            go.AddComponent<ProbeSceneObject>();
            var inactive = new GameObject("Inactive probe object");
            inactive.AddComponent<ProbeSceneObject>();
            inactive.SetActive(false);
        });
        if (registerGameInstance)
            Assets.Register(GameInstanceComponent.AssetKey, GameInstanceComponent.CreatePrefab(
                globalConfig ?? new GlobalSystemConfig { LifetimeSystems = LifetimeLabel },
                sceneConfig ?? new SceneSystemConfig { SceneSystems = SceneLabel },
                routineConfig ?? new DefaultAsyncSystemRoutineConfig()));
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Read through the static field on access, so it follows the record currently in use.
    /// </summary>
    public List<string> Record => ProbeSystem.Record.Entries;

    /// <summary>
    /// The configure action runs when the template is built into an object, not here. Call this
    /// before Start if the system is to take part in start-up.
    /// </summary>
    public void AddSystem<T>(string key, string label, Action<T> configure) where T : ProbeSystem, new() =>
        Assets.Register(key, new Prefab(key, go => go.AddComponent(configure)), label);

    public void AddSystemObject(string key, string label, Action<GameObject> build) => Assets.Register(key, new Prefab(key, build), label);

    public GameInstanceComponent Start()
    {
        Host.Start("First");
        // The limit of 600 turns a start-up that hangs into a failed assertion with a message.
        Assert.True(Host.RunUntil(() => VTGameInstanceInitializator.IsInitialized, 600), "start-up did not finish");
        return GameInstanceComponent.Instance!;
    }

    public void Dispose() => Host.Dispose();
}
