/*
 * Carries a scene change through in a fixed order: LoadSetupAsync awaits the game instance's
 * clean-up, runs the post-clean-up actions, then starts the main and further loads and awaits them
 * together. Scenes given by name go straight to the scene manager. Those given by reference first
 * load a catalogue asset for the scene name, and its handle is kept until the scene is unloaded.
 */
using Quillmarch.Engine;
using Quillmarch.Engine.Scenes;

namespace Vantorel.GameInstance;

/// <summary>The built-in scene change: teardown, post-clean-up actions, then the main and further scenes loaded together.</summary>
public static class SceneLoader
{
    public static async Task LoadSetupAsync(MultiSceneSetup setup, GameInstance gameInstance, IReadOnlyList<Func<Task>>? postCleanupActions = null)
    {
        await gameInstance.CleanupScene();
        await RunPostCleanupActions(postCleanupActions);
        // The main load is started first because it uses Single mode, while the further scenes are
        // added beside it; the later loads are started without waiting for it to finish.
        var tasks = new List<Task> { GetMainSceneLoadingTask(setup) };
        GetBuiltInSceneLoadingTasks(setup, tasks);
        GetAddresableScenesLoadingTasks(setup, tasks);
        await Task.WhenAll(tasks);
    }

    public static async Task RunPostCleanupActions(IReadOnlyList<Func<Task>>? actions)
    {
        if (actions is null) return;
        // One at a time and in order; an action that throws ends the change before any scene load
        // starts.
        foreach (var action in actions) await action();
    }

    public static Task GetMainSceneLoadingTask(MultiSceneSetup setup)
    {
        // A usable reference wins over a name; with neither, a completed task takes the main
        // scene's place.
        if (setup.IsMainSceneAddressValid()) return LoadSceneAsync(setup.MainSceneAddress!, LoadSceneMode.Single);
        if (string.IsNullOrWhiteSpace(setup.MainSceneName)) return Task.CompletedTask;
        return LoadSceneAsync(setup.MainSceneName, LoadSceneMode.Single);
    }

    public static void GetBuiltInSceneLoadingTasks(MultiSceneSetup setup, List<Task> tasks)
    {
        foreach (var name in setup.OtherSceneNames) tasks.Add(LoadSceneAsync(name, LoadSceneMode.Additive));
    }

    public static void GetAddresableScenesLoadingTasks(MultiSceneSetup setup, List<Task> tasks)
    {
        foreach (var reference in setup.OtherSceneAddresses) tasks.Add(LoadSceneAsync(reference, LoadSceneMode.Additive));
    }

    /// <summary>
    /// Loads the scene named by the catalogue's <see cref="SceneAsset"/> under the reference's key; the catalogue
    /// handle is released when that scene is unloaded, or at once when the load fails.
    /// </summary>
    public static async Task LoadSceneAsync(SceneAssetReference reference, LoadSceneMode mode)
    {
        var handle = await Runtime.Current.Assets.LoadAssetAsync<SceneAsset>(reference.AssetGuid);
        Scene scene;
        try
        {
            scene = await SceneManager.LoadSceneAsync(handle.Asset.SceneName, mode);
        }
        catch
        {
            // No scene came of it, so no unload would trigger the release.
            Assets.Release(handle);
            throw;
        }
        ReleaseWhenUnloaded(scene, handle);
    }

    private static void ReleaseWhenUnloaded(Scene scene, AssetHandle<SceneAsset> handle)
    {
        void OnUnloaded(Scene unloaded)
        {
            // The event also reports other scenes, which are passed over; the handler removes
            // itself once its own scene goes.
            if (unloaded != scene) return;
            SceneManager.SceneUnloaded -= OnUnloaded;
            if (!handle.IsReleased) Assets.Release(handle);
        }
        SceneManager.SceneUnloaded += OnUnloaded;
    }

    public static Task LoadSceneAsync(string sceneName, LoadSceneMode mode) => SceneManager.LoadSceneAsync(sceneName, mode);
}
