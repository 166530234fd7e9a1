/*
 * Brings up save, achievement and activity services through the game instance's own start-up, with
 * a recording client in place of a games service. The constructor only registers the scene and the
 * prefabs; Start then loads the scene and runs the host until start-up has finished. After that,
 * Get hands out the running systems and Client shows what was reported.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Vantorel.Achievements;
using Vantorel.GameInstance.SystemConfigs;
using Vantorel.GameInstance.Systems.Requests;
using Vantorel.Platforms;
using Vantorel.PortingUtilities;
using Vantorel.Saves;
using GameInstanceComponent = Vantorel.GameInstance.GameInstance;

namespace Quillmarch.Porting.Tests.Platform;

/// <summary>A games-services client that records every call and can fail, cancel or throw.</summary>
public sealed class RecordingGamesServicesClient : IGamesServicesClient
{
    public SignInStatus SignInResult = SignInStatus.Success;
    public bool ReportSucceeds = true;
    public bool ReportThrows;

    public int Activations { get; private set; }

    public List<(string Id, double Percent)> Reports { get; } = new();

    public void Activate() => Activations++;

    /// <summary>
    /// Answers before returning, so callers see their callback run inside the call.
    /// </summary>
    public void Authenticate(Action<SignInStatus> onStatus) => onStatus(SignInResult);

    /// <summary>
    /// A throw happens before anything is recorded, so Reports lacks that call. With ReportSucceeds
    /// false the call is recorded and then answered with failure.
    /// </summary>
    public void ReportProgress(string achievementId, double percentComplete, Action<bool> onComplete)
    {
        if (ReportThrows) throw new InvalidOperationException("no connection");
        Reports.Add((achievementId, percentComplete));
        onComplete(ReportSucceeds);
    }
}

/// <summary>The game's lifetime services started by the real game instance over a temporary data folder.</summary>
public sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// Static, so fixtures share these objects; a test that changes one affects later tests.
    /// </summary>
    public static readonly Achievement Golden = new() { Name = "The golden one", GooglePlayId = "gp_golden" };
    public static readonly Achievement Disabled = new() { Name = "Off", GooglePlayEnabled = false, GooglePlayId = "gp_off" };
    public static readonly Achievement NoId = new() { Name = "No id", GooglePlayId = "" };
    public static readonly ActivityTag Rank1 = new() { ActivityId = "rank-1" };

    public ServicesFixture(HeadlessHostOptions? options = null, Action<GameObject>? extra = null)
    {
        Host = new HeadlessHost(options);
        VTGameInstanceInitializator.Register(Host.Runtime);
        SceneManager.Register("Loading", _ => new GameObject("Loading"));
        Assets.Register("PlatformServices", new Prefab("PlatformServices", go =>
        {
            go.AddComponent<PlatformManager>();
            go.AddComponent<FileCreator>();
            go.AddComponent<SaveSystem>();
            go.AddComponent<AchievementLookupsCollection>();
            // The key defeat-golden-one appears twice, once with an enabled and once with a
            // disabled achievement, so keys in Pairs are not unique.
            go.AddComponent<StringAchievementLookup>(l => l.Pairs = new()
            {
                new("defeat-golden-one", Golden),
                new("defeat-golden-one", Disabled),
                new("off", Disabled),
                new("no-id", NoId),
            });
            go.AddComponent<AchievementSystem>(a => a.GamesServicesClient = Client);
            go.AddComponent<ActivietiesLookupsCollection>();
            go.AddComponent<StringActivitiesLookup>(l => l.Pairs = new() { new("rank-1", Rank1) });
            go.AddComponent<ActivitiesSystem>();
            extra?.Invoke(go);
        }), "LifetimeSystem");
        // LifetimeSystems has to equal the label given to the prefab registered above, since that
        // text is what ties the two together.
        Assets.Register(GameInstanceComponent.AssetKey, GameInstanceComponent.CreatePrefab(
            new GlobalSystemConfig { LifetimeSystems = "LifetimeSystem" },
            new SceneSystemConfig { SceneSystems = "SceneSystem" },
            new DefaultAsyncSystemRoutineConfig()));
    }

    public HeadlessHost Host { get; }

    public RecordingGamesServicesClient Client { get; } = new();

    public string SaveRoot => Path.Combine(Host.DataPath, "Android", "test");

    public ServicesFixture Start()
    {
        Host.Start("Loading");
        // The message is built after RunUntil returns, so it includes a failure recorded during
        // the wait.
        Assert.True(Host.RunUntil(() => VTGameInstanceInitializator.IsInitialized, 600), "start-up did not finish: " + VTGameInstanceInitializator.StartupFailure);
        return this;
    }

    /// <summary>
    /// Call after Start. The ! marks only quiet the compiler, so a null from TryGetSystem reaches
    /// the caller as null.
    /// </summary>
    public T Get<T>() where T : class => GameInstanceComponent.Instance!.TryGetSystem<T>()!;

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
    }
}
