namespace Quillmarch.Engine.Core;

/// <summary>
/// A component with an enabled flag and the lifecycle: Awake (creation), OnEnable, Start (before its
/// first Update), Update, LateUpdate, OnDisable, OnDestroy, and OnApplicationQuit.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool AwaitingConstruction;
    internal bool QueuedToStart;
    internal bool WaitsToStart = true;
    // Registration order, which Start follows.
    internal long Sequence;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Awoken) return;
            if (value && GameObject.ActiveInHierarchy) Runtime.Current.Lifecycle.Enable(this);
            else if (!value) Runtime.Current.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
}
