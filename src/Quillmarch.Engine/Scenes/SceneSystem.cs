using System.Diagnostics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Scenes;

/// <summary>Registered scene builders, loaded scenes, the active scene and the persistent scene.</summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private const int MaxUnloadRounds = 16;

    private readonly Runtime _runtime;
    private readonly Dictionary<string, (string Name, Func<Scene, IEnumerable<string>> Build)> _registry = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Scene> _loaded = new();
    private readonly Queue<PendingLoad> _pending = new();
    private int _nextHandle = 1;
    private bool _firstSceneLoaded;
    private Scene? _building;
    private SceneBuild? _build;

    internal SceneSystem(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(PersistentSceneName, 0);
        ActiveScene = new Scene("", _nextHandle++);
        _loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a scene has been built and its objects have awoken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>A load is waiting or a scene is being built.</summary>
    public bool IsLoading => _build is not null || _pending.Count > 0;

    /// <summary>A scene build has begun and goes on in a later frame; until it ends, frames are held (see <see cref="Runtime.RunFrame"/>).</summary>
    public bool IsBuilding => _build is not null;

    /// <summary>
    /// How long one frame may spend on scene builds, in milliseconds, before the next slice waits for the next frame;
    /// each frame runs at least one slice. Infinite (the default): a build ends in the frame it begins.
    /// </summary>
    public double BuildBudgetMilliseconds { get; set; } = double.PositiveInfinity;

    /// <summary>Registers a builder that builds the whole scene at once.</summary>
    public void Register(string name, Action<Scene> build) => Register(name, scene => AtOnce(build, scene));

    /// <summary>
    /// Registers a builder that builds the scene in slices: each step of the sequence is one slice, and what it
    /// yields names the part it has built. Frames may fall between slices; the scene's objects wake only once the last has run.
    /// </summary>
    public void Register(string name, Func<Scene, IEnumerable<string>> buildInSlices) => _registry[Normalize(name)] = (name, buildInSlices);

    private static IEnumerable<string> AtOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    public bool Exists(string name) => _registry.ContainsKey(Normalize(name));

    public IEnumerable<string> RegisteredNames => _registry.Values.Select(static v => v.Name);

    /// <summary>Scene names match ignoring letter case and a leading "Scenes/".</summary>
    public static string Normalize(string name)
    {
        var n = name.Trim().Replace('\\', '/');
        if (n.StartsWith("Scenes/", StringComparison.OrdinalIgnoreCase)) n = n["Scenes/".Length..];
        if (n.EndsWith(".unity", StringComparison.OrdinalIgnoreCase)) n = n[..^".unity".Length];
        return n;
    }

    public Scene? GetSceneByName(string name)
    {
        var n = Normalize(name);
        return _loaded.FirstOrDefault(s => string.Equals(s.Name, n, StringComparison.OrdinalIgnoreCase) ||
                                          (_registry.TryGetValue(n, out var r) && s.Name == r.Name));
    }

    /// <summary>Queues a load; it happens at the start of the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => _ = LoadSceneAsync(name, mode);

    /// <summary>Queues a load; the task completes once the scene is built and the loaded event has run.
    /// An unknown name is logged and the task faults with <see cref="KeyNotFoundException"/>.</summary>
    public Task<Scene> LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var done = new TaskCompletionSource<Scene>();
        if (!_registry.TryGetValue(Normalize(name), out var entry))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the game.");
            done.SetException(new KeyNotFoundException($"No scene is registered as '{name}'."));
            done.Task.Exception?.Handle(static _ => true);
            return done.Task;
        }
        _pending.Enqueue(new PendingLoad(entry.Name, entry.Build, mode, done));
        return done.Task;
    }

    /// <summary>Begins the queued loads in order and runs their slices, within <see cref="BuildBudgetMilliseconds"/>.</summary>
    internal void ProcessPendingLoads()
    {
        long started = Stopwatch.GetTimestamp();
        bool sliced = false;
        while (_build is not null || _pending.Count > 0)
        {
            if (sliced && Stopwatch.GetElapsedTime(started).TotalMilliseconds >= BuildBudgetMilliseconds) return;
            _build ??= Begin(_pending.Dequeue());
            RunSlice(_build);
            sliced = true;
        }
    }

    private SceneBuild Begin(PendingLoad load)
    {
        if (!_firstSceneLoaded) _runtime.RunInitializeHooks(InitializePhase.BeforeSceneLoad);
        if (load.Mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray()) Unload(old);
        }
        var scene = new Scene(load.Name, _nextHandle++);
        _loaded.Add(scene);
        var previousActive = ActiveScene;
        if (load.Mode == LoadSceneMode.Single)
        {
            ActiveScene = scene;
            _runtime.Clock.TimeScale = 1f;
            _runtime.Clock.MarkSceneLoaded();
        }
        // Awake and OnEnable of everything the slices make wait until the last slice has run.
        return new SceneBuild(load, scene, previousActive, _runtime.Lifecycle.BeginConstruction());
    }

    private void RunSlice(SceneBuild build)
    {
        bool more;
        _building = build.Scene;
        try
        {
            // What the builder starts is work of the new scene.
            using (WaitOwner.Enter(build.Scene)) more = build.Next();
        }
        catch (Exception e)
        {
            End(build, e);
            return;
        }
        finally
        {
            _building = null;
        }
        if (!more) End(build, null);
    }

    /// <summary>Wakes what the build made; a failed build is logged and its load faults, an ended one is announced.</summary>
    private void End(SceneBuild build, Exception? failure)
    {
        _build = null;
        try
        {
            build.Close();
        }
        catch (Exception e) when (failure is null)
        {
            failure = e;
        }
        _building = build.Scene;
        try
        {
            using (WaitOwner.Enter(build.Scene)) build.Construction.Dispose();
        }
        finally
        {
            _building = null;
        }
        if (failure is not null)
        {
            Log.Error(build.Describe());
            Log.Exception(failure);
            build.Load.Done.TrySetException(failure);
            return;
        }
        if (ActiveScene != build.PreviousActive) Listeners.Raise(ActiveSceneChanged, build.PreviousActive, ActiveScene);
        Listeners.Raise(SceneLoaded, build.Scene, build.Load.Mode);
        build.Load.Done.TrySetResult(build.Scene);
        if (!_firstSceneLoaded)
        {
            _firstSceneLoaded = true;
            _runtime.RunInitializeHooks(InitializePhase.AfterSceneLoad);
        }
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) throw new InvalidOperationException($"Scene '{scene.Name}' cannot be made active.");
        var previous = ActiveScene;
        ActiveScene = scene;
        if (previous != scene) Listeners.Raise(ActiveSceneChanged, previous, scene);
    }

    /// <summary>Unloads an additive scene now: its objects are disabled and destroyed.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene == Persistent) throw new InvalidOperationException("The persistent scene cannot be unloaded.");
        if (_loaded.Count == 1 && _loaded[0] == scene)
        {
            // New objects need a loaded scene to land in: load another one instead.
            Log.Error($"Scene '{scene.Name}' is the only loaded scene and cannot be unloaded.");
            return;
        }
        Unload(scene);
        if (ActiveScene == scene && _loaded.Count > 0) ActiveScene = _loaded[^1];
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        // Objects made by OnDisable or OnDestroy during the unload land in this scene too: go round until it is empty.
        for (int round = 0; round < MaxUnloadRounds && scene.RootCount > 0; round++)
        {
            foreach (var root in scene.Roots.ToArray()) _runtime.Lifecycle.Destroy(root);
            _runtime.Lifecycle.FlushDestroyed();
        }
        if (scene.RootCount > 0) Log.Error($"Scene '{scene.Name}' kept making objects while it unloaded; {scene.RootCount} were left behind.");
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        // The scene's work still waiting never resumes.
        _runtime.Waits.EndWaitsOf(scene);
        Listeners.Raise(SceneUnloaded, scene);
    }

    internal void MarkPersistent(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only game objects and components can survive scene loads.", nameof(obj)),
        };
        if (go.IsDestroyed) return;
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad only works for root objects; moving the root '{root.Name}' of '{go.Name}'.", go);
        if (root.Scene == Persistent) return;
        var from = root.Scene;
        Transform.MoveRootToScene(root, Persistent);
        // Made persistent by its own work: the rest of that work goes on across loads too.
        WaitOwner.MovedToPersistent(from);
    }

    /// <summary>Loaded scenes in load order, then the persistent scene.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    internal GameObject? FindObject(string name, bool includeInactive)
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.Roots)
            {
                var found = FindInTree(root, name, includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindInTree(GameObject go, string name, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) return null;
        if (go.Name == name) return go;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i].GameObject, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.Roots)
                root.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component of the type that <see cref="CollectAll{T}"/> would list, found without listing the rest.</summary>
    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.Roots)
                if (root.FindInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    internal sealed record PendingLoad(string Name, Func<Scene, IEnumerable<string>> Build, LoadSceneMode Mode, TaskCompletionSource<Scene> Done);
}
