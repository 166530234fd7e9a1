/*
 * Exercises scene loading and the object and timing rules tied to it, using a headless host that
 * moves on only when a test steps it. Tests register builders under a name, load them through
 * Start, LoadScene or LoadSceneAsync, and then look at which objects remain, which callbacks ran
 * and in what order. A load requested after Start takes effect during a later step, so a step
 * comes between the request and the checks. Scenes, objects and time are reached through static
 * members, so a host must be created before they are used.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Tests.Core;

public class SceneTests
{
    [Theory]
    [InlineData("start")]
    [InlineData("Start")]
    [InlineData("Scenes/start")]
    [InlineData("scenes/START")]
    public void Lookup_ignores_case_and_a_leading_scenes_folder(string name)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("start", _ => new GameObject("marker"));
        host.Start(name);
        // The active scene carries the name it was registered under, not the spelling used to ask
        // for it.
        Assert.Equal("start", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("marker"));
    }

    [Fact]
    public void A_renamed_object_is_found_by_its_new_name_only_and_its_components_carry_the_name()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        var picture = new GameObject("made");
        picture.Transform.SetParent(holder.Transform);
        picture.Name = "sword";
        // Checked through the parent's child lookup and the global one, since both have to follow
        // a rename made after the object was parented.
        Assert.Same(picture.Transform, holder.Transform.Find("sword"));
        Assert.Null(holder.Transform.Find("made"));
        Assert.Same(picture, GameObject.Find("sword"));

        // A component renamed renames its object, as one name serves both.
        picture.Transform.Name = "shield";
        Assert.Equal("shield", picture.Name);
        Assert.Same(picture.Transform, holder.Transform.Find("shield"));
    }

    [Fact]
    public void Persistent_objects_survive_a_single_load_and_scene_objects_do_not()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", _ =>
        {
            var keep = new GameObject("keep");
            EngineObject.DontDestroyOnLoad(keep);
            new GameObject("lose");
        });
        SceneManager.Register("two", _ => new GameObject("fresh"));
        host.Start("one");
        // Keeps a reference from before the load, because afterwards a lookup by name could not
        // tell what became of this very object.
        var lose = GameObject.Find("lose");
        // Frozen on purpose: the last assertion expects the single load to put the scale back to
        // 1.
        Time.TimeScale = 0;

        var loaded = SceneManager.LoadSceneAsync("two");
        host.Step();

        Assert.True(loaded.IsCompletedSuccessfully);
        Assert.NotNull(GameObject.Find("keep"));
        Assert.NotNull(GameObject.Find("fresh"));
        // The C# reference itself stays non-null after destruction, so life is asked for through
        // IsAlive.
        Assert.False(lose.IsAlive());
        Assert.Null(GameObject.Find("lose"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Initialize_hooks_run_around_the_first_scene_load_only()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        // Added in the reverse of the order they should run in, so the result shows that the phase
        // decides and not the order of registration.
        host.Runtime.AddInitializeHook(InitializePhase.AfterSceneLoad, () => order.Add("after"));
        host.Runtime.AddInitializeHook(InitializePhase.BeforeSceneLoad, () => order.Add("before"));
        SceneManager.Register("s", _ => order.Add("build"));
        host.Start("s");
        SceneManager.LoadScene("s");
        host.Step();
        // The second load of the same scene adds only "build", which shows that the hooks did not
        // run again.
        Assert.Equal(new[] { "before", "build", "after", "build" }, order);
    }

    [Fact]
    public void Scaled_waits_stall_at_time_scale_zero_while_real_time_waits_finish()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0;
        var scaled = Wait.Seconds(0.5f);
        var real = Wait.RealSeconds(0.5f);
        // At scale 0 these forty steps must bring half a real second, at least 0.0125 s each on
        // average, while scaled time stands still.
        host.Step(40);
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);
        Time.TimeScale = 1;
        // The scaled wait starts from nothing here, so 31 steps must cover its whole 0.5 s, about
        // 0.016 s each. Time spent at scale 0 does not count towards it.
        host.Step(31);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_in_frame_order()
    {
        using var host = new HeadlessHost();
        var thread = Environment.CurrentManagedThreadId;
        var frames = new List<long>();
        async Task Sequence()
        {
            frames.Add(Time.FrameCount);
            await Wait.NextFrame();
            frames.Add(Time.FrameCount);
            await Wait.Frames(3);
            frames.Add(Time.FrameCount);
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
        }
        host.RunTask(Sequence());
        // The sequence starts in frame 0, resumes one frame later, and after three more frames
        // resumes in frame 4. The thread check inside it covers the code after both awaits.
        Assert.Equal(new long[] { 0, 1, 4 }, frames);
    }

    [Fact]
    public void A_failing_loaded_listener_is_logged_and_neither_fails_the_load_nor_silences_the_others()
    {
        using var log = new Quillmarch.Engine.Logging.CaptureLogSink();
        using var host = new HeadlessHost();
        var after = 0;
        host.Runtime.AddInitializeHook(InitializePhase.AfterSceneLoad, () => after++);
        SceneManager.Register("s", _ => { });
        var heard = new List<string>();
        // The throwing listener is added ahead of the recording one, so the second is heard only
        // if the event goes on past the exception.
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("listener broke");
        SceneManager.SceneLoaded += (scene, _) => heard.Add(scene.Name);

        var load = SceneManager.LoadSceneAsync("s");
        host.Step();

        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(new[] { "s" }, heard);
        // The hook that follows the first load must still run, and just once, in spite of the
        // broken listener.
        Assert.Equal(1, after);
        Assert.Contains(log.Entries, e => e.Message.Contains("listener broke"));
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Static, so the test can still reach the spawned object once the spawner and its scene
        /// are gone.
        /// </summary>
        public static GameObject? Spawned;

        protected internal override void OnDestroy() => Spawned = new GameObject("spawned while unloading");
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", _ => new GameObject("spawner").AddComponent<SpawnsOnDestroy>());
        SceneManager.Register("two", _ => { });
        host.Start("one");
        SceneManager.LoadScene("two");
        host.Step();

        // A non-null reference proves that OnDestroy ran and made the object. The next check then
        // shows that the unload destroyed it too instead of leaving it to scene "two".
        Assert.NotNull(SpawnsOnDestroy.Spawned);
        Assert.False(SpawnsOnDestroy.Spawned.IsAlive());
        Assert.Null(GameObject.Find("spawned while unloading"));
    }
}
