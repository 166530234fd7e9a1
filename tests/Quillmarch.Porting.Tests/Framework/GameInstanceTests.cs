/*
 * Runs the game instance through its life: start-up, late copies, failing systems, scene changes
 * and quitting. The tests arrange systems through FrameworkFixture, let the host step frames, and
 * compare the shared hook record with the expected order. Tags in the entries tell the sets apart:
 * L for a lifetime system, S for a scene system, while scene objects write "objects". Tests that
 * look at a later phase clear the record after start-up, so their assertions cover that phase
 * alone.
 */
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Vantorel.GameInstance;
using Vantorel.GameInstance.SystemConfigs;
using Vantorel.GameInstance.Systems;
using Vantorel.PortingUtilities;

namespace Quillmarch.Porting.Tests.Framework;

public class GameInstanceTests
{
    /// <summary>
    /// The lifetime set finishes its first two hooks before the scene set initializes. The scene
    /// system then catches up on OnLifetimeSystemsInitialized before hearing about its own set.
    /// Scene objects are injected before the systems are told so, but hear of readiness after the
    /// systems. Their entries are doubled because the first scene has two probes.
    /// </summary>
    private static readonly string[] StartupOrder =
    {
        "L:Initialize", "L:OnLifetimeSystemsInitialized",
        "S:Initialize", "L:OnSceneSystemsInitialized", "S:OnLifetimeSystemsInitialized", "S:OnSceneSystemsInitialized",
        "objects:OnInjected", "objects:OnInjected",
        "L:OnSceneObjectsInjected", "S:OnSceneObjectsInjected",
        "L:OnSceneReady", "S:OnSceneReady",
        "objects:OnSceneReady", "objects:OnSceneReady",
        "L:OnSceneStarted", "S:OnSceneStarted",
    };

    [Fact]
    public void StartUpRunsTheStagesInOrderAndFillsSystemsAndSceneObjects()
    {
        using var fx = new FrameworkFixture();
        // The lifetime system supplies the service that the scene system and the scene objects are
        // later checked for.
        fx.AddSystem<ProbeSystem>("lifetime", FrameworkFixture.LifetimeLabel, s => { s.Tag = "L"; s.RegistersService = true; });
        fx.AddSystem<ProbeSystem>("scene", FrameworkFixture.SceneLabel, s => s.Tag = "S");
        var instance = fx.Start();
        // Compares the whole list, so an extra, missing or repeated hook fails as well as a wrong
        // order.
        Assert.Equal(StartupOrder, fx.Record);
        Assert.False(instance.IsSceneLoading);

        // Hierarchy: the instance at the root of the persistent scene, the two sets below it, lifetime first.
        Assert.Equal("DontDestroyOnLoad", instance.GameObject.Scene.Name);
        Assert.Equal(new[] { "LifetimeSystems", "SceneSystems" }, instance.Transform.Children.Select(c => c.Name));

        // Each set's systems: its own container first. A service registered during Initialize is filled
        // into the systems afterwards; a scene system's injector is its own set's container.
        var sceneSet = instance.SceneSystems!;
        Assert.IsType<Vantorel.GameInstance.DependencyInjection.DependencyInjectorBehaviour>(sceneSet.Systems[0]);
        var sceneProbe = Assert.IsType<ProbeSystem>(sceneSet.Systems[1]);
        Assert.NotNull(sceneProbe.Service);
        Assert.Same(sceneSet.DependencyInjector, sceneProbe.Injector);

        // Scene objects, the inactive one too, were filled before they were told.
        var objects = EngineObject.FindObjectsOfType<ProbeSceneObject>(includeInactive: true);
        Assert.Equal(2, objects.Length);
        Assert.All(objects, o => Assert.True(o.ServiceSeenWhenTold));
    }

    [Fact]
    public void FacadeCalledBeforeStartUpWaitsThenProceeds()
    {
        using var fx = new FrameworkFixture();
        // The slow OnSceneReady stretches start-up over further frames, so there is a real period
        // in which the facade has to wait.
        fx.AddSystem<ProbeSystem>("lifetime", FrameworkFixture.LifetimeLabel, s => { s.Tag = "L"; s.RegistersService = true; s.SlowIn = "OnSceneReady"; });
        // Two calls are made before the host starts, to show that waiting callers end up sharing
        // one object.
        var early = ProbeFacade.GetAsync();
        var second = ProbeFacade.GetAsync();
        Assert.False(early.IsCompleted);

        fx.Host.Start("First");
        Assert.False(early.IsCompleted);
        // RunTask steps the host until the task ends, with 600 as its limit.
        var facade = fx.Host.RunTask(early, 600);
        Assert.True(VTGameInstanceInitializator.IsInitialized);
        Assert.NotNull(facade.Service);

        // Every operation, early or late, reaches the one hidden object, injected once.
        var late = ProbeFacade.GetAsync();
        // Once start-up is over the call completes at once, without a frame being stepped.
        Assert.True(late.IsCompletedSuccessfully);
        Assert.Same(facade, fx.Host.RunTask(second, 10));
        Assert.Same(facade, fx.Host.RunTask(late, 1));
        Assert.Equal(1, facade.InjectedCount);
    }

