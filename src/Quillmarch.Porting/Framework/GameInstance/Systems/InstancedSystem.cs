using Quillmarch.Engine.Core;

namespace Vantorel.GameInstance.Systems;

/// <summary>Base of every service: a scene component whose hooks complete at once unless overridden.</summary>
public abstract class InstancedSystem : Behaviour, IInstancedSystem
{
    public virtual Task Initialize() => Task.CompletedTask;

    public virtual Task OnLifetimeSystemsInitialized() => Task.CompletedTask;

    public virtual Task OnSceneSystemsInitialized() => Task.CompletedTask;

    public virtual Task OnSceneObjectsInjected() => Task.CompletedTask;

    public virtual Task OnSceneReady() => Task.CompletedTask;

    public virtual Task OnSceneStarted() => Task.CompletedTask;

    public virtual Task OnPreDestroy() => Task.CompletedTask;
}
