namespace Vantorel.GameInstance.SceneObjects;

/// <summary>An object whose <c>Inject</c> fields the game instance fills; told afterwards.</summary>
public interface ISceneInjectee
{
    void OnInjected()
    {
    }
}

/// <summary>Told when a scene initialisation reaches its ready step, or when added while no scene is loading.</summary>
public interface ISceneReadyListener
{
    void OnSceneReady();
}
