using Quillmarch.Engine.Scenes;

namespace Quillmarch.Engine.Core;

/// <summary>A named node of a scene: a transform, an active flag, a layer and ordered components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    // This object's flag and every parent's, kept as they change so that asking costs no walk up the tree.
    private bool _hierarchyActive = true;
    private string _tag = "Untagged";

    /// <summary>Creates an empty object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Current.Scenes.SceneForNewObjects)
    {
    }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        scene.AddRoot(this);
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public int Layer { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            // The main camera is chosen by tag.
            if (GetComponent<Rendering.Camera>() is not null) Rendering.Camera.InvalidateMain();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _hierarchyActive;

    /// <summary>Brings the kept activity up to date after this object's own flag or its parent changed, and below it
    /// where it changed. (A destroyed object marks its whole tree, and one put under it later reads its parent as off.)</summary>
    internal void RefreshHierarchyActive()
    {
        bool value = _activeSelf && (Transform.Parent is not { } parent || parent.GameObject.ActiveInHierarchy);
        if (value == _hierarchyActive) return;
        _hierarchyActive = value;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshHierarchyActive();
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The component list itself, for the engine's walks (no enumerator to allocate).</summary>
    internal List<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        RefreshHierarchyActive();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.Current.Lifecycle.HierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before Awake, like values set in an editor.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException("A game object has exactly one transform.");
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        configure?.Invoke(component);
        if (component is Behaviour behaviour) Runtime.Current.Lifecycle.Register(behaviour);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour behaviour) Runtime.Current.Lifecycle.Register(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (IsDestroyed) return null;
        var components = _components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (IsDestroyed) return null;
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    internal void CollectOwn<T>(List<T> into) where T : class
    {
        if (IsDestroyed) return;
        var components = _components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        CollectBelow(into, includeInactive);
    }

    /// <summary>The first component of the type in this object and its descendants, as <see cref="CollectInChildren{T}"/> orders them.</summary>
    internal T? FindInChildren<T>(bool includeInactive) where T : class =>
        IsDestroyed || (!includeInactive && !ActiveInHierarchy) ? null : FindBelow<T>(includeInactive);

    private T? FindBelow<T>(bool includeInactive) where T : class
    {
        if (GetComponent<T>() is { } own) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.IsDestroyed && (includeInactive || child._activeSelf) && child.FindBelow<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    // This object counts (it is live, and active when that is asked): its own, then each child's that counts.
    private void CollectBelow<T>(List<T> into, bool includeInactive) where T : class
    {
        CollectOwn(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.IsDestroyed && (includeInactive || child._activeSelf)) child.CollectBelow(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) t.GameObject.CollectOwn(list);
        return list.ToArray();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>The first active object with this exact name in any loaded scene.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindObject(name, includeInactive: false);
}
