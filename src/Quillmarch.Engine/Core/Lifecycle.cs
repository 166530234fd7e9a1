using System.Collections.Concurrent;
using System.Reflection;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Core;

/// <summary>Calls behaviours at their lifecycle moments and removes destroyed objects at the end of the frame.</summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool Start, bool Update, bool LateUpdate)> Overrides = new();

    private readonly List<Behaviour> _behaviours = new();
    // Each frame walks only the behaviours it has something to call on, in registration order like the full list.
    // Behaviours wait to start from their first OnEnable: inactive and disabled ones cost a frame nothing.
    private readonly List<Behaviour> _toStart = new();
    private readonly List<Behaviour> _startWalk = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _pendingAwake = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly Stack<List<Behaviour>> _spareLists = new();
    private readonly Stack<List<Transform>> _spareChildLists = new();
    private readonly Stack<List<Component>> _spareComponentLists = new();
    private Behaviour[] _snapshot = Array.Empty<Behaviour>();
    private int _snapshotCount;
    // Set when a behaviour may have become ready to start: registered, or enabled while active.
    private bool _startsPending;
    private int _constructionDepth;
    private bool _hasDestroyedBehaviours;
    // Set when an object is put under one already marked destroyed: only then does the removal mark the trees again.
    private bool _attachedUnderDestroyed;
    private int _destroyedInFullList;
    private long _nextSequence;
    // While Start runs: the first sequence number registered after the walk began, and the walk's position.
    private bool _walkingStarts;
    private long _walkLimit;
    private int _walkIndex;

    /// <summary>Behaviours registered and not yet removed.</summary>
    internal int BehaviourCount => _behaviours.Count;

    /// <summary>Within a construction scope, Awake and OnEnable wait until the outermost scope ends,
    /// so that builders can set fields first (as an editor would).</summary>
    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var b in batch) b.AwaitingConstruction = false;
            foreach (var b in batch)
                if (!b.IsDestroyed) Activate(b);
        }
    }

    public void Register(Behaviour behaviour)
    {
        behaviour.Sequence = _nextSequence++;
        _behaviours.Add(behaviour);
        var (start, update, lateUpdate) = Overrides.GetOrAdd(behaviour.GetType(),
            static t => (Overridden(t, nameof(Behaviour.Start)), Overridden(t, nameof(Behaviour.Update)), Overridden(t, nameof(Behaviour.LateUpdate))));
        // Only Start and the updates read whether a behaviour has started: one with none of them never waits to start.
        behaviour.WaitsToStart = start || update || lateUpdate;
        if (update) _updaters.Add(behaviour);
        if (lateUpdate) _lateUpdaters.Add(behaviour);
        if (_constructionDepth > 0)
        {
            behaviour.AwaitingConstruction = true;
            _pendingAwake.Add(behaviour);
        }
        else Activate(behaviour);
    }

    private void Activate(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake());
        }
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.EnabledCalled || b.IsDestroyed) return;
        b.EnabledCalled = true;
        if (!b.Started && b.WaitsToStart) QueueStart(b);
        Call(b, static x => x.OnEnable());
    }

    private void QueueStart(Behaviour b)
    {
        _startsPending = true;
        if (!b.QueuedToStart)
        {
            b.QueuedToStart = true;
            _toStart.Add(b);
        }
        // A behaviour that was there when this frame's walk began, enabled by a Start before its turn, starts in this walk.
        if (_walkingStarts && b.Sequence < _walkLimit && b.Sequence > _startWalk[_walkIndex].Sequence && !_startWalk.Contains(b))
        {
            int at = _walkIndex + 1;
            while (at < _startWalk.Count && _startWalk[at].Sequence < b.Sequence) at++;
            _startWalk.Insert(at, b);
        }
    }

    public void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Call(b, static x => x.OnDisable());
    }

    public void HierarchyActivationChanged(GameObject root, bool active)
    {
        // A callback below may switch another tree: each call takes its own list from the spares.
        var list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Behaviour>();
        try
        {
            root.CollectInChildren(list, includeInactive: true);
            foreach (var b in list)
            {
                // Behaviours made in the open construction scope wake when it ends; the rest answer at once.
                if (b.AwaitingConstruction) continue;
                if (active)
                {
                    if (b.GameObject.ActiveInHierarchy) Activate(b);
                }
                else if (!b.GameObject.ActiveInHierarchy)
                {
                    Disable(b);
                }
            }
        }
        finally
        {
            list.Clear();
            _spareLists.Push(list);
        }
    }

    public void RunStarts()
    {
        if (!_startsPending) return;
        // Cleared first: a behaviour enabled by a Start below is seen next frame if this walk passed it.
        _startsPending = false;
        // In registration order, as if every unstarted behaviour were walked.
        _startWalk.AddRange(_toStart);
        if (!InSequence(_startWalk)) _startWalk.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        _walkLimit = _nextSequence;
        _walkingStarts = true;
        var owners = new WaitOwner.Walk();
        try
        {
            for (_walkIndex = 0; _walkIndex < _startWalk.Count; _walkIndex++)
            {
                var b = _startWalk[_walkIndex];
                if (b.Started || !b.Awoken || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                owners.Enter(WaitOwner.For(b.GameObject.Scene));
                Call(b, static x => x.Start());
            }
        }
        finally
        {
            owners.End();
            _walkingStarts = false;
            _startWalk.Clear();
        }
        DropFromStartQueue();
    }

    // Behaviours mostly wait to start in the order they were registered: then there is nothing to sort.
    private static bool InSequence(List<Behaviour> behaviours)
    {
        for (int i = 1; i < behaviours.Count; i++)
            if (behaviours[i - 1].Sequence > behaviours[i].Sequence) return false;
        return true;
    }

    /// <summary>Drops the started, destroyed and disabled; a disabled one comes back with its next OnEnable.</summary>
    private void DropFromStartQueue() => _toStart.RemoveAll(static b =>
    {
        if (!b.Started && !b.IsDestroyed && b.EnabledCalled) return false;
        b.QueuedToStart = false;
        return true;
    });

    public void RunUpdates()
    {
        TakeSnapshot(_updaters);
        var owners = new WaitOwner.Walk();
        for (int i = 0; i < _snapshotCount; i++)
        {
            var b = _snapshot[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            owners.Enter(WaitOwner.For(b.GameObject.Scene));
            Call(b, static x => x.Update());
        }
        owners.End();
    }

    public void RunLateUpdates()
    {
        TakeSnapshot(_lateUpdaters);
        var owners = new WaitOwner.Walk();
        for (int i = 0; i < _snapshotCount; i++)
        {
            var b = _snapshot[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            owners.Enter(WaitOwner.For(b.GameObject.Scene));
            Call(b, static x => x.LateUpdate());
        }
        owners.End();
    }

    public void RunApplicationQuit()
    {
        TakeSnapshot(_behaviours);
        var owners = new WaitOwner.Walk();
        for (int i = 0; i < _snapshotCount; i++)
        {
            var b = _snapshot[i];
            if (!b.IsActiveAndEnabled) continue;
            owners.Enter(WaitOwner.For(b.GameObject.Scene));
            Call(b, static x => x.OnApplicationQuit());
        }
        owners.End();
    }

    /// <summary>Copies the list so that behaviours added or removed by the callbacks wait for the next walk.</summary>
    private void TakeSnapshot(List<Behaviour> behaviours)
    {
        if (_snapshot.Length < behaviours.Count) _snapshot = new Behaviour[Math.Max(behaviours.Count, _snapshot.Length * 2)];
        behaviours.CopyTo(_snapshot);
        // Nothing past the walk's end is kept alive by the buffer.
        if (_snapshotCount > behaviours.Count) Array.Clear(_snapshot, behaviours.Count, _snapshotCount - behaviours.Count);
        _snapshotCount = behaviours.Count;
    }

    /// <summary>Whether <paramref name="type"/> overrides the lifecycle method <paramref name="name"/> of <see cref="Behaviour"/>.</summary>
    private static bool Overridden(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    /// <summary>Marks at once; callbacks and removal follow in <see cref="FlushDestroyed"/>.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case Transform t:
                Log.Error($"Cannot destroy the transform of '{t.Name}'; destroy its game object instead.");
                return;
            case GameObject go:
                MarkTree(go);
                break;
            case Component c:
                c.IsDestroyed = true;
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
        _pendingDestroy.Add(obj);
    }

    private static void MarkTree(GameObject go)
    {
        go.IsDestroyed = true;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++) components[i].IsDestroyed = true;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkTree(children[i].GameObject);
    }

    internal void NoteAttachedUnderDestroyed() => _attachedUnderDestroyed = true;

    public void FlushDestroyed()
    {
        // Each object's teardown is work of its scene.
        var owners = new WaitOwner.Walk();
        try
        {
            while (_pendingDestroy.Count > 0)
            {
                var batch = _pendingDestroy.ToArray();
                _pendingDestroy.Clear();
                foreach (var obj in batch)
                {
                    owners.Enter(WaitOwner.For(obj));
                    switch (obj)
                    {
                        case GameObject go:
                            // Children put under the object after Destroy was called go with it.
                            if (_attachedUnderDestroyed) MarkTree(go);
                            TearDownTree(go);
                            go.Transform.DetachFromParentForDestroy();
                            break;
                        case Behaviour b:
                            TearDown(b);
                            b.GameObject.RemoveComponent(b);
                            break;
                        case Component c:
                            c.GameObject.RemoveComponent(c);
                            break;
                    }
                }
            }
        }
        finally
        {
            owners.End();
        }
        _attachedUnderDestroyed = false;
        if (_hasDestroyedBehaviours)
        {
            // The full list is only walked at quit, which skips the destroyed: it is compacted once they are half of it.
            if (_destroyedInFullList * 2 > _behaviours.Count)
            {
                _behaviours.RemoveAll(static b => b.IsDestroyed);
                _destroyedInFullList = 0;
            }
            DropFromStartQueue();
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            _pendingAwake.RemoveAll(static b => b.IsDestroyed);
            _hasDestroyedBehaviours = false;
        }
    }

    private void TearDownTree(GameObject go)
    {
        // Copies, since OnDisable and OnDestroy may change the tree; the copies are reused from tree to tree.
        var children = go.Transform.ChildList;
        if (children.Count > 0)
        {
            var copy = _spareChildLists.Count > 0 ? _spareChildLists.Pop() : new List<Transform>();
            copy.AddRange(children);
            foreach (var child in copy) TearDownTree(child.GameObject);
            copy.Clear();
            _spareChildLists.Push(copy);
        }
        var components = _spareComponentLists.Count > 0 ? _spareComponentLists.Pop() : new List<Component>();
        components.AddRange(go.ComponentList);
        foreach (var c in components)
            if (c is Behaviour b) TearDown(b);
        components.Clear();
        _spareComponentLists.Push(components);
    }

    private void TearDown(Behaviour b)
    {
        _hasDestroyedBehaviours = true;
        _destroyedInFullList++;
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Call(b, static x => x.OnDisable());
        }
        if (b.Awoken) Call(b, static x => x.OnDestroy());
    }

    /// <summary>Calls into a behaviour as work of its scene (<see cref="WaitOwner"/>); a failure is logged.</summary>
    private static void Call(Behaviour b, Action<Behaviour> callback)
    {
        var owner = WaitOwner.Enter(WaitOwner.For(b.GameObject.Scene));
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
        finally
        {
            owner.Dispose();
        }
    }

    internal readonly struct ConstructionScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndConstruction();
    }
}
