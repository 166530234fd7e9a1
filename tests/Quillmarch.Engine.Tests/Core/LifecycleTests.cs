/*
 * Pins down when behaviour callbacks run. Small recording behaviours go on GameObjects, a
 * HeadlessHost is stepped, and the recorded calls are compared in order. Within a step, pending
 * Starts come first, then the Updates, then the LateUpdates, with creation order inside each
 * phase. Probe writes to one static list that its tests must clear, while the other recorders get
 * a list from the test through the configure callback.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so it outlives the host and carries over between tests. Clearing it again after
        /// setup leaves only the calls under test.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag2 = "";
        public int Speed;

        /// <summary>
        /// Records Speed to show whether the configured values were in place before Awake.
        /// </summary>
        protected internal override void Awake() => Calls.Add($"{Tag2}:Awake(speed={Speed})");
        protected internal override void OnEnable() => Calls.Add($"{Tag2}:OnEnable");
        protected internal override void Start() => Calls.Add($"{Tag2}:Start");
        protected internal override void Update() => Calls.Add($"{Tag2}:Update");
        protected internal override void LateUpdate() => Calls.Add($"{Tag2}:LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Tag2}:OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Tag2}:OnDestroy");
        protected internal override void OnApplicationQuit() => Calls.Add($"{Tag2}:OnApplicationQuit");
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_with_editor_values_set_before_awake()
    {
        Probe.Calls.Clear();
        using var host = new HeadlessHost();
        // Configure sets the fields after AddComponent has returned, yet Awake reads speed 3:
        // inside a scene's builder Awake is held back until the values are set.
        SceneManager.Register("main", _ => new GameObject("a").AddComponent<Probe>().Configure(p => { p.Tag2 = "a"; p.Speed = 3; }));
        host.Start("main");
        host.Step();
        var a = EngineObject.FindObjectOfType<Probe>()!;
        EngineObject.Destroy(a.GameObject);
        // A destroyed object reads as gone at once, without waiting for the next step.
        Assert.False(a.IsAlive());
        host.Step();

        Assert.Equal(new[]
        {
            "a:Awake(speed=3)", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate",
            "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy",
        }, Probe.Calls);
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_awake_waits_for_activation()
    {
        Probe.Calls.Clear();
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // Switched off before the child is attached, so the component is added under an inactive
        // parent and gets no Awake yet.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>(p => p.Tag2 = "c");
        Assert.Empty(Probe.Calls);

        parent.SetActive(true);
        parent.SetActive(false);
        // The first activation brings Awake and OnEnable together. No Start appears, because no
        // step ran while the child was active.
        Assert.Equal(new[] { "c:Awake(speed=0)", "c:OnEnable", "c:OnDisable" }, Probe.Calls);
        Assert.Same(child.Transform, parent.Transform.Find("child"));
        // Names are matched by case.
        Assert.Null(parent.Transform.Find("Child"));
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.NotNull(parent.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_others_still_run()
    {
        using var log = new CaptureLogSink();
        using var host = new HeadlessHost();
        // Added before the Probe, so the throwing Update comes first in the walk and would stop
        // the second one if the exception escaped.
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Probe>(p => p.Tag2 = "ok");
        Probe.Calls.Clear();
        host.Step();
        Assert.Contains("ok:Update", Probe.Calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
        Assert.True(ok.IsAlive());
    }

    [Fact]
    public void Objects_of_a_closed_runtime_read_as_gone_in_the_next_one()
    {
        GameObject left;
        // Leaving this block closes the first runtime, while the reference to its object lives on
        // in the test.
        using (var first = new HeadlessHost())
        {
            left = new GameObject("left behind");
            first.Step();
            Assert.True(left.IsAlive());
        }
        using var second = new HeadlessHost();
        Assert.False(left.IsAlive());
        Assert.True(new GameObject("new").IsAlive());
    }

    [Fact]
    public void A_child_put_under_a_destroyed_parent_in_the_same_frame_is_destroyed_with_it()
    {
        Probe.Calls.Clear();
        using var host = new HeadlessHost();
        var panel = new GameObject("panel");
        var item = new GameObject("item");
        var probe = item.AddComponent<Probe>(p => p.Tag2 = "i");
        // The order matters: the panel is destroyed while it has no children, and the item joins
        // it afterwards. The destruction must still reach the item by the end of the step.
        EngineObject.Destroy(panel);
        item.Transform.SetParent(panel.Transform);
        host.Step();

        Assert.False(item.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Contains("i:OnDestroy", Probe.Calls);
        Probe.Calls.Clear();
        host.Step();
        Assert.Empty(Probe.Calls);
    }

    [Fact]
    public void Deactivating_an_awake_object_inside_a_construction_scope_disables_it_at_once()
    {
        Probe.Calls.Clear();
        using var host = new HeadlessHost();
        var existing = new GameObject("existing");
        existing.AddComponent<Probe>(p => p.Tag2 = "e");
        Probe.Calls.Clear();

        // Building a prefab holds back the callbacks of new objects, but this one was awake
        // beforehand, so its OnDisable must not be held back with them.
        var prefab = new Prefab("builder", _ => existing.SetActive(false));
        prefab.Instantiate();
        existing.SetActive(true);

        Assert.Equal(new[] { "e:OnDisable", "e:OnEnable" }, Probe.Calls);
    }

    private class Mover : Behaviour
    {
        /// <summary>
        /// Must be set in the configure callback, as Update uses it without a null check.
        /// </summary>
        public List<string> Calls = null!;
        protected internal override void Update() => Calls.Add(Name + ":Update");
    }

    /// <summary>
    /// Overrides only LateUpdate and gets Update from Mover, so the test shows that an override
    /// declared in a base class is called too.
    /// </summary>
    private sealed class Follower : Mover
    {
        protected internal override void LateUpdate() => Calls.Add(Name + ":LateUpdate");
    }

    private sealed class Starter : Behaviour
    {
        public List<string> Calls = null!;
        protected internal override void Start() => Calls.Add(Name + ":Start");
    }

    [Fact]
    public void Updates_reach_inherited_overrides_in_creation_order_across_kinds()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        new GameObject("f1").AddComponent<Follower>(b => b.Calls = calls);
        new GameObject("s").AddComponent<Starter>(b => b.Calls = calls);
        // Disabled here, as late is made inactive below, so neither records anything in the first
        // step.
        var idle = new GameObject("idle").AddComponent<Starter>(b => { b.Calls = calls; b.Enabled = false; });
        var mover = new GameObject("m").AddComponent<Mover>(b => b.Calls = calls);
        var late = new GameObject("f2");
        late.SetActive(false);
        late.AddComponent<Follower>(b => b.Calls = calls);
        host.Step();
        // s:Start leads although f1 was created earlier, because the phases run across all objects
        // rather than object by object.
        Assert.Equal(["s:Start", "f1:Update", "m:Update", "f1:LateUpdate"], calls);

        calls.Clear();
        late.SetActive(true);
        // Destroyed between steps, so m never updates again. f2 joins behind f1, keeping its place
        // by creation.
        EngineObject.Destroy(mover);
        host.Step();
        host.Step();
        Assert.Equal(["f1:Update", "f2:Update", "f1:LateUpdate", "f2:LateUpdate", "f1:Update", "f2:Update", "f1:LateUpdate", "f2:LateUpdate"], calls);

        calls.Clear();
        // Its Start was still owed and is paid on the first step after enabling, ahead of the
        // updates.
        idle.Enabled = true;
        host.Step();
        Assert.Equal(["idle:Start", "f1:Update", "f2:Update", "f1:LateUpdate", "f2:LateUpdate"], calls);
    }

    [Fact]
    public void Behaviours_enabled_out_of_creation_order_start_in_creation_order()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var first = new GameObject("first").AddComponent<Starter>(b => { b.Calls = calls; b.Enabled = false; });
        var second = new GameObject("second").AddComponent<Starter>(b => { b.Calls = calls; b.Enabled = false; });
        var third = new GameObject("third").AddComponent<Starter>(b => { b.Calls = calls; b.Enabled = false; });
        host.Step();
        // Enabled in the order third, first, second, so starting in order of enabling would give a
        // different list.
        third.Enabled = true;
        first.Enabled = true;
        second.Enabled = true;
        host.Step();
        Assert.Equal(["first:Start", "second:Start", "third:Start"], calls);
    }

    private sealed class Enabler : Behaviour
    {
        public List<string> Calls = null!;
        /// <summary>
        /// Filled after AddComponent, because later does not exist until then; it must be set
        /// before the step that runs Start.
        /// </summary>
        public Behaviour[] Wakes = [];
        protected internal override void Start()
        {
            Calls.Add(Name + ":Start");
            foreach (var b in Wakes) b.Enabled = true;
        }
    }

    [Fact]
    public void A_start_that_enables_others_starts_the_later_registered_ones_in_the_same_walk()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var earlier = new GameObject("earlier").AddComponent<Starter>(b => { b.Calls = calls; b.Enabled = false; });
        var enabler = new GameObject("enabler").AddComponent<Enabler>(b => b.Calls = calls);
        var later = new GameObject("later").AddComponent<Starter>(b => { b.Calls = calls; b.Enabled = false; });
        enabler.Wakes = [later, earlier];
        host.Step();
        // The walk is at enabler when both are enabled. later is still ahead and starts in this
        // step; earlier has been passed and waits for the next.
        Assert.Equal(["enabler:Start", "later:Start"], calls);

        host.Step();
        Assert.Equal(["enabler:Start", "later:Start", "earlier:Start"], calls);
        host.Step();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Activity_in_the_hierarchy_follows_own_flags_parents_moves_and_destruction()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Assert.True(leaf.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The leaf's own flag is cleared while the root is off, so turning the root on brings back
        // mid but not the leaf.
        leaf.SetActive(false);
        root.SetActive(true);
        Assert.True(mid.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // Moved under an inactive object and back out again.
        var off = new GameObject("off");
        off.SetActive(false);
        mid.Transform.SetParent(off.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        // Back at the top level and no longer under root, so destroying root below does not touch
        // mid or leaf.
        mid.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);

        // Under a destroyed object, a child put there afterwards reads as inactive too.
        EngineObject.Destroy(root);
        var late = new GameObject("late");
        late.Transform.SetParent(root.Transform);
        Assert.False(late.ActiveInHierarchy);
        // Toggling its own flag cannot make an object active under a destroyed parent.
        late.SetActive(false);
        late.SetActive(true);
        Assert.False(late.ActiveInHierarchy);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

internal static class ConfigureExtension
{
    /// <summary>
    /// Returns the value it was given, so setup can be chained inside an expression. T should be a
    /// class: with a struct the action would set fields on a copy.
    /// </summary>
    public static T Configure<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