    [Fact]
    public void CopiesMadeAfterStartUpAreFilledToldAndPlaced()
    {
        using var fx = new FrameworkFixture();
        fx.AddSystem<ProbeSystem>("lifetime", FrameworkFixture.LifetimeLabel, s => { s.Tag = "L"; s.RegistersService = true; });
        var instance = fx.Start();
        var template = new Prefab("probe", go => go.AddComponent<ProbeSceneObject>());
        // The catalogue call further down finds the template by this key; the other calls are
        // given the template directly.
        Assets.Register("probe", template);
        var parent = new GameObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        // Drops the start-up entries, so the final assertion counts the four copies alone.
        fx.Record.Clear();

        var local = instance.InstantiateAndInject(template, parent.Transform);
        var world = instance.InstantiateAndInject(template, parent.Transform, instantiateInWorldSpace: true);
        // The parent stands at x=5. The first copy keeps its offset of 0 below the parent and
        // lands at 5, while the world-space copy stays at 0 although it has the same parent.
        Assert.Equal((5f, 0f), (local.Transform.Position.X, world.Transform.Position.X));
        Assert.Same(parent.Transform, world.Transform.Parent);
        var component = instance.InstantiateAndInject<ProbeSceneObject>(template);
        Assert.NotNull(component.Service);

        var handles = fx.Host.Runtime.Assets.LoadedHandleCount;
        var turned = fx.Host.RunTask(instance.CatalogueInstantiateAndInject("probe", new System.Numerics.Vector3(1, 2, 0), 90f), 5);
        Assert.Equal((1f, 2f, 90f), (turned.Transform.Position.X, turned.Transform.Position.Y, turned.Transform.Rotation));
        // A copy made by key holds one more loaded asset handle; the baseline was read just before
        // it was made.
        Assert.Equal(handles + 1, fx.Host.Runtime.Assets.LoadedHandleCount);
        Assert.NotNull(turned.GetComponent<ProbeSceneObject>()!.Service);
        // Four copies were made: two under the parent, one by component type and one by key. Each
        // is injected and told the scene is ready before the next one is made.
        Assert.Equal(Enumerable.Repeat(new[] { "objects:OnInjected", "objects:OnSceneReady" }, 4).SelectMany(x => x), fx.Record);
    }

