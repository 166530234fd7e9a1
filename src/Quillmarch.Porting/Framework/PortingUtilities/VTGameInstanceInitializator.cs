using Quillmarch.Engine;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Scenes;
using GameInstanceComponent = Vantorel.GameInstance.GameInstance;

namespace Vantorel.PortingUtilities;

/// <summary>
/// Makes sure the game instance exists: once the first scene has loaded it instantiates the asset
/// "GameInstance" and keeps the flag the static facades wait for. The state belongs to the running engine,
/// so a new runtime starts clean.
/// </summary>
public static class VTGameInstanceInitializator
{
    private static Runtime? _runtime;
    private static bool _isInitialized;
    private static Exception? _failure;

    /// <summary>Set once the game instance exists and is no longer loading a scene.</summary>
    public static bool IsInitialized
    {
        get
        {
            Sync();
            return _isInitialized;
        }
    }

    /// <summary>Why the game instance could not be created, when it could not.</summary>
    public static Exception? StartupFailure
    {
        get
        {
            Sync();
            return _failure;
        }
    }

    /// <summary>Starts the framework with the engine: call once before the first scene loads.</summary>
    public static void Register(Runtime runtime) => runtime.AddInitializeHook(InitializePhase.BeforeSceneLoad, InitializeVTGameInstance);

    /// <summary>The initialise-on-load hook, run before the first scene loads.</summary>
    public static void InitializeVTGameInstance() => SceneManager.SceneLoaded += HandleSceneLoaded;

    public static void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= HandleSceneLoaded;
        InitializeGameInstance().LogException().Forget();
    }

    public static async Task InitializeGameInstance()
    {
        Sync();
        try
        {
            if (GameInstanceComponent.Instance is null)
            {
                await Runtime.Current.Assets.InstantiateAsync(GameInstanceComponent.AssetKey);
                if (GameInstanceComponent.Instance is null)
                    throw new InvalidOperationException($"The asset '{GameInstanceComponent.AssetKey}' made no game instance.");
            }
        }
        catch (Exception e)
        {
            _failure = e;
            throw;
        }
        while (GameInstanceComponent.Instance is not { IsSceneLoading: false }) await Wait.EndOfFrame();
        _isInitialized = true;
    }

    /// <summary>Completes at the first check (now, then at the end of every frame) at which the flag is set.
    /// Fails, instead of waiting forever, once the game instance could not be created.</summary>
    public static async Task EnsureIsInitialized()
    {
        while (!IsInitialized)
        {
            if (StartupFailure is { } failure)
                throw new InvalidOperationException("The game instance could not be created.", failure);
            // Saves and loads wait here whoever asked for them: the wait belongs to no scene.
            await Wait.OwnedBy(null, static () => Wait.EndOfFrame());
        }
    }

    private static void Sync()
    {
        var current = Runtime.HasCurrent ? Runtime.Current : null;
        if (ReferenceEquals(current, _runtime)) return;
        _runtime = current;
        _isInitialized = false;
        _failure = null;
    }
}
