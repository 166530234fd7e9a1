using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Screens.Story;

/// <summary>The story's ways in and out: a fade, then the scene by name.</summary>
internal static class StoryNavigation
{
    public const string StorySceneName = "Story";
    public const string StartSceneName = "start";
    public const string CandleSceneName = "candle";

    public static async Task FadeAndLoad(EngineObject owner, string scene)
    {
        if (Camera.Main?.GetComponent<Transitioner>() is { } transitioner) await transitioner.FadeOut(true);
        if (!owner.IsAlive()) return;
        if (SceneManager.Exists(scene))
        {
            SceneManager.LoadScene(scene);
            return;
        }
        // A build without that scene: the candle scene rather than a covered screen.
        Log.Error($"The scene \"{scene}\" is not part of this build yet; the candle scene opens again.", owner);
        SceneManager.LoadScene(CandleSceneName);
    }

    public static Task FadeAndLoadStart(EngineObject owner) => FadeAndLoad(owner, StartSceneName);
}
