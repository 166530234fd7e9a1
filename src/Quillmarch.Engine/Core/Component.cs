namespace Quillmarch.Engine.Core;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? NotAttached();

    // Kept out of line so that the getter stays small enough to inline.
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The object this is attached to, or null before it is attached.</summary>
    internal GameObject? AttachedObject => _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The name of the object it is attached to: renaming either renames both.</summary>
    public override string Name
    {
        get => _gameObject is { } go ? go.Name : base.Name;
        set
        {
            if (_gameObject is { } go) go.Name = value;
            else base.Name = value;
        }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);
}
