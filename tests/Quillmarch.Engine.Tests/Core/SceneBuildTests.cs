/*
 * Checks that a scene builder written as an iterator, which may pause at each yield, ends in the
 * same scene as one that runs straight through. The builders create objects through Part, whose
 * Calls component writes its lifecycle calls to one static log, and the tests compare that log and
 * the object tree. BuildBudgetMilliseconds is set before a load starts: zero makes the host run
 * one slice per step, so a test can look at the engine between slices. Other tests cover a slice
 * that throws and several loads queued together.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tests.Rendering;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Tests.Core;

public class SceneBuildTests
{
    private sealed class Calls : Behaviour
    {
        /// <summary>
        /// Static, so the entries outlive the host that produced them and are shared by the tests
        /// here. A test that reads the log must clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Tag = "";

        protected internal override void Awake() => Log.Add($"{Tag}:Awake");
        protected internal override void OnEnable() => Log.Add($"{Tag}:OnEnable");
        protected internal override void Start() => Log.Add($"{Tag}:Start");
        /// <summary>
        /// The frame number is part of the entry, so comparing logs also compares which frame an
        /// update ran in.
        /// </summary>
        protected internal override void Update() => Log.Add($"{Tag}:Update@{Time.FrameCount}");
    }

    private static void Part(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // The tag is set in the initializer because Awake already writes it; the expected
        // "board:Awake" shows that the initializer runs before Awake.
        go.AddComponent<Calls>(c => c.Tag = name);
    }

    private static void BuildAtOnce(Scene _)
    {
        Part("board");
        Part("store");
        // The parent is looked up by name while the scene is still being built, so the board must
        // be made before the tile.
        Part("tile", GameObject.Find("board")!.Transform);
        Part("header");
    }

    /// <summary>
    /// Makes the same objects in the same order as BuildAtOnce, which the comparison depends on.
    /// Two yields cut it into three slices: board, then store and tile, then header. The tile finds
    /// a board made in an earlier slice. A yielded string names the slice just finished.
    /// </summary>
    private static IEnumerable<string> BuildInSlices(Scene _)
    {
        Part("board");
        yield return "board";
        Part("store");
        Part("tile", GameObject.Find("board")!.Transform);
        yield return "store";
        Part("header");
    }

    /// <summary>
    /// Writes the hierarchy as nested text with siblings in order, here "board(tile()) store()
    /// header()", so that a wrong parent or a changed order shows up as a different string.
    /// </summary>
    private static string Shape(Scene scene)
    {
        static string Tree(GameObject go) => go.Name + "(" + string.Join(",", go.Transform.ChildList.Select(c => Tree(c.GameObject))) + ")";
        return string.Join(" ", scene.GetRootGameObjects().Select(Tree));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(double.PositiveInfinity)]
    public void A_scene_built_in_slices_is_the_scene_built_at_once_and_wakes_the_same_way(double budget)
    {
        // Filled by the first host and compared after the second, since the first scene is no
        // longer there to inspect by then.
        string wholeShape, wholeCalls;
        using (var host = new HeadlessHost())
        {
            Calls.Log.Clear();
            SceneManager.Register("whole", BuildAtOnce);
            host.Start("whole");
            host.Step();
            (wholeShape, wholeCalls) = (Shape(SceneManager.ActiveScene), string.Join(" ", Calls.Log));
        }

        using (var host = new HeadlessHost())
        {
            Calls.Log.Clear();
            host.Runtime.Scenes.BuildBudgetMilliseconds = budget;
            SceneManager.Register("whole", BuildInSlices);
            // Counts the extra steps the load needs, with ten as a limit so that a stuck load
            // fails instead of hanging. At budget 0, Start runs the board slice and two steps run
            // the others, giving 2. Without a bound Start finishes the build, IsLoading is false
            // at once and the count stays 0.
            int frames = 0;
            host.Start("whole");
            while (SceneManager.IsLoading && frames++ < 10) host.Step();
            host.Step();

            Assert.Equal(wholeShape, Shape(SceneManager.ActiveScene));
            // The entries carry frame numbers, so this also demands that steps spent on building
            // did not advance the frame count.
            Assert.Equal(wholeCalls, string.Join(" ", Calls.Log));
            // One slice a frame when no time is given to build in; the whole build in its first frame without a bound.
            Assert.Equal(budget == 0 ? 2 : 0, frames);
        }
    }

    [Fact]
    public void Nothing_runs_and_no_time_passes_until_the_last_slice_while_input_waits_for_the_new_scene()
    {
        Calls.Log.Clear();
        using var host = new HeadlessHost();
        host.Runtime.Scenes.BuildBudgetMilliseconds = 0;
        SceneManager.Register("old", _ =>
        {
            RenderFixture.AddSprite("old backdrop");
            var keep = new GameObject("keeper");
            keep.AddComponent<Calls>(c => c.Tag = "keeper");
            EngineObject.DontDestroyOnLoad(keep);
        });
        SceneManager.Register("new", BuildInSlices);
        var loaded = new List<string>();
        // Subscribed before Start so that the load of "old" is heard as well.
        SceneManager.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        host.Start("old");
        host.Step();
        // Taken after the old scene has settled. Clearing the log next drops the keeper's Awake,
        // Start and earlier updates, which is why the expected text below holds only its update.
        long frame = Time.FrameCount;
        Calls.Log.Clear();

        var load = SceneManager.LoadSceneAsync("new");
        // This step builds the board slice and the second one the store slice, with the key press
        // arriving in between. The header slice is still due when the checks below run.
        host.Step();
        host.Inject(new KeyEvent(Key.Space, true));
        host.Step();

        // Held: the old scene is gone but its last picture stays, the persistent objects stand still, the key waits.
        Assert.True(SceneManager.IsLoading);
        Assert.False(load.IsCompleted);
        Assert.Null(GameObject.Find("old backdrop"));
        Assert.Single(host.DrawList.Commands);
        // Empty covers the new objects too: board, store and tile exist by now but must not wake
        // before the build is complete.
        Assert.Empty(Calls.Log);
        Assert.Equal(frame + 1, Time.FrameCount);
        Assert.Equal(new[] { "old" }, loaded);
        Assert.False(Quillmarch.Engine.Input.Input.GetKey(Key.Space));

        host.Step();

        // The last slice ends the frame the build began: the new scene wakes, starts and updates in it and takes the key.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(new[] { "old", "new" }, loaded);
        Assert.Equal(frame + 1, Time.FrameCount);
        Assert.True(Quillmarch.Engine.Input.Input.GetKeyDown(Key.Space));
        // Waking follows the order of creation, not the hierarchy, so the tile comes after the
        // store although it is the board's child. Each object gets Awake and OnEnable together,
        // but Start waits until the whole scene is awake. The keeper, being older, updates first.
        Assert.Equal("board:Awake board:OnEnable store:Awake store:OnEnable tile:Awake tile:OnEnable header:Awake header:OnEnable " +
                     "board:Start store:Start tile:Start header:Start " +
                     $"keeper:Update@{frame + 1} board:Update@{frame + 1} store:Update@{frame + 1} tile:Update@{frame + 1} header:Update@{frame + 1}",
            string.Join(" ", Calls.Log));
    }

    /// <summary>
    /// The exception comes up only when the builder is resumed after its first yield, so the board
    /// already exists when the build fails.
    /// </summary>
    private static IEnumerable<string> BreaksInItsSecondSlice(Scene _)
    {
        Part("board");
        yield return "board";
        throw new InvalidOperationException("the store's art is missing");
    }

    [Fact]
    public void A_throwing_slice_ends_the_load_with_the_failure_logged_and_the_next_load_goes_on()
    {
        Calls.Log.Clear();
        using var log = new CaptureLogSink();
        using var host = new HeadlessHost();
        host.Runtime.Scenes.BuildBudgetMilliseconds = 0;
        SceneManager.Register("broken", BreaksInItsSecondSlice);
        SceneManager.Register("next", BuildInSlices);
        host.Start("broken");

        var broken = SceneManager.LoadSceneAsync("broken");
        // Queued before the broken load has run, to show that its failure does not block the loads
        // waiting behind it.
        var next = SceneManager.LoadSceneAsync("next");
        Assert.True(host.RunUntil(() => next.IsCompleted, 20));

        // A task wraps its failure in an AggregateException, so the builder's own exception is the
        // inner one.
        Assert.IsType<InvalidOperationException>(broken.Exception?.InnerException);
        Assert.True(next.IsCompletedSuccessfully);
        // The failing slice never reached a yield of its own, so the message places it by the last
        // name yielded.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Scene 'broken' failed in the slice after 'board'.");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("the store's art is missing"));
        // What the broken build made before it failed woke as a failed build at once leaves it.
        Assert.Contains("board:Awake", Calls.Log);
        host.Step();
        Assert.Equal("next", SceneManager.ActiveScene.Name);
        Assert.Contains(Calls.Log, c => c.StartsWith("header:Update", StringComparison.Ordinal));
    }

    [Fact]
    public void Loads_asked_for_together_are_built_one_after_the_other_in_the_order_asked()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.BuildBudgetMilliseconds = 0;
        var order = new List<string>();
        // An iterator's body does not run until it is first advanced, so "begins" marks the moment
        // the build really starts, not when the load was requested.
        IEnumerable<string> Traced(string name)
        {
            order.Add(name + " begins");
            yield return "first half";
            order.Add(name + " ends");
        }
        SceneManager.Register("a", _ => Traced("a"));
        SceneManager.Register("b", _ => Traced("b"));
        SceneManager.Register("c", _ => order.Add("c at once"));
        SceneManager.SceneLoaded += (scene, mode) => order.Add($"{scene.Name} loaded {mode}");

        var a = SceneManager.LoadSceneAsync("a");
        var b = SceneManager.LoadSceneAsync("b", LoadSceneMode.Additive);
        var c = SceneManager.LoadSceneAsync("c", LoadSceneMode.Additive);
        Assert.True(host.RunUntil(() => c.IsCompleted, 20));

        // Each load reports itself loaded before the next builder begins, and a builder without
        // slices keeps its place in the queue. The additive loads leave "a" active and add their
        // scenes after it.
        Assert.Equal(new[] { "a begins", "a ends", "a loaded Single", "b begins", "b ends", "b loaded Additive", "c at once", "c loaded Additive" }, order);
        Assert.Equal("a", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "a", "b", "c" }, SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.True(a.IsCompletedSuccessfully && b.IsCompletedSuccessfully);
    }
}