    [Fact]
    public void FailingAndDuplicateSystemsAreLoggedAndStartUpCompletes()
    {
        // Declared before the fixture, so it is listening during set-up and is disposed after the
        // fixture, as usings end in reverse order.
        using var log = new CaptureLogSink();
        using var fx = new FrameworkFixture();
        // A fails without waiting, whereas B fails after two frames, so both an already faulted
        // task and one that faults later are covered. Sharing the type ProbeSystem in one set also
        // brings the duplicate warning.
        fx.AddSystem<ProbeSystem>("throws", FrameworkFixture.LifetimeLabel, s => { s.Tag = "A"; s.FailIn = "Initialize"; });
        fx.AddSystem<ProbeSystem>("faults later", FrameworkFixture.LifetimeLabel, s => { s.Tag = "B"; s.SlowIn = "OnSceneReady"; s.FailIn = "OnSceneReady"; });
        fx.AddSystem<OtherProbeSystem>("fine", FrameworkFixture.SceneLabel, s => s.Tag = "C");

        var instance = fx.Start();

        Assert.False(instance.IsSceneLoading);
        Assert.Contains("C:OnSceneStarted", fx.Record);
        // A failed in Initialize but still receives the later hooks; a failure is logged and does
        // not take the system out of the stages.
        Assert.Contains("A:OnSceneStarted", fx.Record);
        Assert.Contains(log.Errors, e => e.Message.StartsWith("Initialize of the system ProbeSystem failed") && e.Message.Contains("A fails in Initialize"));
        Assert.Contains(log.Errors, e => e.Message.StartsWith("OnSceneReady of the system ProbeSystem failed") && e.Message.Contains("B fails"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("more than one ProbeSystem"));
    }

    [Fact]
    public void MissingGameInstanceAssetFailsTheWaitInsteadOfHanging()
    {
        using var log = new CaptureLogSink();
        using var fx = new FrameworkFixture(registerGameInstance: false);
        // Taken before the host starts, so the wait is pending when start-up finds no asset and
        // has to be ended by that failure.
        var wait = VTGameInstanceInitializator.EnsureIsInitialized();
        fx.Host.Start("First");
        Assert.True(fx.Host.RunUntil(() => wait.IsCompleted, 10));
        // A task wraps its failure in an AggregateException, so the real cause is the inner one.
        Assert.IsType<InvalidOperationException>(wait.Exception!.InnerException);
        Assert.Null(GameInstance.Instance);
        Assert.Contains(log.Errors, e => e.Message.Contains("GameInstance"));
    }

    [Fact]
    public void QuitWaitsForTheGameSaveThenTearsDownSceneSetBeforeLifetimeSetOnce()
    {
        using var fx = new FrameworkFixture();
        fx.AddSystem<ProbeSystem>("lifetime", FrameworkFixture.LifetimeLabel, s => { s.Tag = "L"; s.RegistersService = true; });
        // The scene system lingers two frames in OnPreDestroy, so there is pending work in the
        // teardown as well as in the save.
        fx.AddSystem<ProbeSystem>("scene", FrameworkFixture.SceneLabel, s => { s.Tag = "S"; s.SlowIn = "OnPreDestroy"; });
        var instance = fx.Start();
        // Both references are taken before quitting, so their injected fields can be examined
        // after the teardown.
        var sceneObject = EngineObject.FindObjectsOfType<ProbeSceneObject>()[0];
        // Index 0 is the set's own dependency container, so the first added system is at 1.
        var lifetimeProbe = (ProbeSystem)instance.LifetimeSystems!.Systems[1];
        fx.Record.Clear();

        // The game's last save starts when quitting and takes a few frames.
        var save = new TaskCompletionSource();
        Application.Quitting += () =>
        {
            // SaveAsync runs up to its first await and hands over a pending task. Its entry comes
            // three frames later, and appearing first in the record shows that the teardown waited
            // for it.
            instance.DelayTeardownUntil(SaveAsync());
            async Task SaveAsync()
            {
                await Wait.Frames(3);
                fx.Record.Add("game:saved");
                save.SetResult();
            }
        };
        fx.Host.Quit();
        // The test steps no frames after Quit, so Quit itself must have run those needed by the
        // save and the slow system.
        Assert.True(fx.Host.Runtime.HasStopped);

        Assert.Equal(new[] { "game:saved", "objects:PreSceneTearDown", "objects:PreSceneTearDown", "S:OnPreDestroy", "L:OnPreDestroy" }, fx.Record);
        Assert.True(instance.IsGameQuitting);
        // Teardown empties the injected fields of scene objects and systems alike.
        Assert.Null(sceneObject.Service);
        Assert.Null(lifetimeProbe.Service);

        // A second quit notification tears nothing down again.
        fx.Host.RunTask(instance.CleanupGame());
        // Counts entries equal to this value and ignores the others, so a repeated teardown would
        // show as a second one.
        Assert.Single(fx.Record, "L:OnPreDestroy");
    }

    [Fact]
    public void AddSystemDuringAStageJoinsItAndBetweenStagesIsRefused()
    {
        using var log = new CaptureLogSink();
        using var fx = new FrameworkFixture();
        fx.AddSystem<AddingSystem>("adder", FrameworkFixture.SceneLabel, s => s.Tag = "S");
        var instance = fx.Start();
        var set = instance.SceneSystems!;

        // The late system joins during OnSceneReady. It is initialized at once, does not get the
        // stage already running, and takes part from OnSceneStarted on.
        Assert.Contains("late:Initialize", fx.Record);
        Assert.True(fx.Record.IndexOf("late:Initialize") < fx.Record.IndexOf("S:OnSceneStarted"));
        Assert.Contains("late:OnSceneStarted", fx.Record);
        Assert.DoesNotContain("late:OnSceneReady", fx.Record);

        // Start-up is over and no stage is running, so the set logs an error and its count stays
        // the same.
        int before = set.Systems.Count;
        var extra = new GameObject("extra").AddComponent<ProbeSystem>();
        set.AddSystem(extra);
        Assert.Equal(before, set.Systems.Count);
        Assert.Contains(log.Errors, e => e.Message == SystemSet.DynamicAddingError);
    }

    [Fact]
    public void SceneChangeTearsDownAndTheNewScenesInstanceHandsItsConfigOver()
    {
        using var fx = new FrameworkFixture();
        fx.AddSystem<ProbeSystem>("lifetime", FrameworkFixture.LifetimeLabel, s => s.Tag = "L");
        fx.AddSystem<ProbeSystem>("scene", FrameworkFixture.SceneLabel, s => s.Tag = "S");
        fx.AddSystem<ProbeSystem>("second scene", "SecondSceneSystem", s => s.Tag = "S2");
        // The second scene brings a game instance of its own, whose scene config names another
        // label. The surviving instance must take over that config, which shows in S2 being
        // loaded.
        Quillmarch.Engine.Scenes.SceneManager.Register("Second", _ =>
            new GameObject("Scene game instance").AddComponent<GameInstance>(gi =>
                gi.SceneSystemConfig = new Vantorel.GameInstance.SystemConfigs.SceneSystemConfig { SceneSystems = "SecondSceneSystem" }));
        var instance = fx.Start();
        var firstSceneSet = instance.SceneSystems!;
        fx.Record.Clear();

        instance.ChangeScene("Second");
        // The flag is already set when ChangeScene returns, before any frame is stepped.
        Assert.True(instance.IsSceneLoading);
        // A repeated request during a running change; the single S:OnPreDestroy below shows that
        // it caused no second teardown.
        instance.ChangeScene("Second");
        Assert.True(fx.Host.RunUntil(() => !instance.IsSceneLoading, 60));

        Assert.Same(instance, GameInstance.Instance);
        Assert.False(firstSceneSet.IsAlive());
        Assert.Single(fx.Record, "S:OnPreDestroy");
        // The lifetime set outlives the change and is not initialized again.
        Assert.DoesNotContain("L:Initialize", fx.Record);
        // Nothing is recorded between the old scene system's teardown and the new one's first
        // hook, so the two sets do not overlap.
        Assert.Equal("S2:Initialize", fx.Record[fx.Record.IndexOf("S:OnPreDestroy") + 1]);
        Assert.Equal("S2:OnSceneStarted", fx.Record[^1]);
        // The instance that came with the second scene is gone once its config has been handed
        // over.
        Assert.Same(instance, Assert.Single(EngineObject.FindObjectsOfType<GameInstance>()));
    }

    [Fact]
    public void SetsWithoutConfigOrLabelAreNamedAndEmpty()
    {
        // A config without a label, and an empty label: neither set loads the systems registered under any label.
        using var fx = new FrameworkFixture(globalConfig: new GlobalSystemConfig { LifetimeSystems = null }, sceneConfig: new SceneSystemConfig { SceneSystems = "" });
        fx.AddSystem<ProbeSystem>("lifetime", FrameworkFixture.LifetimeLabel, s => s.Tag = "L");
        // Registered under the same label text as the scene config above carries, so E entries
        // would appear if the set loaded by it.
        fx.AddSystem<ProbeSystem>("unlabelled", "", s => s.Tag = "E");
        var instance = fx.Start();

        Assert.Equal(new[] { "*** NO SYSTEM CONFIG ***", "*** INVALID ASSET LABEL ***" }, instance.Transform.Children.Select(c => c.Name));
        foreach (var set in new[] { instance.LifetimeSystems!, instance.SceneSystems! })
        {
            Assert.Empty(set.Systems);
            Assert.Empty(set.Transform.Children);
        }
        // Scene objects are injected and told even when neither set has a system.
        Assert.Equal(new[] { "objects:OnInjected", "objects:OnInjected", "objects:OnSceneReady", "objects:OnSceneReady" }, fx.Record);
        // The name is the label with an s added, which is how SceneSystem becomes SceneSystems in
        // the hierarchy.
        Assert.Equal("Labels", GameInstance.GetSystemSetName("Label"));
    }
}

/// <summary>Adds a further system while the OnSceneReady stage runs.</summary>
public sealed class AddingSystem : ProbeSystem
{
    public override async Task OnSceneReady()
    {
        // Awaited first, so this system's own entry stands in the record before anything the late
        // system writes.
        await base.OnSceneReady();
        // The tag is set while the component is being added, before AddSystem can run a hook that
        // records it.
        var late = new GameObject("late").AddComponent<ProbeSystem>(s => s.Tag = "late");
        GetComponentInParent<SystemSet>()!.AddSystem(late);
    }
}
