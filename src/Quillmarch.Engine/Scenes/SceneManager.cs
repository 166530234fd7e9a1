/*
 * Forwards scene registration, loading, queries and events to the scene system of the current
 * runtime, keeping no state of its own.
 */
namespace Quillmarch.Engine.Scenes;

/// <summary>Static access to the current runtime's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem System => Runtime.Current.Scenes;

    /// <summary>
    /// A handler is attached to the runtime current at that moment, so it must be removed while the
    /// same one is current.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => System.SceneLoaded += value;
        remove => System.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => System.SceneUnloaded += value;
        remove => System.SceneUnloaded -= value;
    }

    public static Scene ActiveScene => System.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => System.LoadedScenes;

    public static bool IsLoading => System.IsLoading;

    public static void Register(string name, Action<Scene> build) => System.Register(name, build);

    public static void Register(string name, Func<Scene, IEnumerable<string>> buildInSlices) => System.Register(name, buildInSlices);

    public static bool Exists(string name) => System.Exists(name);

    /// <summary>
    /// Only queues the load: ActiveScene is unchanged on return. The task is dropped, so callers
    /// that need the new scene or its failure use LoadSceneAsync.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => System.LoadScene(name, mode);

    public static Task<Scene> LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => System.LoadSceneAsync(name, mode);

    public static Scene? GetSceneByName(string name) => System.GetSceneByName(name);

    public static void SetActiveScene(Scene scene) => System.SetActiveScene(scene);

    public static void UnloadScene(Scene scene) => System.UnloadScene(scene);
}
