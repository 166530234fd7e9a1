using Quillmarch.Engine.Scenes;

namespace Quillmarch.Desktop;

/// <summary>
/// After each scene is loaded, the collector goes over the whole heap in the background: the scene left behind lived
/// long enough to reach the oldest generation, which is otherwise collected only once it has grown by several
/// megabytes, so the heap kept growing over a run (committed 10 → 17 MB and more). The call only starts the collection
/// in the frame that built the scene; the marking goes on beside the frames that follow.
/// </summary>
internal static class SceneCollection
{
    public static void AfterEachSceneLoad() => SceneManager.SceneLoaded += static (_, _) => GC.Collect(2, GCCollectionMode.Forced, blocking: false);
}
