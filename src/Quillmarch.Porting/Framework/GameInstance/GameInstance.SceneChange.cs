/*
 * Swaps the running scene for another setup while the game instance itself persists. The public
 * overloads all lead to ChangeSceneOwned, which drops an invalid setup or one asked for while
 * IsSceneLoading is true. The load then goes through a registered ISceneChangingSystem, or
 * SceneLoader if none resolves. IsSceneLoading stays set until OnSceneInitialized clears it,
 * normally after the new scene's game instance hands over in Awake.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Scenes;
using Vantorel.PortingUtilities;

namespace Vantorel.GameInstance;

/// <summary>The framework's own scene change: teardown, then a scene setup loaded; the new scene's game instance hands over.</summary>
public sealed partial class GameInstance
{
    /// <summary>
    /// Built from the loaded scenes on first read, then cached until a scene change replaces it.
    /// </summary>
    public MultiSceneSetup CurrentSceneSetup => _currentSceneSetup ??= CreateSceneSetupFromCurrentScenes();

    public void ChangeScene(string mainSceneName, List<string>? otherSceneNames = null) =>
        ChangeSceneAsync(mainSceneName, otherSceneNames).Forget();

    public void ChangeScene(MultiSceneSetup setup) => ChangeSceneAsync(setup).Forget();

    public Task ChangeSceneAsync(string mainSceneName, List<string>? otherSceneNames = null) =>
        ChangeSceneAsync(CreateSceneSetup(mainSceneName, otherSceneNames));

    /// <summary>The change is the game instance's own work, which outlives the scene that asks for it.</summary>
    public Task ChangeSceneAsync(MultiSceneSetup setup) => Wait.OwnedBy(this, () => ChangeSceneOwned(setup));

    private async Task ChangeSceneOwned(MultiSceneSetup setup)
    {
        if (!setup.Validate()) return;
        // Claimed only after validation, because a rejected setup starts no scene initialisation
        // that would release the flag.
        if (!TryStartingLoadingScene()) return;
        await ChangeSceneAsyncInternal(setup);
    }

    private async Task ChangeSceneAsyncInternal(MultiSceneSetup setup)
    {
        // Stored before loading, so RestartScene during or after the load targets the new setup.
        _currentSceneSetup = setup;
        var changer = TryGetSystem<ISceneChangingSystem>();
        if (changer is not null) await changer.ChangeScene(setup);
        else await SceneLoader.LoadSetupAsync(setup, this);
        GC.Collect();
    }

    public void RestartScene() => ChangeScene(CurrentSceneSetup);

    public bool IsCurrentSceneSetupEquivalentTo(MultiSceneSetup setup) => CurrentSceneSetup.IsEquivalentTo(setup);

    public static MultiSceneSetup CreateSceneSetup(string mainSceneName, List<string>? otherSceneNames = null)
    {
        var setup = new MultiSceneSetup { MainSceneName = mainSceneName };
        if (otherSceneNames is not null) setup.OtherSceneNames = otherSceneNames;
        return setup;
    }

    public static MultiSceneSetup CreateSceneSetupFromCurrentScenes()
    {
        var setup = new MultiSceneSetup { MainSceneName = SceneManager.ActiveScene.Name };
        // Compares names: with A active and A, B, C loaded, the others are B and C.
        foreach (var scene in SceneManager.LoadedScenes)
            if (scene.Name != setup.MainSceneName) setup.OtherSceneNames.Add(scene.Name);
        return setup;
    }

    public bool TryStartingLoadingScene()
    {
        if (IsSceneLoading) return false;
        IsSceneLoading = true;
        return true;
    }
}
