using Quillmarch.Engine.Animation;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Engine;

public enum InitializePhase
{
    /// <summary>Before the first scene is built.</summary>
    BeforeSceneLoad,

    /// <summary>Right after the first scene has loaded.</summary>
    AfterSceneLoad,
}

public sealed record RuntimeOptions
{
    public string DataPath { get; init; } = Application.DefaultDataPath();

    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public string Version { get; init; } = "0.1.0";

    public IHostPlatform Platform { get; init; } = new HeadlessPlatform();

    /// <summary>Whether each frame ends by building its draw list; a host that never draws nor reads it may skip it.</summary>
    public bool BuildsDrawList { get; init; } = true;

    /// <summary>Whether audio is mixed into samples while no output reads them; voices advance and end on time either way.</summary>
    public bool MixesAudio { get; init; } = true;
}

/// <summary>
/// One running engine: objects, scenes, time, waits and the subsystems, advanced a frame at a time by a host.
/// A frame runs: scene loads, input, Start, Update, resumed awaits, tweens, animators, LateUpdate,
/// end-of-frame awaits, removal of destroyed objects, the draw list, audio. A scene built in slices holds the frames
/// until its last slice has run.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? _current;

    private readonly List<(InitializePhase Phase, Action Hook)> _initializeHooks = new();
    private readonly List<Task> _quitBlockers = new();
    private bool _quitRequested;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = new GameClock();
        Context = new MainThreadContext();
        Lifecycle = new Lifecycle();
        Waits = new WaitScheduler(Clock);
        Scenes = new SceneSystem(this);
        Assets = new AssetCatalog();
        Tweens = new TweenManager();
        Input = new InputSystem();
        Animation = new AnimationSystem();
        Audio = new AudioSystem { Mixes = Options.MixesAudio };
        Rendering = new RenderSystem();
        Content = new ContentFolder(Options.ContentRoot);
        Localization = new LocalizationService(() => Content);
    }

    /// <summary>The runtime the static facades (Time, SceneManager, Wait, ...) talk to.</summary>
    public static Runtime Current => _current ?? NoneRunning();

    /// <summary>The current runtime, or null when none runs.</summary>
    internal static Runtime? CurrentOrNull => _current;

    // Kept out of line so that Current stays small enough to inline.
    private static Runtime NoneRunning() => throw new InvalidOperationException("No engine runtime is running.");

    public static bool HasCurrent => _current is not null;

    public RuntimeOptions Options { get; }

    public GameClock Clock { get; }

    public MainThreadContext Context { get; }

    internal Lifecycle Lifecycle { get; }

    internal WaitScheduler Waits { get; }

    public SceneSystem Scenes { get; }

    public AssetCatalog Assets { get; }

    public TweenManager Tweens { get; }

    public InputSystem Input { get; }

    public AnimationSystem Animation { get; }

    public AudioSystem Audio { get; }

    public RenderSystem Rendering { get; }

    /// <summary>The authored files under the content root (see <see cref="ContentFiles"/>).</summary>
    public ContentFolder Content { get; }

    /// <summary>Term tables and the current language, read from the content folder on first use.</summary>
    public LocalizationService Localization { get; }

    public int TargetFrameRate { get; internal set; } = -1;

    public int VSyncCount { get; internal set; } = 1;

    public bool IsQuitting { get; private set; }

    public bool HasStopped { get; private set; }

    internal event Action? Quitting;

    /// <summary>Makes this the runtime of the static facades and of the calling thread's awaits.</summary>
    public void MakeCurrent()
    {
        _current = this;
        Context.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public void ReleaseCurrent()
    {
        if (_current == this) _current = null;
        if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>Registers a hook that runs before the first scene loads or right after it.</summary>
    public void AddInitializeHook(InitializePhase phase, Action hook) => _initializeHooks.Add((phase, hook));

    internal void RunInitializeHooks(InitializePhase phase)
    {
        foreach (var (p, hook) in _initializeHooks.ToArray())
        {
            if (p != phase) continue;
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public void Destroy(EngineObject? obj) => Lifecycle.Destroy(obj);

    internal void DestroyAfter(EngineObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0)
        {
            Destroy(obj);
            return;
        }
        // The wait is the object's own: it goes if the object's scene does, and stays if the object outlives the caller's.
        using (WaitOwner.Enter(WaitOwner.For(obj))) DestroyLater().Forget();

        async Task DestroyLater()
        {
            await Wait.Seconds(delaySeconds);
            Destroy(obj);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every component of the type in every loaded scene (the persistent one last), in hierarchy order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Scenes.CollectAll(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (HasStopped) return;
        // A frame in which a scene goes on building belongs to the frame that began the build: the clock, input,
        // behaviours and waits stand still and the last draw list stays, while the sound plays on.
        bool resumesBuild = Scenes.IsBuilding;
        if (!resumesBuild) Clock.Advance(unscaledDelta);
        Scenes.ProcessPendingLoads();
        if (Scenes.IsBuilding)
        {
            Audio.Update(RealDelta(unscaledDelta));
            return;
        }
        Input.BeginFrame();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Context.Drain();
        Waits.Resume();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Animation.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Lifecycle.RunLateUpdates();
        Waits.ResumeEndOfFrame();
        Context.Drain();
        Lifecycle.FlushDestroyed();
        if (Options.BuildsDrawList) Rendering.BuildDrawList();
        Audio.Update(resumesBuild ? RealDelta(unscaledDelta) : Clock.UnscaledDeltaTime);
        UpdateQuit();
    }

    private static float RealDelta(float unscaledDelta) => unscaledDelta > 0 && float.IsFinite(unscaledDelta) ? unscaledDelta : 0;

    internal void RequestQuit() => _quitRequested = true;

    internal void AddQuitBlocker(Task work) => _quitBlockers.Add(work);

    private double _quitStartedAt;

    /// <summary>How long quitting waits for its blockers, in real seconds, before tearing down anyway.</summary>
    public double QuitTimeoutSeconds { get; set; } = 10;

    private void UpdateQuit()
    {
        if (!_quitRequested) return;
        if (!IsQuitting)
        {
            IsQuitting = true;
            _quitStartedAt = Clock.RealTime;
            Lifecycle.RunApplicationQuit();
            Listeners.Raise(Quitting);
            Context.Drain();
        }
        _quitBlockers.RemoveAll(static t => t.IsCompleted);
        if (_quitBlockers.Count > 0 && Clock.RealTime - _quitStartedAt < QuitTimeoutSeconds) return;
        if (_quitBlockers.Count > 0) Log.Warning($"Quit went ahead with {_quitBlockers.Count} unfinished task(s).");
        Shutdown();
    }

    /// <summary>
    /// Tears every scene down at once, as the end of a quit does but without its quit callbacks: each object's
    /// OnDisable and OnDestroy run. For a host that is done with this runtime without quitting it.
    /// </summary>
    internal void Stop()
    {
        if (!HasStopped) Shutdown();
    }

    private void Shutdown()
    {
        foreach (var scene in Scenes.AllScenes().ToArray())
            foreach (var root in scene.Roots.ToArray())
                Lifecycle.Destroy(root);
        Lifecycle.FlushDestroyed();
        HasStopped = true;
    }
}
