using Vantorel.GameInstance.SceneObjects;
using Vantorel.PortingUtilities;

namespace Vantorel.Saves;

/// <summary>
/// Base of the static facades: each facade type has one hidden object, created and injected by the first
/// operation that runs after the framework has finished start-up. Operations made earlier wait for it.
/// </summary>
public abstract class BaseMethodsProvider<TSelf> where TSelf : BaseMethodsProvider<TSelf>, ISceneInjectee, new()
{
    protected static TSelf? Instance { get; private set; }

    protected static async Task EnsureIsInitialized()
    {
        await VTGameInstanceInitializator.EnsureIsInitialized();
        if (Instance is not null) return;
        var instance = new TSelf();
        Instance = instance;
        var gameInstance = Vantorel.GameInstance.GameInstance.Instance
            ?? throw new InvalidOperationException("The game instance is gone; the facade cannot be injected.");
        gameInstance.InjectIntoSceneInjectee(instance);
    }
}
