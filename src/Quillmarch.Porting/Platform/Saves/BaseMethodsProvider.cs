using Vantorel.GameInstance.SceneObjects;
using Vantorel.PortingUtilities;

namespace Vantorel.Saves;

/// <summary>
/// Base of the static facades: each facade type has one hidden object, created and injected by the first
/// operation that runs after the framework has finished start-up. Operations made earlier wait for it.
/// </summary>
public abstract class BaseMethodsProvider<TSelf> where TSelf : BaseMethodsProvider<TSelf>, ISceneInjectee, new()
{
    private static Vantorel.GameInstance.GameInstance? _injectedFrom;

    protected static TSelf? Instance { get; private set; }

    protected static async Task EnsureIsInitialized()
    {
        await VTGameInstanceInitializator.EnsureIsInitialized();
        var gameInstance = Vantorel.GameInstance.GameInstance.Instance;
        // One object per game instance: a later engine runtime in the same process (tools, tests) gets its own.
        if (Instance is not null && (gameInstance is null || gameInstance == _injectedFrom)) return;
        if (gameInstance is null) throw new InvalidOperationException("The game instance is gone; the facade cannot be injected.");
        var instance = new TSelf();
        Instance = instance;
        _injectedFrom = gameInstance;
        gameInstance.InjectIntoSceneInjectee(instance);
    }
}
