namespace Vantorel.GameInstance.Systems;

/// <summary>The seven lifecycle hooks a system set runs, stage by stage, over its systems.</summary>
public interface IInstancedSystem
{
    Task Initialize();

    Task OnLifetimeSystemsInitialized();

    Task OnSceneSystemsInitialized();

    Task OnSceneObjectsInjected();

    Task OnSceneReady();

    Task OnSceneStarted();

    Task OnPreDestroy();
}
