/*
 * Checks which waits and tweens end with a scene and which outlive it, by loading and unloading
 * scenes in a headless host and comparing counters, task states and the runtime's census. Stepper
 * and OnKey do the waiting work and count it in static fields, which outlast the objects and are
 * set to 0 before use. Work belongs to the scene, object or host under which it is started;
 * Wait.OwnedBy starts it under another owner, or under no scene when given null.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Engine.Tests.Async;

public class WaitOwnershipTests
{
    /// <summary>Counts each step of its work, begun on waking (after it is made persistent, when it is): one wait of the given kind a step.</summary>
    private sealed class Stepper : Behaviour
    {
        public static int Steps;
        public Func<Task> Step = () => Task.CompletedTask;
        public bool Persistent;

        protected internal override void Awake()
        {
            if (Persistent) DontDestroyOnLoad(GameObject);
            Loop().Forget();
        }

        private async Task Loop()
        {
            // The persistence test runs about 25 steps in all, so with a wait that ends once a
            // frame the loop still has rounds left when the second count is taken.
            for (int i = 0; i < 50; i++)
            {
                await Step();
                Steps++;
            }
        }
    }

    public static TheoryData<string> Kinds => ["seconds", "real seconds", "next frame", "until", "end of frame", "tween"];

    /// <summary>
    /// Gives back a function, not a task, because Stepper starts a fresh wait for each round. The
    /// timed kinds last 0.05 s, 3 steps of 1/60 s, and so finish within the 4 steps that Host runs.
    /// </summary>
    private static Func<Task> WaitOf(string kind) => kind switch
    {
        "seconds" => () => Wait.Seconds(0.05f),
        "real seconds" => () => Wait.RealSeconds(0.05f),
        "next frame" => () => Wait.NextFrame(),
        "until" => () => Wait.Until(() => Time.FrameCount % 2 == 0),
        "end of frame" => () => Wait.EndOfFrame(),
        // A value tween has no object to die with: only its scene's going ends it.
        "tween" => () => Tweens.To(() => 0f, _ => { }, 1f, 0.05f).AsTask(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static HeadlessHost Host(string kind, bool persistent)
    {
        Stepper.Steps = 0;
        var host = new HeadlessHost();
        // Set up in the callback, since Awake reads Persistent and starts the loop. With the
        // default Step, a finished task, all 50 rounds would run at once and nothing would be
        // waiting at the load.
        SceneManager.Register("one", _ => new GameObject("stepper").AddComponent<Stepper>(s =>
        {
            s.Step = WaitOf(kind);
            s.Persistent = persistent;
        }));
        SceneManager.Register("two", _ => new GameObject("other"));
        host.Start("one");
        host.Step(4);
        // Without this, a kind whose wait never ends would pass the unload test for the wrong
        // reason.
        Assert.True(Stepper.Steps > 0, "the work ran before the load");
        return host;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Work_of_an_unloaded_scene_never_resumes_and_leaves_no_wait(string kind)
    {
        using var host = Host(kind, persistent: false);
        SceneManager.LoadScene("two");
        host.Step();
        // Read after the step in which the load takes effect; the 200 steps that follow are over 3
        // s, far longer than one wait.
        int atLoad = Stepper.Steps;
        host.Step(200);
        Assert.Equal(atLoad, Stepper.Steps);
        // An unchanged counter could also mean waits still pending, so the census shows that they
        // are gone.
        var census = host.Runtime.Census();
        Assert.Equal(0, census.Waits);
        Assert.Equal(0, census.Tweens);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Work_of_an_object_made_persistent_goes_on_across_loads(string kind)
    {
        using var host = Host(kind, persistent: true);
        SceneManager.LoadScene("two");
        host.Step();
        int atLoad = Stepper.Steps;
        host.Step(20);
        Assert.True(Stepper.Steps > atLoad);
    }

    [Fact]
    public void Work_of_the_host_and_work_handed_to_no_scene_go_on_across_loads()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", _ => new GameObject("a"));
        SceneManager.Register("two", _ => new GameObject("b"));
        host.Start("one");
        var byHost = Wait.Seconds(1f);
        Task? handedOver = null;
        Task? kept = null;
        SceneManager.Register("three", _ =>
        {
            // The builder's work is the scene's, unless it hands it to no scene.
            handedOver = Wait.OwnedBy(null, () => Wait.Seconds(1f));
            kept = Wait.Seconds(1f);
        });
        SceneManager.LoadScene("three");
        host.Step();
        SceneManager.LoadScene("two");
        // 120 steps are 2 s, twice the length of each wait, so a wait still being served has ended
        // by then.
        host.Step(120);
        Assert.True(byHost.IsCompletedSuccessfully);
        Assert.True(handedOver!.IsCompletedSuccessfully);
        // IsCompleted is also true for a cancelled or failed task, so the dropped wait is neither:
        // its task stays pending.
        Assert.False(kept!.IsCompleted);
    }

    [Fact]
    public void An_additive_scene_takes_its_own_work_with_it_and_leaves_the_rest()
    {
        using var host = new HeadlessHost();
        Task? main = null;
        Task? side = null;
        SceneManager.Register("main", _ => main = Wait.Seconds(1f));
        SceneManager.Register("side", _ => side = Wait.Seconds(1f));
        host.Start("main");
        SceneManager.LoadScene("side", LoadSceneMode.Additive);
        host.Step();
        // Side has had one step of its 1 s wait, so its task is still open when the scene goes,
        // while main's wait has the time to finish below.
        SceneManager.UnloadScene(SceneManager.GetSceneByName("side")!);
        host.Step(120);
        Assert.True(main!.IsCompletedSuccessfully);
        Assert.False(side!.IsCompleted);
        Assert.Equal(0, host.Runtime.Census().Waits);
    }

    /// <summary>Starts work on a key press, as a scene's controls do; the work marks each step.</summary>
    private sealed class OnKey : Behaviour
    {
        public static int Steps;
        public GameObject? Persistent;
        private InputAction? _press;

        protected internal override void OnEnable()
        {
            _press = new InputAction("press", InputActionType.Button, "<Keyboard>/space");
            _press.Performed += Pressed;
            _press.Enable();
        }

        protected internal override void OnDisable() => _press?.Disable();

        private void Pressed(InputAction.CallbackContext context)
        {
            // Work of its own scene, and work of a persistent object that this scene's object hands over.
            Walk().Forget();
            Wait.OwnedBy(Persistent, Walk).Forget();
        }

        private static async Task Walk()
        {
            for (int i = 0; i < 3; i++)
            {
                await Wait.Seconds(0.5f);
                Steps++;
            }
        }
    }

    [Fact]
    public void A_listener_runs_as_work_of_its_scene_and_can_hand_work_to_a_persistent_object()
    {
        OnKey.Steps = 0;
        using var host = new HeadlessHost();
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.Register("one", _ => new GameObject("keys").AddComponent<OnKey>(k => k.Persistent = keeper));
        SceneManager.Register("two", _ => new GameObject("b"));
        host.Start("one");
        host.TapKey(Key.Space);
        // 40 steps are about 0.67 s: both walks are past their first 0.5 s wait and before the end
        // of the second, which makes 2. Later the keeper's walk adds 2 and reaches 4; had the
        // scene's walk gone on, the count would be 6.
        host.Step(40);
        Assert.Equal(2, OnKey.Steps);
        SceneManager.LoadScene("two");
        host.Step(200);
        // Only the persistent object's work took its last two steps.
        Assert.Equal(4, OnKey.Steps);
    }

    [Fact]
    public void A_tween_of_an_unloaded_scene_stops_with_no_callback_and_resumes_only_awaits_of_work_that_goes_on()
    {
        using var host = new HeadlessHost();
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        int callbacks = 0;
        Task? ofScene = null;
        Task? ofKeeper = null;
        SceneManager.Register("one", _ =>
        {
            // Both tween the persistent object, so only their scene's going stops them.
            ofScene = keeper.Transform.TweenPositionX(5f, 1f).OnUpdate(() => callbacks++).OnKill(() => callbacks += 100).AsTask();
            var handed = keeper.Transform.TweenPositionY(5f, 1f);
            // AsTask is called inside OwnedBy, which makes this await the keeper's although the
            // tween is the scene's. When the scene goes, the tween stops and this task completes,
            // while the scene's own stays pending.
            ofKeeper = Wait.OwnedBy(keeper, handed.AsTask);
        });
        SceneManager.Register("two", _ => new GameObject("b"));
        host.Start("one");
        host.Step(5);
        int before = callbacks;
        Assert.True(before > 0);
        SceneManager.LoadScene("two");
        host.Step(120);
        Assert.Equal(before, callbacks);
        Assert.False(ofScene!.IsCompleted);
        Assert.True(ofKeeper!.IsCompletedSuccessfully);
        Assert.Equal(0, host.Runtime.Census().Tweens);
    }
}
