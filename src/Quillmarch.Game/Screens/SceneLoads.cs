using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Screens;

/// <summary>Scene loads by name that never leave the player on a covered screen when the build lacks the scene.</summary>
public static class SceneLoads
{
    /// <summary>
    /// Loads <paramref name="scene"/>; a scene this build does not have is logged and <paramref name="fallback"/> opens
    /// instead. False when it fell back.
    /// </summary>
    public static bool LoadOrReturn(string scene, string fallback, EngineObject? context)
    {
        if (SceneManager.Exists(scene))
        {
            SceneManager.LoadScene(scene);
            return true;
        }
        Log.Error($"The scene \"{scene}\" is not part of this build yet; the scene \"{fallback}\" opens again.", context);
        SceneManager.LoadScene(fallback);
        return false;
    }
}
